using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space, as the backend draws it.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    /// <summary>Current colour, fading towards the effect's end colour over the particle's life.</summary>
    public Color Color;
    public float Age;
    public float Lifetime;
}
