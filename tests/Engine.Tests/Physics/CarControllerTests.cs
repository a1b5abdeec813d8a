/*
 * Drives a car through whole frames of a headless physics world and checks its speed, heading and
 * position afterwards. Tests set the inputs once and they stay in force over the following steps,
 * so a later phase of a test builds on the earlier one. SlowDown plays the part of an ore field:
 * its trigger callbacks change the car's effect while the car is inside.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform.CarKit;

namespace Stackyard.Engine.Tests.Physics;

public class CarControllerTests
{
    static CarController Car(PhysicsFixture f, Vector3 at)
    {
        var o = f.Object("Car", at);
        var body = o.AddComponent<BoxCollider>();
        body.size = new Vector3(2, 1.5f, 4);
        // Half of the height 1.5 puts the bottom of the body at the object's origin, so a car at y
        // = 0 stands on the ground. The nose is 2 ahead of the origin.
        body.center = new Vector3(0, 0.75f, 0);
        return o.AddComponent<CarController>();
    }

    /// <summary>
    /// The expected speed is motor times effect times 18 forwards, or times 6 in reverse: 0.5 * 1 *
    /// 18 = 9 and 1 * 0.1 * 18 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 18f)]
    [InlineData(0.5f, 1f, 9f)]
    [InlineData(1f, 0.1f, 1.8f)]   // digging: a tenth of the drive
    [InlineData(-1f, 1f, -6f)]     // reverse
    public void TheMotorDrivesTowardsItsTopSpeedScaledByEffect(float motor, float effect, float speed)
    {
        using var f = new PhysicsFixture();
        var car = Car(f, Vector3.Zero);
        car.effect = effect;
        car.MotorInput = motor;

        // At 0.02 seconds a step this is 10 seconds, enough for the speed to settle to two
        // decimals.
        f.Steps(500);

        Assert.Equal(speed, car.ForwardVelocity, 2);
        Assert.Equal(speed > 0, car.Transform.Position.Z > 0);
        Assert.Equal(0f, car.Transform.Position.Y, 3);
    }

    [Fact]
    public void SteeringTurnsAMovingCarAndNotAStandingOne()
    {
        using var f = new PhysicsFixture();
        var car = Car(f, Vector3.Zero);
        car.SteerInput = 1f;
        f.Steps(50);
        Assert.Equal(0f, car.Transform.EulerAngles.Y, 3);

        // The steering input is still 1 from before; only motion was missing for it to turn the
        // car.
        car.MotorInput = 1f;
        f.Steps(20);

        var forward = car.Transform.Forward;
        Assert.True(forward.X > 0.1f, $"a right turn heads towards +x, got {forward}");
        Assert.True(car.Transform.Position.X > 0f);
    }

    [Fact]
    public void BrakingComesBeforeReversing()
    {
        using var f = new PhysicsFixture();
        var car = Car(f, Vector3.Zero);
        car.MotorInput = 1f;
        f.Steps(100);
        float fast = car.ForwardVelocity;

        car.MotorInput = -1f;
        f.Steps(10);
        // After 0.2 seconds of reverse input the car must still roll forwards, only slower. A jump
        // straight to a negative speed would fail here.
        Assert.InRange(car.ForwardVelocity, 0.01f, fast);

        f.Steps(200);
        Assert.True(car.ForwardVelocity < 0f);
    }

    [Fact]
    public void AStaticWallStopsTheCar()
    {
        using var f = new PhysicsFixture();
        f.Box("Barrier", new Vector3(0, 1, 20), new Vector3(10, 2, 1), isStatic: true);
        var car = Car(f, Vector3.Zero);
        car.MotorInput = 1f;

        f.Steps(300);

        Assert.InRange(car.Transform.Position.Z, 17f, 17.6f); // nose of the 4-long car at the wall face (19.5)
        Assert.Equal(0f, car.ForwardVelocity, 2);
    }

    [Fact]
    public void OreTriggersSeeTheCarAndItsEffectCanBeChangedFromThere()
    {
        using var f = new PhysicsFixture();
        // The ore covers z from 8 to 12 and the car reaches 2 each way, so they touch while the
        // car's z is between 6 and 14.
        var ore = f.Box("Ore", new Vector3(0, 1, 10), new Vector3(4, 2, 4), trigger: true, isStatic: true);
        ore.SceneObject.AddComponent<SlowDown>();
        var car = Car(f, Vector3.Zero);
        car.MotorInput = 1f;

        f.Steps(150);
        Assert.Equal(0.1f, car.effect);
        Assert.InRange(car.ForwardVelocity, 0.5f, 1.9f);

        f.Steps(450);
        Assert.True(car.ForwardVelocity > 10f, "leaving the ore gives the drive back");
        Assert.Equal(1f, car.effect);
        Assert.True(ore.GetComponent<SlowDown>()!.Stays > 10);
    }

    [Fact]
    public void ACarMarkedStaticIsNotHeldBackByItsOwnBody()
    {
        // Parked cars may be marked static so that navigation walks around them.
        using var f = new PhysicsFixture();
        var car = Car(f, Vector3.Zero);
        // A static solid stops a car, and this body surrounds the car from the start, so the
        // controller has to leave its own collider out to get away.
        car.SceneObject.IsStatic = true;
        car.MotorInput = 1f;
        f.Steps(100);
        Assert.True(car.Transform.Position.Z > 10f);
    }

    [Fact]
    public void InputsAreClampedAndBadNumbersIgnored()
    {
        using var f = new PhysicsFixture();
        var car = Car(f, Vector3.Zero);
        car.SteerInput = 3f;
        // NaN fails ordinary comparisons, so a clamp alone would let it through; the input has to
        // keep its old value of 0 and log a warning.
        car.MotorInput = float.NaN;
        Assert.Equal(1f, car.SteerInput);
        Assert.Equal(0f, car.MotorInput);
        Assert.True(f.Host.Logs.Contains("CarController on 'Car'", LogLevel.Warning));
    }

    /// <summary>
    /// Stay sets the effect again on each call, and exit puts back 1. Colliders without a
    /// CarController on their object are ignored and not counted in Stays.
    /// </summary>
    sealed class SlowDown : Component
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other)
        {
            if (!other.TryGetComponent(out CarController car)) return;
            Stays++;
            car.effect = 0.1f;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            if (other.TryGetComponent(out CarController car)) car.effect = 1f;
        }
    }
}
