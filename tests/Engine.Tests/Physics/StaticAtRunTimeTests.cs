/*
 * Sends a fresh mover at the same wall three times: before the static flag is set, while it is set
 * and after it is cleared. Run builds the mover the theory names, drives it along +z and returns
 * the z it reached, which the test compares with the wall's faces. The second test covers the flag
 * passing down from a parent, for a trigger zone and for a child that is later taken out.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform.CarKit;

namespace Stackyard.Engine.Tests.Physics;

/// <summary>
/// An object that becomes static while the game runs (a building that has landed) blocks every kind of mover
/// from the next move on, and stops blocking once it is no longer static.
/// </summary>
public class StaticAtRunTimeTests
{
    /// <summary>
    /// The wall is 1 thick, so its faces lie at z = 3.5 and 4.5. A result above 5 means the mover
    /// went through; one below 3.6 means it stopped at the near face, with 0.1 to spare.
    /// </summary>
    const float WallZ = 4f;

    [Theory]
    [InlineData("controller", false)]
    [InlineData("controller", true)]
    [InlineData("body", false)]
    [InlineData("body", true)]
    [InlineData("car", false)]
    [InlineData("car", true)]
    public void A_wall_made_static_stops_movers_and_lets_them_through_once_it_is_not(string mover, bool viaParent)
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Walls", new Vector3(0, 2, WallZ), new Vector3(20, 4, 1));
        var building = wall.SceneObject;
        if (viaParent)
        {
            // The parent stands at the origin, so the wall stays where it was built. The flag then
            // goes on the parent, and the wall can be static only by inheriting it.
            building = f.Object("Building", Vector3.Zero);
            wall.Transform.SetParent(building.Transform);
        }
        f.Steps();

        Assert.True(Run(f, mover) > WallZ + 1f, "a wall that is not static blocks");
        building.IsStatic = true;
        Assert.True(wall.SceneObject.IsStaticInHierarchy);
        float stopped = Run(f, mover);
        Assert.True(stopped < WallZ - 0.4f, $"the {mover} went on to z = {stopped}");
        building.IsStatic = false;
        Assert.True(Run(f, mover) > WallZ + 1f, "a wall no longer static still blocks");
    }

    /// <summary>Starts a fresh mover at the origin heading for +z and returns how far it got.</summary>
    static float Run(PhysicsFixture f, string mover)
    {
        var o = f.Object(mover, Vector3.Zero);
        float z;
        switch (mover)
        {
            case "controller":
                var controller = o.AddComponent<CharacterController>();
                // Twenty moves of 0.5 would reach z = 10 with nothing in the way, well past the
                // wall.
                for (int i = 0; i < 20; i++) controller.Move(new Vector3(0, 0, 0.5f));
                break;
            case "body":
                // Raised to y = 1 and free of gravity, the sphere flies level into a wall that
                // reaches from y = 0 to 4.
                o.Transform.Position = new Vector3(0, 1, 0);
                o.AddComponent<SphereCollider>().radius = 0.3f;
                var body = o.AddComponent<Rigidbody>();
                body.useGravity = false;
                body.Velocity = new Vector3(0, 0, 10);
                f.Steps(50);
                break;
            default:
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 1.5f, 4);
                box.center = new Vector3(0, 0.75f, 0);
                o.AddComponent<CarController>().MotorInput = 1f;
                f.Steps(150);
                break;
        }
        // The car's box is 4 long and centred on its object, so its nose is 2 ahead of the
        // position; the nose is what meets the wall.
        z = mover == "car" ? o.Transform.Position.Z + 2f : o.Transform.Position.Z;
        // Destroyed at once, so the next run does not find this mover in its lane.
        SceneObject.DestroyImmediate(o);
        return z;
    }

    [Fact]
    public void A_zone_on_a_building_made_static_still_sees_the_player_and_a_child_taken_out_is_no_longer_static()
    {
        using var f = new PhysicsFixture();
        var building = f.Object("Building", Vector3.Zero);
        var (zone, log) = f.Zone(new Vector3(0, 1, -4), new Vector3(2, 2, 2));
        // With its own flag off, the zone can be static only through the building.
        zone.SceneObject.IsStatic = false;
        zone.Transform.SetParent(building.Transform);
        var shelf = f.Box("Shelf", new Vector3(3, 0.5f, 0), Vector3.One);
        shelf.Transform.SetParent(building.Transform);
        var player = f.Object("Player", new Vector3(0, 0, -10)).AddComponent<CharacterController>();
        building.IsStatic = true;
        f.Steps();

        // Carries the player from z = -10 to -4, the middle of the zone, which spans -5 to -3.
        player.Move(new Vector3(0, 0, 6));
        f.Steps(2);
        Assert.Equal(1, log.Count("enter Player"));

        shelf.Transform.SetParent(null);
        Assert.False(shelf.SceneObject.IsStaticInHierarchy);
        Assert.True(zone.SceneObject.IsStaticInHierarchy);
    }
}
