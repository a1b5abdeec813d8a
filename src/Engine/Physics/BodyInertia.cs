using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// A body's resistance to turning, as a diagonal tensor in its own axes taken from its shape (a box around
/// the collider; a sphere for sphere colliders and bodies without one), turned into world space on use.
/// </summary>
internal struct BodyInertia
{
    Vector3 _inverseDiagonal;
    public Quaternion Rotation;

    public BodyInertia(Rigidbody body, Collider? collider)
    {
        float m = body.EffectiveMass;
        Rotation = body.Transform.Rotation;
        Vector3 diagonal;
        var scale = Matrix4x4.CreateScale(body.Transform.LossyScale);
        var local = collider?.BuildShape(scale);
        if (local is { Kind: ShapeKind.Box } box)
        {
            var s = box.HalfExtents * 2f;
            diagonal = m / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
        }
        else if (local is { Kind: ShapeKind.Capsule } cap)
        {
            var s = Vector3.Abs(cap.B - cap.A) + new Vector3(cap.Radius * 2f);
            diagonal = m / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
        }
        else
        {
            float r = local?.Radius ?? 0.5f;
            diagonal = new Vector3(0.4f * m * r * r);
        }
        // A paper-thin shape would have almost no inertia about one axis; keep the solver stable.
        diagonal = Vector3.Max(diagonal, new Vector3(m * 1e-3f));
        _inverseDiagonal = Vector3.One / diagonal;
    }

    public readonly Vector3 ApplyInverse(Vector3 worldVector)
    {
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(Rotation)) * _inverseDiagonal;
        return Vector3.Transform(local, Rotation);
    }
}
