using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Moves a sphere or capsule through the static solids and above the ground plane: the motion is cut into
/// pieces no longer than half the radius (so nothing is tunnelled at walking or driving speeds), and after
/// each piece the shape is pushed out of whatever it sank into. Pushing out along the contact normal keeps
/// the motion along the surface, which is what makes a mover slide along walls.
/// </summary>
internal static class StaticSweep
{
    const int MaxPieces = 64;
    const int Iterations = 4;

    public static CollisionFlags Move(PhysicsWorld world, SceneObject? self, Vector3 a, Vector3 b, float radius,
        Vector3 motion, out Vector3 moved)
    {
        moved = Vector3.Zero;
        var flags = CollisionFlags.None;
        radius = MathF.Max(radius, 0.01f);
        float length = motion.Length();
        int pieces = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, MaxPieces);
        var piece = motion / pieces;

        var reach = new Vector3(radius + 0.1f);
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a, b) + motion) - reach;
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a, b) + motion) + reach;
        var solids = world.StaticSolidsNear(Bounds.FromMinMax(min, max));
        float ground = world.GroundHeight;

        var delta = Vector3.Zero;
        for (int p = 0; p < pieces; p++)
        {
            delta += piece;
            for (int it = 0; it < Iterations; it++)
            {
                bool pushed = false;
                for (int i = 0; i < solids.Count; i++)
                {
                    var s = solids[i];
                    if (s.SceneObject == self || s.World != world) continue; // never blocked by its own colliders
                    if (!ShapeMath.PushOut(s.Shape, a + delta, b + delta, radius, out var push)) continue;
                    float len = push.Length();
                    if (len < 1e-6f) continue;
                    delta += push;
                    flags |= Classify(push / len);
                    pushed = true;
                }
                float bottom = MathF.Min(a.Y, b.Y) + delta.Y - radius;
                if (bottom < ground)
                {
                    delta.Y += ground - bottom;
                    flags |= CollisionFlags.Below;
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        // Resting exactly on the ground counts as standing on it.
        if (MathF.Min(a.Y, b.Y) + delta.Y - radius <= ground + 0.005f) flags |= CollisionFlags.Below;
        moved = delta;
        return flags;
    }

    static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > 0.7f ? CollisionFlags.Below : normal.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
}
