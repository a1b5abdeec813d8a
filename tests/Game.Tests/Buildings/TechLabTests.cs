/*
 * Places a TechLab with a child car at a given height and checks when the car becomes visible.
 * Lab() builds the pair, the test steps the world, and the lab is expected to hide the car from
 * LandedHeight upwards and show it below.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Buildings;

public sealed class TechLabTests : IDisposable
{
    readonly FactoryWorld _world = new();

    public void Dispose() => _world.Dispose();

    TechLab Lab(float height)
    {
        var obj = new SceneObject(_world.Runtime, "TechLab");
        obj.Transform.Position = new Vector3(4, height, 4);
        var car = new SceneObject(_world.Runtime, "Car");
        car.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var lab = obj.AddComponent<TechLab>();
        lab.car = car;
        return lab;
    }

    [Fact]
    public void A_lab_placed_on_the_ground_shows_its_vehicle_in_the_first_frame()
    {
        var lab = Lab(0f);
        _world.Step();

        Assert.True(lab.car!.ActiveSelf);
    }

    [Fact]
    public void A_dropping_lab_shows_its_vehicle_when_it_lands()
    {
        var lab = Lab(15f);
        _world.Step();
        Assert.False(lab.car!.ActiveSelf);   // hidden while in the air, though the car was authored visible
        lab.Transform.TweenMoveY(0f, 0.4f);

        bool shownInAir = false;
        _world.StepUntil(() =>
        {
            // Looked at on every check and latched, so a single frame with the car visible too
            // high fails the test even if it is hidden again later.
            if (lab.car.ActiveSelf && lab.Transform.Position.Y >= TechLab.LandedHeight) shownInAir = true;
            return !lab.Transform.IsTweening();
        });
        // Gives the lab one more frame to react to the final height after the tween has ended.
        _world.Step();

        Assert.False(shownInAir);
        Assert.True(lab.car.ActiveSelf);
    }

    /// <summary>
    /// The limit itself still counts as in the air, and a lab below the ground counts as landed.
    /// </summary>
    [Theory]
    [InlineData(0.019f, true)]
    [InlineData(0.02f, false)]
    [InlineData(-1f, true)]
    public void The_lab_counts_as_landed_below_0_02(float height, bool shown)
    {
        var lab = Lab(height);
        _world.Step(2);

        Assert.Equal(shown, lab.car!.ActiveSelf);
    }
}
