/*
 * Resolve takes its test points from BodyShape and its obstacles from a single world query, then
 * has Gather turn both into a stack-allocated contact list. That list is rebuilt after each push,
 * because the push moves the points. The last list feeds the velocity solver, where BodyInertia
 * supplies the turning resistance. The position is written back through both the ref parameter and
 * the transform, and the velocities change through the body's ApplyImpulse.
 */
using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

/// <summary>
/// Contact of one rigid body with the ground plane and the static solids: first the body is lifted out of
/// its deepest penetration (a few passes), then impulses at each touching point cancel the approaching speed,
/// bounce fast hits and apply friction. Impulses off the centre turn the body, so a box that lands on a corner
/// tips over and settles flat.
/// </summary>
internal static class BodyContacts
{
    const float Skin = 0.01f;
    const float Margin = 0.25f;
    const int MaxContacts = 32;
    const int CorrectionPasses = 3;
    const int VelocityIterations = 4;

    struct Contact
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
        /// <summary>
        /// Gather leaves this and NormalMass at zero; Resolve fills them once the pushes are done,
        /// since the arm is measured from the final position.
        /// </summary>
        public Vector3 Arm;
        public float NormalMass;   // 1 / (effective inverse mass along the normal)
    }

    public static bool Resolve(Rigidbody body, PhysicsWorld world, Collider? collider, float invMass, ref Vector3 position)
    {
        Span<Vector3> points = stackalloc Vector3[8];
        Span<Contact> contacts = stackalloc Contact[MaxContacts];
        var t = body.Transform;
        int n = BodyShape.Points(body, collider, points, out float radius);
        var min = points[0]; var max = points[0];
        for (int i = 1; i < n; i++) { min = Vector3.Min(min, points[i]); max = Vector3.Max(max, points[i]); }
        if (min.Y - radius - Skin > world.GroundHeight + Margin && world.StaticSolidCount == 0) return false;
        // One query with a margin serves every pass: corrections move the body much less than the margin.
        var margin = new Vector3(radius + Skin + Margin);
        // This list is the world's own scratch buffer, so nothing in the passes below may call
        // StaticSolidsNear again.
        var solids = world.StaticSolidsNear(Bounds.FromMinMax(min - margin, max + margin));
        if (min.Y - radius - Skin > world.GroundHeight && solids.Count == 0) return false;

        int count = 0;
        for (int pass = 0; pass < CorrectionPasses; pass++)
        {
            if (pass > 0) n = BodyShape.Points(body, collider, points, out radius);
            count = Gather(body, world, collider, solids, points, n, radius, contacts);
            if (count == 0) return false;
            int deepest = 0;
            for (int i = 1; i < count; i++) if (contacts[i].Depth > contacts[deepest].Depth) deepest = i;
            // Leaving Skin of depth keeps a resting body in contact: a corner 0.03 under the
            // ground has Depth 0.04, is raised 0.03, and is still found by the next pass.
            float depth = contacts[deepest].Depth - Skin;
            if (depth <= 1e-4f) break;
            position += contacts[deepest].Normal * depth;
            // BodyShape.Points reads the transform, so the next pass would see the old place
            // without this write.
            t.Position = position;
        }

        var center = position;
        var inertia = new BodyInertia(body, collider);
        float e = MathF.Max(0f, body.bounciness);
        float mu = MathF.Max(0f, body.friction);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref contacts[i];
            c.Arm = c.Point - center;
            // For an arm parallel to the normal the turning term is zero, leaving kn = invMass, so
            // invMass must be positive for the division below.
            float kn = invMass + Vector3.Dot(c.Normal, Vector3.Cross(inertia.ApplyInverse(Vector3.Cross(c.Arm, c.Normal)), c.Arm));
            c.NormalMass = 1f / kn;
        }
        for (int it = 0; it < VelocityIterations; it++)
        {
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                ref var c = ref contacts[i];
                var arm = c.Arm;
                var relative = body.LinearVelocity + Vector3.Cross(body.SpinVelocity, arm);
                float vn = Vector3.Dot(relative, c.Normal);
                if (vn >= 0f) continue;
                any = true;
                // Only the first iteration bounces, so later ones don't add the rebound again.
                // With e = 0.5, vn = -3 leaves at 1.5, while vn = -0.5 just stops.
                float restitution = it == 0 && vn < -1f ? e : 0f;
                float jn = -(1f + restitution) * vn * c.NormalMass;
                body.ApplyImpulse(c.Normal * jn, arm, invMass, inertia);

                // The normal impulse may have changed the spin too, so sliding is measured afresh.
                relative = body.LinearVelocity + Vector3.Cross(body.SpinVelocity, arm);
                var tangent = relative - c.Normal * Vector3.Dot(relative, c.Normal);
                float vt = tangent.Length();
                if (vt < 1e-6f) continue;
                tangent /= vt;
                float kt = invMass + Vector3.Dot(tangent, Vector3.Cross(inertia.ApplyInverse(Vector3.Cross(arm, tangent)), arm));
                // Friction stops the slide at most, never reverses it: with vt = 3, kt = 0.5, mu =
                // 0.5 and jn = 4, stopping needs 6 but the cap gives 2.
                float jt = MathF.Min(vt / kt, mu * jn);
                body.ApplyImpulse(-tangent * jt, arm, invMass, inertia);
            }
            if (!any) break;
        }
        return true;
    }

    static int Gather(Rigidbody body, PhysicsWorld world, Collider? collider, List<Collider> solids, Span<Vector3> points,
        int n, float radius, Span<Contact> contacts)
    {
        float reach = radius + Skin;
        int count = 0;
        float ground = world.GroundHeight;

        for (int i = 0; i < n && count < MaxContacts; i++)
        {
            var p = points[i];
            // Depth includes Skin: a sphere of radius 0.5 centred 0.4 above the ground gives 0.11.
            float depth = ground - (p.Y - reach);
            if (depth > 0f)
                contacts[count++] = new Contact { Point = p - Vector3.UnitY * radius, Normal = Vector3.UnitY, Depth = depth };
            for (int s = 0; s < solids.Count && count < MaxContacts; s++)
            {
                var solid = solids[s];
                if (solid == collider || solid.SceneObject == body.SceneObject) continue;
                if (!ShapeMath.PushOut(solid.Shape, p, p, reach, out var push)) continue;
                float len = push.Length();
                // A push this short has no dependable direction to normalise.
                if (len < 1e-7f) continue;
                var normal = push / len;
                contacts[count++] = new Contact { Point = p - normal * radius, Normal = normal, Depth = len };
            }
        }
        return count;
    }
}
