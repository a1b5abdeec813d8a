/*
 * Drives the lab's car the way a player would and checks what the rest of the game sees: buttons,
 * sounds, player state and car input. A test calls Start first, which fills the button and car
 * fields, then warps the player to a set distance from the car, calls a button's click method
 * directly and steps the world so the effect shows. The two theories on stick input and engine
 * pitch call static methods of Vehicle and need no Start. xUnit makes a new instance per test
 * case, so no world is shared between cases.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform.CarKit;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Mines;

public sealed class VehicleTests : IDisposable
{
    static readonly Vector3 LabAt = new(0, 0, 20);

    readonly MinesWorld _world = new();
    EnterVehicleButton _enter = null!;
    ExitVehicleButton _exit = null!;
    Vehicle _car = null!;

    public void Dispose() => _world.Dispose();

    PlayerController Player => _world.Characters.Player;

    /// <summary>The player, the two screen buttons and the tech lab, whose car rolls out once the lab stands.</summary>
    void Start(Action? extra = null)
    {
        _world.Start(withPlayer: true, extra: () =>
        {
            _enter = Button<EnterVehicleButton>("EnterCar");
            _exit = Button<ExitVehicleButton>("ExitCar");
            _world.Load("Map/Mines/TechLab").Instantiate(LabAt, Quaternion.Identity);
            extra?.Invoke();
        });
        // The car only leaves the lab's building once the lab stands, so the lookup waits two
        // steps.
        _world.Step(2);
        _car = _world.Runtime.FindObjectOfType<Vehicle>()!;
        Assert.NotNull(_car);
        Assert.Null(_car.Transform.Parent);   // out of the static building, free to drive
    }

    /// <summary>
    /// The shown or hidden button is a child object, separate from the holder that carries the
    /// component. The constraint on T only promises a Component, so the Button field has to be set
    /// through a type check for each of the two kinds.
    /// </summary>
    static T Button<T>(string name) where T : Component, new()
    {
        var holder = new SceneObject(name);
        var button = new SceneObject("Button");
        button.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var component = holder.AddComponent<T>();
        if (component is EnterVehicleButton enter) enter.Button = button;
        if (component is ExitVehicleButton exit) exit.Button = button;
        return component;
    }

    /// <summary>
    /// Offsets the player along x only, at the car's own height and z, so the argument is the exact
    /// distance at the moment of the warp. The steps afterwards let the buttons react to the new
    /// place.
    /// </summary>
    void PlayerBesideCar(float distance)
    {
        var at = _car.Transform.Position;
        Player.GetComponent<CharacterMovementSystem>()!.WarpTo(new Vector3(at.X + distance, at.Y, at.Z));
        _world.Step(2);
    }

    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.1f, false)]
    [InlineData(2.0f, true)]
    public void The_enter_button_shows_within_3_units_of_a_car(float distance, bool shown)
    {
        Start();
        PlayerBesideCar(distance);
        Assert.True(shown == _enter.IsVisible(), $"player at {Player.Transform.Position}, car at {_car.Transform.Position}");
        // Walking away must hide the button again, also in the rows where it had been shown. The
        // exit button stays hidden because nobody got in.
        PlayerBesideCar(12f);
        Assert.False(_enter.IsVisible());
        Assert.False(_exit.IsVisible());
    }

    // Forward is +z, the car's right +x.
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, -1f)]      // straight behind a standing car: reverse straight back
    [InlineData(1f, 0f, 0f, 0.5f, 1f)]      // 90 degrees right
    [InlineData(-1f, 0f, 0f, -0.5f, 1f)]    // 90 degrees left
    [InlineData(0.5f, 0f, 0f, 0.5f, 0.5f)]  // half a stick to the right: motor is the stick's length
    [InlineData(0f, -1f, 1f, 1f, 1f)]       // pulled back while driving forward: a hard turn, no brake
    [InlineData(0f, 0f, 0f, 0f, 0f)]        // let go
    public void The_stick_becomes_steering_and_motor(float x, float z, float motorNow, float steer, float motor)
    {
        // The expected steering fits the signed angle from forward to the stick divided by 180: 90
        // degrees gives 0.5 and 180 gives 1. The two rows with the stick straight back differ only
        // in motorNow, which decides between reversing (0, -1) and turning round (1, 1).
        Vehicle.Inputs(Vector3.UnitZ, new Vector3(x, 0f, z), motorNow, out float s, out float m);
        Assert.Equal(steer, s, 3);
        Assert.Equal(motor, m, 3);
    }

    /// <summary>
    /// The rows fit 1 plus a tenth of the speed, held between 0.5 and 2.5: 5 gives 1.5, while 30
    /// would give 4 and -10 would give 0 without the limits.
    /// </summary>
    [Theory]
    [InlineData(30f, 2.5f)]
    [InlineData(-10f, 0.5f)]
    [InlineData(5f, 1.5f)]
    [InlineData(0f, 1f)]
    public void The_engine_pitch_follows_the_forward_speed(float speed, float pitch) =>
        Assert.Equal(pitch, Vehicle.EnginePitch(speed), 3);

    [Fact]
    public void Entering_hides_the_player_in_the_seat_and_the_stick_drives_the_car_until_the_player_gets_out()
    {
        Start();
        PlayerBesideCar(2f);
        var camera = Player.CameraBrain!;
        _enter.OnEnterButtonClicked();
        _world.Step();

        Assert.True(Player.IsInsideVehicle());
        Assert.Same(_car.Transform, Player.Transform.Parent);
        // The mesh is hidden by lifting it 200 units, not by switching it off, so getting out has
        // to bring the local height back to 0.
        Assert.Equal(200f, Player.PlayerMesh!.Transform.LocalPosition.Y);
        Assert.False(Player.GetComponent<CharacterController>()!.Enabled);
        Assert.False(_enter.IsVisible());
        Assert.True(_exit.IsVisible());
        Assert.True(camera.followInPhysicsSteps);
        Assert.True(_car.IsRunning);
        Assert.Equal(1, _world.Sounds(SoundType.ENGINE_START));
        Assert.Contains(SoundsManager.AllLoops, l => l.id == Vehicle.EngineLoop);

        // The car faces south; the stick pushed south drives it that way.
        var from = _car.Transform.Position;
        _world.Characters.Push(new Vector2(0f, -1f));
        _world.StepSeconds(1f);
        _world.Characters.Release();
        Assert.True(_car.Transform.Position.Z < from.Z - 2f, $"the car went from {from} to {_car.Transform.Position}");
        Assert.True(Vector3.Distance(_car.seat!.Position, Player.Transform.Position) < 1e-3f, "the player left the seat");

        // The stick is released and three seconds pass before the exit, so the player's landing
        // place is compared with the exit point of a car that is no longer being driven.
        _world.StepSeconds(3f);
        _exit.OnExitButtonClicked();
        _world.Step();

        Assert.False(Player.IsInsideVehicle());
        Assert.Null(Player.Transform.Parent);
        Assert.Equal(0f, Player.PlayerMesh.Transform.LocalPosition.Y);
        Assert.True(Player.GetComponent<CharacterController>()!.Enabled);
        Assert.False(camera.followInPhysicsSteps);
        Assert.False(_car.IsRunning);
        Assert.False(_exit.IsVisible());
        Assert.True(Vector3.Distance(Player.Transform.Position, _car.exit!.Position) < 1f, $"the player got out at {Player.Transform.Position}");
        Assert.Equal(1, _world.Sounds(SoundType.ENGINE_STOP));
    }

    [Fact]
    public void A_car_nobody_steers_in_a_frame_gets_no_input()
    {
        Start();
        PlayerBesideCar(2f);
        _enter.OnEnterButtonClicked();
        _world.Characters.Push(new Vector2(0f, -1f));
        _world.Step(10);
        var kit = _car.CarController!;
        Assert.Equal(1f, kit.MotorInput);

        // A camera visit switches the player's controller off for a while.
        Player.Enabled = false;
        // The stick is still pushed here, as Release was never called. A single step without the
        // player's controller must clear both inputs, or the car would drive on with the last
        // ones.
        _world.Step();

        Assert.Equal(0f, kit.MotorInput);
        Assert.Equal(0f, kit.SteerInput);
    }

    [Fact]
    public void Getting_out_with_no_walkable_ground_near_the_car_changes_nothing()
    {
        Start();
        PlayerBesideCar(2f);
        _enter.OnEnterButtonClicked();
        _world.Step();
        // Far off the walkable ground, as if the car had been driven off the map.
        _car.Transform.Position = new Vector3(400, 0, 400);
        _world.Step();

        _exit.OnExitButtonClicked();
        _world.Step();

        Assert.True(Player.IsInsideVehicle());
        Assert.True(_car.IsRunning);
        Assert.True(_exit.IsVisible());
        // No stop sound, a running engine and a visible exit button together show that the refusal
        // comes before any part of getting out has happened.
        Assert.Equal(0, _world.Sounds(SoundType.ENGINE_STOP));
        Assert.Contains(_world.Game.Logs.Entries, e => e.Message.Contains("the player stays in the car"));
    }

    [Fact]
    public void Enter_puts_the_player_in_the_nearest_car_and_without_one_in_reach_starts_nothing()
    {
        Vehicle second = null!;
        Start(() =>
        {
            var obj = new SceneObject("SecondCar");
            // The second car stands 4 units past the lab's car along x, so a player 2.5 units from
            // the first is 1.5 from the second.
            obj.Transform.Position = LabAt + new Vector3(4.4f + 4f, 0, -1.2f);
            obj.AddComponent<CarController>();
            obj.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1.2f, 2.8f);
            second = obj.AddComponent<Vehicle>();
        });
        // At 12 units from the lab's car the player is still 8 from the second one, so both are
        // beyond the reach of 3.
        PlayerBesideCar(12f);
        _enter.OnEnterButtonClicked();
        _world.Step();
        Assert.False(Player.IsInsideVehicle());
        Assert.DoesNotContain(SoundsManager.AllLoops, l => l.id == Vehicle.EngineLoop);

        // 2.5 units from the lab's car, 1.5 from the second one.
        PlayerBesideCar(2.5f);
        Assert.True(_enter.IsVisible());
        _enter.OnEnterButtonClicked();
        _world.Step();

        Assert.Same(second, Player.vehicle);
    }
}
