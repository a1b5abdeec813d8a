/*
 * Checks the geometry of the collider shapes in two ways: through the world bounds they report,
 * and through the overlaps the physics world finds between them. Bounds are read straight after
 * placement, while the tests about moved objects and trigger contacts run a step first so that the
 * world takes in the new positions. Several cases are built so that the bounds meet but the shapes
 * do not, which separates a real shape test from a bounds test.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// The expected corners are the centre plus and minus the half extents after scale and turn. A
    /// 2 by 1 by 1 box at (1, 2, 3) spans x 0 to 2; turned 90 degrees about y, its long side lies
    /// along z from -1 to 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // kind, position, euler, expected min, expected max
        { "box", new Vector3(1, 2, 3), Vector3.Zero, new Vector3(0, 1.5f, 2.5f), new Vector3(2, 2.5f, 3.5f) },
        { "box", Vector3.Zero, new Vector3(0, 90, 0), new Vector3(-0.5f, -0.5f, -1), new Vector3(0.5f, 0.5f, 1) },
        { "box scaled", Vector3.Zero, Vector3.Zero, new Vector3(-2, -0.5f, -1.5f), new Vector3(2, 0.5f, 1.5f) },
        { "sphere", new Vector3(0, 1, 0), Vector3.Zero, new Vector3(-0.5f, 0.5f, -0.5f) + new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1.5f, 0.5f) + new Vector3(0, 0.5f, 0) },
        { "sphere scaled", Vector3.Zero, Vector3.Zero, new Vector3(-1.5f), new Vector3(1.5f) },
        { "capsule", Vector3.Zero, Vector3.Zero, new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        { "capsule", Vector3.Zero, new Vector3(0, 0, 90), new Vector3(-1, -0.5f, -0.5f), new Vector3(1, 0.5f, 0.5f) },
        { "capsule along z", Vector3.Zero, Vector3.Zero, new Vector3(-0.5f, -0.5f, -1), new Vector3(0.5f, 0.5f, 1) },
        { "controller", new Vector3(3, 0, 0), Vector3.Zero, new Vector3(2.5f, 0, -0.5f), new Vector3(3.5f, 2, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void WorldBoundsFollowPlacementRotationAndScale(string kind, Vector3 position, Vector3 euler, Vector3 min, Vector3 max)
    {
        using var f = new PhysicsFixture();
        var o = f.Object("Thing", position);
        o.Transform.EulerAngles = euler;
        Collider c;
        switch (kind)
        {
            case "box": { var b = o.AddComponent<BoxCollider>(); b.size = new Vector3(2, 1, 1); c = b; break; }
            case "box scaled": { var b = o.AddComponent<BoxCollider>(); o.Transform.LocalScale = new Vector3(4, 1, 3); c = b; break; }
            case "sphere": { var s = o.AddComponent<SphereCollider>(); s.center = new Vector3(0, 0.5f, 0); c = s; break; }
            // A sphere stays round under uneven scale and takes the largest axis: radius 0.5 times
            // 3 gives 1.5 in all directions.
            case "sphere scaled": { var s = o.AddComponent<SphereCollider>(); o.Transform.LocalScale = new Vector3(1, 3, 2); c = s; break; }
            case "capsule along z": { var k = o.AddComponent<CapsuleCollider>(); k.direction = 2; c = k; break; }
            case "capsule": c = o.AddComponent<CapsuleCollider>(); break;
            // Takes the "controller" rows, and also any misspelt kind. The controller's bounds
            // start at its object's origin and go up 2, unlike the capsule's, which are centred on
            // it.
            default: c = o.AddComponent<CharacterController>(); break;
        }

        var bounds = c.WorldBounds;

        AssertNear(min, bounds.Min);
        AssertNear(max, bounds.Max);
    }

    [Fact]
    public void WorldBoundsOfAChildIncludeTheParentsPlacement()
    {
        using var f = new PhysicsFixture();
        var building = f.Object("Building", new Vector3(10, 0, 0), isStatic: true);
        building.Transform.LocalScale = new Vector3(2, 2, 2);
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(1, 1, 1), isStatic: true);
        wall.center = new Vector3(0, 0.5f, 0);
        // Without keeping the world position, the wall takes on the parent's scale and offset. Its
        // centre becomes 10 + 2 * 1 = 12 on x and 2 * 0.5 = 1 on y, and its side 2, hence 11 to 13
        // and 0 to 2.
        wall.Transform.SetParent(building.Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = new Vector3(1, 0, 0);

        var b = wall.WorldBounds;

        AssertNear(new Vector3(11, 0, -1), b.Min);
        AssertNear(new Vector3(13, 2, 1), b.Max);
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesIt()
    {
        using var f = new PhysicsFixture();
        var near = f.Box("Near", new Vector3(2, 0, 0), Vector3.One, isStatic: true);
        var zone = f.Box("Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var mover = f.Sphere("Mover", new Vector3(-2.2f, 0, 0));
        f.Sphere("Far", new Vector3(20, 0, 0));
        // The nearest corner of this box is at (1.7, 0, 1.7), about 2.4 from the origin and so
        // outside the radius of 2, although 1.7 is within 2 on each axis.
        var corner = f.Box("Corner", new Vector3(2.2f, 0, 2.2f), Vector3.One); // bounds touch, the box does not
        var results = new List<Collider>();

        int n = f.World.OverlapSphere(Vector3.Zero, 2f, results);
        Assert.Equal(3, n);
        Assert.Contains(near, results);
        Assert.Contains(zone, results);
        Assert.Contains(mover, results);
        Assert.DoesNotContain(corner, results);

        f.World.OverlapSphere(Vector3.Zero, 2f, results, includeTriggers: false);
        Assert.DoesNotContain(zone, results);

        mover.SceneObject.Layer = 3;
        f.World.OverlapSphere(Vector3.Zero, 2f, results, layerMask: 1 << 3);
        // The mask has only bit 3 set, which matches layer 3. Equality with a single element also
        // shows that a call replaces what the list held before.
        Assert.Equal(new Collider[] { mover }, results);

        // A centre that is not a number must leave the list empty, not with the mover from the
        // last call.
        f.World.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f, results);
        Assert.Empty(results);
        Assert.True(f.Host.Logs.Contains("OverlapSphere", LogLevel.Warning));
    }

    [Fact]
    public void TheStaticFacadeReadsTheCurrentRuntimesWorld()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector3.Zero, Vector3.One);
        using var other = new PhysicsFixture();
        other.Box("Elsewhere", Vector3.Zero, Vector3.One);
        // The other world was created later and has a box in the same place, so finding only this
        // one's box proves that the facade follows MakeCurrent.
        f.Runtime.MakeCurrent();

        // The full name is needed because a bare Physics in here means the namespace
        // Stackyard.Engine.Tests.Physics.
        var found = global::Stackyard.Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 1f);

        Assert.Equal(new Collider[] { box }, found);
        Assert.Equal(f.World.Gravity, global::Stackyard.Engine.Physics.Physics.Gravity);
    }

    [Fact]
    public void OverlapSphereSeesObjectsThatMovedAtTheNextStep()
    {
        using var f = new PhysicsFixture();
        var mover = f.Sphere("Mover", new Vector3(50, 0, 0));
        // This step lets the world take in the sphere at x = 50 first, so the checks cover both
        // its new place and its removal from the old one.
        f.Steps();
        mover.Transform.Position = Vector3.Zero;
        f.Steps();

        Assert.Single(f.World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Empty(f.World.OverlapSphere(new Vector3(50, 0, 0), 1f));
    }

    /// <summary>
    /// At 45 degrees a unit box reaches 0.707 along x and z, so two bounds meet up to 1.414 apart
    /// and 1.2 is within that. Offset by 1.2 on both axes, the centres are 1.697 apart along the
    /// face normal, where the boxes reach only 0.5 + 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]    // side by side, overlapping by half
    [InlineData(45f, 1.2f, 0f, true)]   // turned 45 degrees, corner to corner: the corners reach in
    [InlineData(45f, 1.2f, 1.2f, false)] // face to face: only the axis-aligned bounds would meet
    public void TurnedBoxesOverlapOnlyWhereTheShapesDo(float yaw, float x, float z, bool expected)
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        var b = f.Box("B", new Vector3(x, 0, z), Vector3.One);
        a.Transform.EulerAngles = new Vector3(0, yaw, 0);
        b.Transform.EulerAngles = new Vector3(0, yaw, 0);
        f.Steps();

        // The bounds meet in each case, so a missing contact can only come from the shapes
        // themselves.
        Assert.True(a.WorldBounds.Intersects(b.WorldBounds));
        Assert.Equal(expected, f.World.TriggerContactCount == 1);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
