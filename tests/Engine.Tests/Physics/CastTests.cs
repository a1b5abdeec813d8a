using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class CastTests
{
    // A ray along +x at height 1 from x = -10 towards each shape standing at the origin.
    [Theory]
    [InlineData("box", 0f, 9f, -1f, 0f)]             // 2-unit box: the face at x = -1
    [InlineData("box", 45f, 8.5858f, -0.7071f, 0.7071f)] // turned 45 degrees: its edge comes first (either face's normal)
    [InlineData("sphere", 0f, 9f, -1f, 0f)]
    [InlineData("capsule", 0f, 9.5f, -1f, 0f)]       // radius 0.5 standing upright
    public void A_ray_finds_the_surface_and_its_normal(string shape, float yaw, float distance, float nx, float nz)
    {
        using var f = new PhysicsFixture();
        var o = f.Object("Thing", new Vector3(0, 1, 0), isStatic: true);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().size = new Vector3(2); break;
            case "sphere": o.AddComponent<SphereCollider>().radius = 1f; break;
            default: o.AddComponent<CapsuleCollider>(); break;
        }
        f.Steps();

        Assert.True(f.World.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, out var hit));

        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal("Thing", hit.collider.Name);
        Assert.Equal(new Vector3(-10 + distance, 1, 0).X, hit.point.X, 3);
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(nz, MathF.Abs(hit.normal.Z), 3);
    }

    [Fact]
    public void All_hits_come_nearest_first_with_triggers_and_layers_as_asked()
    {
        using var f = new PhysicsFixture();
        f.Box("Far", new Vector3(30, 1, 0), new Vector3(1), isStatic: true);
        f.Sphere("Zone", new Vector3(20, 1, 0), 1f, trigger: true, isStatic: true);
        f.Box("Near", new Vector3(10, 1, 0), new Vector3(1));
        var hidden = f.Box("OtherLayer", new Vector3(15, 1, 0), new Vector3(1));
        hidden.SceneObject.Layer = 3;
        f.Box("Aside", new Vector3(15, 1, 5), new Vector3(1));
        f.Steps();
        var hits = new List<RaycastHit>();

        string Names() => string.Join(" ", hits.Select(h => h.collider.Name));

        Assert.Equal(4, f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits));
        Assert.Equal("Near OtherLayer Zone Far", Names());
        f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, includeTriggers: false, layerMask: 1);
        Assert.Equal("Near Far", Names());
        f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, maxDistance: 18.5f);
        Assert.Equal("Near OtherLayer", Names());

        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var first, layerMask: ~(1 << 0)));
        Assert.Equal("OtherLayer", first.collider.Name);
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitX, out _));
    }

    // A sphere of radius 0.5 moved along +x at z offsets past a 2-unit box at the origin: over the face, over
    // the rounded vertical edge (where a grown box would say 3.5), and clear of it.
    [Theory]
    [InlineData(0.5f, true, 3.5f)]
    [InlineData(1.3f, true, 3.6f)]
    [InlineData(1.49f, true, 3.9005f)]
    [InlineData(1.51f, false, 0f)]
    public void A_sphere_cast_rounds_the_edges_of_a_box(float z, bool touches, float distance)
    {
        using var f = new PhysicsFixture();
        f.Box("Crate", new Vector3(0, 1, 0), new Vector3(2), isStatic: true);
        f.Steps();

        bool hit = f.World.SphereCast(new Vector3(-5, 1, z), 0.5f, Vector3.UnitX, out var h, 20f);

        Assert.Equal(touches, hit);
        if (!touches) return;
        Assert.Equal(distance, h.distance, 3);
        // The touched point lies on the box.
        Assert.InRange(MathF.Abs(h.point.Z), 0f, 1.0001f);
        Assert.Equal(-1f, h.point.X, 3);
    }

    [Fact]
    public void Casts_meet_round_shapes_far_away_huge_floors_and_what_they_start_in()
    {
        using var f = new PhysicsFixture();
        var target = f.Object("Enemy", new Vector3(150, 0, 0)).AddComponent<CapsuleCollider>();
        target.center = new Vector3(0, 1, 0);
        target.radius = 0.3f;
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(1000, 1, 1000), isStatic: true);
        f.Sphere("Ball", new Vector3(0, 1, 40), 1f);
        f.Steps();

        // A sphere that passes 0.7 beside a 0.3 capsule touches it; the ray along the same line does not.
        Assert.True(f.World.SphereCast(new Vector3(0, 1, 0.7f), 0.5f, Vector3.UnitX, out var h, layerMask: ~0));
        Assert.Equal("Enemy", h.collider.Name);
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0.7f), Vector3.UnitX, out _, 200f, includeTriggers: true, layerMask: ~0));
        // Straight down onto the floor, which covers too many cells to be filed in them.
        Assert.True(f.World.Raycast(new Vector3(3, 10, 3), -Vector3.UnitY, out var down));
        Assert.Equal("Floor", down.collider.Name);
        Assert.Equal(10f, down.distance, 3);
        Assert.Equal(1f, down.normal.Y, 3);
        // Straight down onto a crate standing on it, as a ray and as a falling sphere.
        f.Box("Crate", new Vector3(6, 0.5f, 6), new Vector3(1), isStatic: true);
        f.Steps();
        Assert.True(f.World.Raycast(new Vector3(6.4f, 10, 6), -Vector3.UnitY, out var onCrate));
        Assert.Equal(("Crate", 9f), (onCrate.collider.Name, MathF.Round(onCrate.distance, 3)));
        Assert.True(f.World.SphereCast(new Vector3(6.9f, 10, 6), 0.5f, -Vector3.UnitY, out var ball));
        Assert.Equal("Crate", ball.collider.Name);
        Assert.Equal(8.7f, ball.distance, 3); // over the rounded edge: 0.4 beyond it, 0.3 above
        // Starting inside: touched at once, facing back along the cast.
        Assert.True(f.World.Raycast(new Vector3(0, 1, 40), Vector3.UnitZ, out var inside));
        Assert.Equal(("Ball", 0f), (inside.collider.Name, inside.distance));
        Assert.Equal(-Vector3.UnitZ, inside.normal);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, float.NaN)]
    public void A_cast_with_unusable_numbers_finds_nothing_and_says_so(float originX, float directionX, float radius)
    {
        using var f = new PhysicsFixture();
        f.Box("Box", new Vector3(5, 0, 0), new Vector3(1), isStatic: true);
        f.Steps();

        Assert.False(f.World.SphereCast(new Vector3(originX, 0, 0), radius, new Vector3(directionX, 0, 0), out var hit));
        Assert.Null(hit.collider);
        Assert.Contains(f.Host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Physics.SphereCast"));
    }

    [Fact]
    public void Casts_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        var random = new Random(3);
        for (int i = 0; i < 500; i++)
            f.Box("Rock", new Vector3(random.Next(-50, 50), 1, random.Next(-50, 50)), new Vector3(1, 2, 1), isStatic: true);
        f.Steps();
        var hits = new List<RaycastHit>(64);

        long bytes = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                var d = new Vector3(MathF.Cos(i), 0, MathF.Sin(i));
                f.World.Raycast(new Vector3(0, 1, 0), d, out _);
                f.World.SphereCast(new Vector3(0, 1, 0), 0.25f, d, out _, 30f);
                f.World.RaycastAll(new Vector3(0, 1, 0), d, hits, 40f);
            }
        });

        Assert.Equal(0, bytes);
    }

    // Hits are sorted through a comparison (code the start-up warm-up can compile); casts that start inside
    // several colliders tie at distance 0, so the order of ties must stay the one the default sort gave.
    [Fact]
    public void Sorting_hits_nearest_first_keeps_the_order_of_ties_the_default_sort_gave()
    {
        var random = new Random(5);
        for (int trial = 0; trial < 2000; trial++)
        {
            int n = random.Next(0, trial % 10 == 0 ? 200 : 24);
            var byDefault = new List<RaycastHit>(n);
            for (int i = 0; i < n; i++)
            {
                float distance = random.Next(0, 5) == 0 ? float.NaN : random.Next(0, 4) * 0.5f;
                byDefault.Add(new RaycastHit(null!, Vector3.Zero, new Vector3(i, 0, 0), distance));
            }
            var nearest = new List<RaycastHit>(byDefault);

            byDefault.Sort();
            nearest.Sort(RaycastHit.Nearest);

            Assert.Equal(byDefault.Select(h => h.normal.X), nearest.Select(h => h.normal.X));
        }
    }
}
