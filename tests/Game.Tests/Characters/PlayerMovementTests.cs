/*
 * Checks how stick input becomes player movement: direction relative to the camera, acceleration,
 * turning, animation, and the cases where the player must not walk. The tests start a world, push
 * or release its joystick, step frames and read the player's transform and movement system. Two
 * camera tests leave the player out and call the direction mapping on a bare controller instead.
 * The start has to come first, since the player is created there.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class PlayerMovementTests : IDisposable
{
    const float MaxSpeed = 6f;
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Pushes the stick for <paramref name="seconds"/>; returns the distance walked per second over the last 10 frames.</summary>
    Vector3 VelocityAfter(Vector2 stick, float seconds)
    {
        _world.Push(stick);
        _world.StepSeconds(seconds);
        var before = _world.PlayerPosition;
        _world.Step(10);
        // Only the 10 frames after the run-up count. At an acceleration of 24, the top speed of 6
        // is reached after 0.25 seconds, so a run-up of one second leaves a steady velocity to
        // measure.
        return (_world.PlayerPosition - before) / (10 * CharacterWorld.Frame);
    }

    /// <summary>
    /// With yaw 0 the camera looks along +Z and with yaw 90 along +X, so in the second row stick up
    /// must give (6, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    public void Stick_up_walks_away_from_the_camera_at_up_to_max_speed(float cameraYaw, float x, float z)
    {
        _world.Start(cameraYaw);

        var velocity = VelocityAfter(new Vector2(0, 1), 1f);

        Assert.Equal(new Vector3(x, 0, z) * MaxSpeed, velocity, new VectorTolerance(0.05f));
    }

    /// <summary>
    /// The right of a view along +Z is +X; once the camera is turned by 90 degrees to look along
    /// +X, its right is -Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    public void Stick_right_walks_to_the_right_of_the_view(float cameraYaw, float x, float z)
    {
        _world.Start(cameraYaw);

        var velocity = VelocityAfter(new Vector2(1, 0), 1f);

        Assert.Equal(new Vector3(x, 0, z) * MaxSpeed, velocity, new VectorTolerance(0.05f));
    }

    [Fact]
    public void Speed_builds_up_at_the_acceleration_from_the_start_and_stays_capped()
    {
        _world.Start();
        float first = _world.Movement.Speed;
        // The start may already have run one movement step, so the speed can lie anywhere from
        // zero to one frame's gain. The later check counts from this value instead of assuming
        // zero.
        Assert.InRange(first, 0f, 24f * CharacterWorld.Frame + 1e-4f);

        _world.Push(new Vector2(0, 1));
        _world.Step(5);
        Assert.Equal(first + 5 * 24f * CharacterWorld.Frame, _world.Movement.Speed, 1e-4f);
        _world.StepSeconds(2f);
        // Exact equality shows that the speed is clamped at the cap: unclamped, two seconds at 24
        // would add 48.
        Assert.Equal(MaxSpeed, _world.Movement.Speed);
    }

    [Fact]
    public void Half_deflection_after_full_speed_walks_at_half_speed_at_once_and_StopMovement_starts_again_from_zero()
    {
        _world.Start();
        VelocityAfter(new Vector2(0, 1), 1f);
        _world.Release();
        _world.Step(30);
        // Speed is kept while the stick is released; only the deflection stops the player. That is
        // why the next push needs no new run-up.
        Assert.Equal(MaxSpeed, _world.Movement.Speed);

        _world.Push(new Vector2(0, 0.5f));
        var before = _world.PlayerPosition;
        _world.Step();
        // The kept speed of 6 is scaled by the deflection of 0.5, so a single frame already covers
        // 3 units per second times the frame length.
        Assert.Equal(MaxSpeed * 0.5f * CharacterWorld.Frame, (_world.PlayerPosition - before).Z, 1e-3f);

        // StopMovement ends with one step of its own: the first of the new acceleration.
        _world.Movement.StopMovement();
        Assert.Equal(24f * CharacterWorld.Frame, _world.Movement.Speed, 1e-4f);
        Assert.Equal(Vector3.Zero, _world.Movement.Direction);
        _world.Step();
        Assert.Equal(2 * 24f * CharacterWorld.Frame, _world.Movement.Speed, 1e-4f);
    }

    [Fact]
    public void A_tiny_deflection_moves_the_player_without_turning_it()
    {
        _world.Start(cameraYaw: 0f);
        _world.Push(new Vector2(1, 0));
        _world.StepSeconds(1f);
        _world.Release();
        _world.Step(5);
        // Facing and position are read after the walk along X has ended, so a turn caused by the
        // next push, which points along Z, would be visible.
        var facing = _world.Player.Transform.Rotation;
        var before = _world.PlayerPosition;

        // 6 units per second times 0.015 is 0.09: below the 0.1 that turns the player.
        _world.Push(new Vector2(0, 0.015f));
        _world.Step(10);

        Assert.True(_world.PlayerPosition.Z > before.Z);
        Assert.Equal(facing, _world.Player.Transform.Rotation);
    }

    [Fact]
    public void Walking_turns_the_player_to_face_where_it_goes()
    {
        _world.Start();

        _world.Push(new Vector2(1, 0));
        _world.Step(3);

        Assert.Equal(Vector3.UnitX, _world.Player.Transform.Forward, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void Releasing_the_stick_with_a_target_turns_the_player_to_it_within_005_seconds()
    {
        _world.Start();
        var target = new SceneObject(_world.Runtime, "Target");
        target.Transform.Position = new Vector3(-5, 0, 0);
        _world.Push(new Vector2(0, 1));
        _world.Step(10);
        _world.Player.GetComponent<CharacterAttackSystem>()!.AttackTarget = target.Transform;

        _world.Release();
        _world.Step(3);

        // The player has walked along Z before the release, so the direction to the target is
        // taken from where it stands now, not from the origin.
        var towards = Vector3.Normalize(target.Transform.Position - _world.PlayerPosition);
        Assert.Equal(towards, _world.Player.Transform.Forward, new VectorTolerance(1e-2f));
    }

    [Fact]
    public void The_player_always_walks_on_the_ground_plane()
    {
        _world.Start();
        // Lifted to a height of 3 on purpose: one walking step has to bring Y back to exactly 0.
        _world.Player.Transform.Position = new Vector3(1, 3, 1);

        _world.Push(new Vector2(0, 1));
        _world.Step();

        Assert.Equal(0f, _world.PlayerPosition.Y);
    }

    [Fact]
    public void Walking_and_speed_go_to_the_animator()
    {
        _world.Start();
        var animator = _world.PlayerAnimator();

        VelocityAfter(new Vector2(0, 0.5f), 1f);
        Assert.True(animator.GetBool("IsWalking"));
        // The animator gets the fraction of full speed, so half deflection reads 0.5 and not 3
        // units per second.
        Assert.Equal(0.5f, animator.GetFloat("Speed"), 1e-3f);
        Assert.True(animator.IsPlaying("Walk"));

        _world.Release();
        _world.Step();
        Assert.False(animator.GetBool("IsWalking"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.IsPlaying("Walk"));
        Assert.True(animator.IsPlaying("Idle"));
    }

    [Fact]
    public void Without_a_joystick_the_player_stands_still()
    {
        _world.Start();
        // Takes away the joystick handed over at the start, so the push below no longer reaches
        // the player.
        _world.Player.Setup(null);
        _world.Push(new Vector2(0, 1));

        _world.Step(30);

        Assert.Equal(Vector3.Zero, _world.PlayerPosition);
    }

    [Fact]
    public void Without_a_camera_the_stick_maps_to_the_world_axes()
    {
        _world.Start(withPlayer: false);
        var controller = new SceneObject(_world.Runtime, "Bare").AddComponent<PlayerController>();

        // Without a camera stick X goes to world X and stick Y to world Z, with the length of 0.5
        // unchanged.
        Assert.Equal(new Vector3(0.3f, 0, -0.4f), controller.GetNormalizedDelta(new Vector2(0.3f, -0.4f), null));
    }

    [Fact]
    public void A_camera_looking_straight_down_steers_by_its_up_axis_and_keeps_the_deflection_length()
    {
        _world.Start(withPlayer: false, follow: false);
        var controller = new SceneObject(_world.Runtime, "Bare").AddComponent<PlayerController>();
        var camera = _world.Camera;
        // Pitched by 90 degrees, the camera's forward is vertical and has no direction on the
        // ground. Its up axis lies flat instead, and the yaw of 90 points it along +X, so a push
        // of 0.8 becomes (0.8, 0, 0).
        camera.Transform.Rotation = Rotations.Euler(90f, 90f, 0f);

        var direction = controller.GetNormalizedDelta(new Vector2(0, 0.8f), camera);

        Assert.Equal(new Vector3(0.8f, 0, 0), direction, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void A_dead_player_no_longer_moves()
    {
        _world.Start();
        _world.PlayerHealth.Kill();
        var at = _world.PlayerPosition;

        _world.Push(new Vector2(0, 1));
        _world.Step(30);

        Assert.Equal(at, _world.PlayerPosition);
        Assert.False(_world.Movement.IsActivated);
        Assert.False(_world.Movement.CharacterController!.Enabled);
    }

    [Fact]
    public void Sitting_in_a_vehicle_hands_the_direction_to_it_instead_of_walking()
    {
        _world.Start();
        var car = new SceneObject(_world.Runtime, "Car").AddComponent<Vehicle>();
        // Setting this field is enough to count as sitting inside; no separate call to get in is
        // made.
        _world.Player.vehicle = car;

        _world.Push(new Vector2(1, 0));
        _world.Step(10);

        Assert.True(_world.Player.IsInsideVehicle());
        Assert.Equal(Vector3.UnitX, car.DriveDirection, new VectorTolerance(1e-4f));
        Assert.Equal(Vector3.Zero, _world.PlayerPosition);
    }

    [Fact]
    public void WarpTo_puts_the_player_at_once_at_the_position()
    {
        _world.Start();

        _world.Movement.WarpTo(new Vector3(12, 0, -3));

        Assert.Equal(new Vector3(12, 0, -3), _world.PlayerPosition);
        // The character controller has to be on after a warp, unlike after a death, which leaves
        // it off.
        Assert.True(_world.Movement.CharacterController!.Enabled);
    }

    [Fact]
    public void A_static_wall_stops_the_player()
    {
        _world.Start();
        var wall = new SceneObject(_world.Runtime, "Wall") { IsStatic = true };
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<Stackyard.Engine.Physics.BoxCollider>().size = new Vector3(10, 2, 1);

        _world.Push(new Vector2(0, 1));
        _world.StepSeconds(2f);

        // The wall is 1 deep around Z = 3, so its near face is at 2.5. The lower bound proves that
        // the player walked up to it; the upper one allows 0.06 past the face, where an unblocked
        // walk of two seconds would cover about 11 units.
        Assert.InRange(_world.PlayerPosition.Z, 1.5f, 2.56f);
    }

    [Fact]
    public void Walking_steadily_allocates_nothing_per_frame()
    {
        _world.Start();
        _world.Push(new Vector2(0.6f, 0.8f));
        // A warm-up of 120 frames gets first-use allocations and the acceleration out of the way
        // before measuring.
        _world.Step(120);

        // The best of up to three rounds counts: a stray one-time allocation can spoil one round,
        // while a steady cost per frame would show in all of them. The loop ends at the first
        // round with zero.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(30);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
