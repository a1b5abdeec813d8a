using System.Numerics;

namespace Stackyard.Engine.Physics;

/// <summary>The points a body touches the world with: box corners, sphere or capsule end centres with a radius.</summary>
internal static class BodyShape
{
    public const float PointRadius = 0.05f;

    /// <summary>The first enabled solid collider on the body's own object, else its first enabled trigger, else none.</summary>
    public static Collider? ColliderOf(Rigidbody body)
    {
        Collider? trigger = null;
        var list = body.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || !c.IsActiveAndEnabled || c is CharacterController) continue;
            if (!c.isTrigger) return c;
            trigger ??= c;
        }
        return trigger;
    }

    /// <summary>Writes the contact points into <paramref name="points"/> and returns how many there are.</summary>
    public static int Points(Rigidbody body, Collider? collider, Span<Vector3> points, out float radius)
    {
        if (collider == null)
        {
            points[0] = body.Transform.Position;
            radius = PointRadius;
            return 1;
        }
        var s = collider.BuildShape(body.Transform.LocalToWorldMatrix);
        switch (s.Kind)
        {
            case ShapeKind.Box:
                radius = 0f;
                int n = 0;
                for (int i = 0; i < 8; i++)
                {
                    var x = s.AxisX * (s.HalfExtents.X * ((i & 1) == 0 ? -1f : 1f));
                    var y = s.AxisY * (s.HalfExtents.Y * ((i & 2) == 0 ? -1f : 1f));
                    var z = s.AxisZ * (s.HalfExtents.Z * ((i & 4) == 0 ? -1f : 1f));
                    points[n++] = s.Center + x + y + z;
                }
                return n;
            case ShapeKind.Sphere:
                radius = s.Radius;
                points[0] = s.Center;
                return 1;
            default:
                radius = s.Radius;
                points[0] = s.A;
                points[1] = s.B;
                return 2;
        }
    }
}
