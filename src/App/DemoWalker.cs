using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.App;

/// <summary>Walks a demo character round a circle and bobs it a little, so the demo is not a still picture.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 centre;
    public float radius = 4f;
    /// <summary>Radians of the circle per second.</summary>
    public float speed = 0.35f;
    public float phase;

    protected override void Update()
    {
        phase += Time.DeltaTime * speed;
        var p = centre + new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
        var ahead = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase));
        p.Y = MathF.Abs(MathF.Sin(phase * radius * 3f)) * 0.06f;
        Transform.Position = p;
        Transform.Rotation = Rotations.LookRotation(ahead);
    }
}
