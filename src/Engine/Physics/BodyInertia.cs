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
    Matrix4x4 _inverseWorld;

    public BodyInertia(Rigidbody body, Collider? collider)
    {
        float m = body.EffectiveMass;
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
        _inverseWorld = default;
        Turn(body.Transform.Rotation);
    }

    /// <summary>Re-aims the tensor for the body's new rotation: R * diag * R^T, built once per use site.</summary>
    public void Turn(Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var d = Matrix4x4.CreateScale(_inverseDiagonal);
        _inverseWorld = Matrix4x4.Transpose(r) * d * r;
    }

    public readonly Vector3 ApplyInverse(Vector3 worldVector) => Vector3.TransformNormal(worldVector, _inverseWorld);
}
