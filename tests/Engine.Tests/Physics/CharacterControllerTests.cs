/*
 * Moves a character controller against boxes and ground and checks where it ends up. Move acts at
 * once, so many tests call it without running a frame, while SimpleMove is driven from the Walker
 * component's Update, once a frame. The expected stops follow from the controller's default radius
 * of 0.5, measured back from a wall's face.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class CharacterControllerTests
{
    static CharacterController Player(PhysicsFixture f, Vector3 at) => f.Object("Player", at).AddComponent<CharacterController>();

    [Fact]
    public void WalkingDiagonallyIntoAWallSlidesAlongIt()
    {
        using var f = new PhysicsFixture();
        f.Box("Building", new Vector3(3, 2, 0), new Vector3(2, 4, 20), isStatic: true);
        var player = Player(f, Vector3.Zero);

        // Sixty moves of 0.1 ask for 6 units on each axis. The wall runs on to z = 10, so the
        // player never slides past its end.
        for (int i = 0; i < 60; i++) { player.Move(new Vector3(0.1f, 0, 0.1f)); f.Steps(); }

        var p = player.Transform.Position;
        Assert.InRange(p.X, 1.45f, 1.51f);   // stopped by the wall face at x = 2, radius 0.5
        Assert.InRange(p.Z, 5.9f, 6.01f);    // the sideways part of the motion went on
        Assert.True((player.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void WalkingIntoACornerStopsAtBothWalls()
    {
        using var f = new PhysicsFixture();
        f.Box("East", new Vector3(3, 2, 0), new Vector3(2, 4, 20), isStatic: true);
        f.Box("North", new Vector3(0, 2, 3), new Vector3(20, 4, 2), isStatic: true);
        var player = Player(f, Vector3.Zero);

        for (int i = 0; i < 60; i++) player.Move(new Vector3(0.1f, 0, 0.1f));

        var p = player.Transform.Position;
        Assert.InRange(p.X, 1.45f, 1.51f);
        Assert.InRange(p.Z, 1.45f, 1.51f);
    }

    [Theory]
    [InlineData(true, false)]   // a trigger zone on a static building
    [InlineData(false, false)]  // a solid on a moving object (an item, a unit)
    public void OnlyStaticSolidsBlock(bool trigger, bool isStatic)
    {
        using var f = new PhysicsFixture();
        // The trigger case is made static here although its isStatic is false. That way one case
        // differs from a blocking wall only in being a trigger, the other only in not being
        // static.
        f.Box("Thing", new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger, isStatic: trigger || isStatic);
        var player = Player(f, Vector3.Zero);

        player.Move(new Vector3(6, 0, 0));

        Assert.Equal(6f, player.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(20f)]
    public void OneLongMoveDoesNotPassThroughAThinWall(float distance)
    {
        using var f = new PhysicsFixture();
        f.Box("Fence", new Vector3(1.5f, 1, 0), new Vector3(0.1f, 2, 10), isStatic: true);
        var player = Player(f, Vector3.Zero);

        // The whole way has to be checked, not just its end: after 20 units the controller would
        // stand well clear of the fence, which covers x from 1.45 to 1.55.
        player.Move(new Vector3(distance, 0, 0));

        Assert.True(player.Transform.Position.X < 1.5f);
    }

    [Fact]
    public void SimpleMoveFallsToTheGroundAndStandsThere()
    {
        using var f = new PhysicsFixture();
        var player = Player(f, new Vector3(0, 3, 0));
        var mover = player.SceneObject.AddComponent<Walker>();
        mover.Speed = new Vector3(1, 5, 0); // the height of a speed is ignored

        f.Steps(120);

        Assert.True(player.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.001f, 0.006f);
        // 120 steps of 0.02 seconds at speed 1 give 2.4 units, so the walk goes on during the fall
        // as well.
        Assert.Equal(120 * 0.02f, player.Transform.Position.X, 1);
        Assert.Equal(1f, player.Velocity.X, 2);
    }

    [Fact]
    public void ADisabledControllerDoesNotMoveAndWarpPlacesIt()
    {
        using var f = new PhysicsFixture();
        var player = Player(f, Vector3.Zero);
        player.Enabled = false;

        player.Move(new Vector3(1, 0, 0));
        // The second call shows that the warning is given once and not on each ignored move.
        player.Move(new Vector3(1, 0, 0));
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Single(f.Host.Logs.Entries, e => e.Message.Contains("Move called while disabled"));

        // Warp works while the controller is disabled, and the next move starts from the new
        // place: 4 + 1 = 5.
        player.Warp(new Vector3(4, 0, 4));
        player.Enabled = true;
        player.Move(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(5, 0, 4), player.Transform.Position);
    }

    [Fact]
    public void AGroundHeightAboveZeroHoldsTheControllerUp()
    {
        using var f = new PhysicsFixture();
        f.World.GroundHeight = 1.5f;
        var player = Player(f, new Vector3(0, 0, 0));

        // The player starts 1.5 below the ground height and moves down further, so it must be
        // lifted onto the ground and not merely stopped.
        player.Move(new Vector3(0, -1, 0));

        Assert.Equal(1.5f, player.Transform.Position.Y, 3);
        Assert.True(player.IsGrounded);
    }

    sealed class Walker : Component
    {
        public Vector3 Speed;
        /// <summary>
        /// The controller is looked up on the same object and must exist there, or the first frame
        /// throws.
        /// </summary>
        protected internal override void Update() => GetComponent<CharacterController>()!.SimpleMove(Speed);
    }
}
