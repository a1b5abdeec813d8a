/*
 * Checks how bought upgrades, read from the saved record, change the player: ride model, top
 * speed, stack capacity and weapon level. StartWith stores the list of completed upgrades and then
 * starts the world, so the player is created with them in place. The last test instead adds to the
 * live list and calls ApplyUpgrades itself, to show that levels only go up.
 */
using System.Text.Json;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class PlayerUpgradeTests : IDisposable
{
    /// <summary>
    /// Indexed by ride level, so the order has to match the levels in the test data: 0 is
    /// Monowheel, 2 is Gravityboard.
    /// </summary>
    static readonly string[] RideNames = { "Monowheel", "Segway", "Gravityboard" };
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    void StartWith(params string[] completed)
    {
        _world.Game.Stored(CharacterUpgraderData.Key,
            $$"""{"completedUpgrades":{{JsonSerializer.Serialize(completed)}},"inventory":[]}""");
        _world.Start();
    }

    /// <summary>
    /// Gives the names of the ride models that are active, passing over empty slots. Comparing the
    /// whole array also catches a lower ride left visible beside the best one.
    /// </summary>
    string[] ShownRides() =>
        _world.Player.RideModels.Where(m => m != null && m.ActiveSelf).Select(m => m!.Name).ToArray();

    /// <summary>
    /// The highest ride wins, whatever the order of purchase: gravityboard followed by monowheel
    /// still gives level 2 and speed 9. Names that are not rides, such as shotgun, do not count.
    /// </summary>
    [Theory]
    [InlineData(new[] { "monowheel" }, 0, 7f)]
    [InlineData(new[] { "segway" }, 1, 8f)]
    [InlineData(new[] { "monowheel", "segway" }, 1, 8f)]
    [InlineData(new[] { "gravityboard", "monowheel" }, 2, 9f)]
    [InlineData(new[] { "gravityboard", "segway" }, 2, 9f)]
    [InlineData(new[] { "monowheel", "segway", "gravityboard" }, 2, 9f)]
    [InlineData(new[] { "shotgun", "monowheel", "builder" }, 0, 7f)]
    public void The_best_ride_bought_is_shown_with_its_speed_and_a_stack_of_twenty(string[] completed, int level, float maxSpeed)
    {
        StartWith(completed);
        _world.Step();

        var stack = _world.Player.GetComponent<ResourceInventorySystem>()!;
        Assert.Equal(level, _world.Player.MonowheelLevel);
        Assert.Equal(new[] { RideNames[level] }, ShownRides());
        Assert.Equal(maxSpeed, _world.Movement.MaxSpeed);
        Assert.Equal(PlayerController.RideCapacity, stack.Capacity);
        // The grid of the stack has to offer room for the 20 items too, not just the capacity
        // number.
        Assert.True(stack.inventorySize.Volume >= 20);
        Assert.True(_world.PlayerAnimator().GetBool("HasMonoWheel"));
    }

    [Fact]
    public void Without_a_ride_the_player_walks_with_its_own_speed_and_stack()
    {
        StartWith("shotgun");

        // A level of -1 stands for no ride, because 0 is already the first one.
        Assert.Equal(-1, _world.Player.MonowheelLevel);
        Assert.Empty(ShownRides());
        Assert.Equal(6f, _world.Movement.MaxSpeed);
        Assert.Equal(10, _world.Player.GetComponent<ResourceInventorySystem>()!.Capacity);
        Assert.False(_world.PlayerAnimator().GetBool("HasMonoWheel"));
    }

    [Theory]
    [InlineData(new[] { "shotgun" }, 0)]
    [InlineData(new[] { "minigun", "shotgun" }, 3)]
    [InlineData(new[] { "assaultrifle", "machinegun", "rocketlauncher", "minigun" }, 4)]
    public void The_best_weapon_bought_sets_the_weapon_level(string[] completed, int level)
    {
        StartWith(completed);

        Assert.Equal(level, _world.Player.WeaponLevel);
    }

    [Fact]
    public void Applying_the_upgrades_again_changes_nothing_and_a_new_one_only_raises_the_level()
    {
        StartWith("segway");
        var stack = _world.Player.GetComponent<ResourceInventorySystem>()!;
        // 8.5 differs from the segway's own 8, so applying the same level again would be noticed
        // as a reset to 8.
        _world.Movement.MaxSpeed = 8.5f;

        _world.Player.ApplyUpgrades();
        Assert.Equal(8.5f, _world.Movement.MaxSpeed);

        // A lower ride bought later must leave level 1 alone; only the gravityboard added
        // afterwards raises it to 2 and sets the speed to 9.
        GameManager.Instance!.dataManager.characterUpgraderData.Value.completedUpgrades.Add("monowheel");
        _world.Player.ApplyUpgrades();
        Assert.Equal(1, _world.Player.MonowheelLevel);

        GameManager.Instance!.dataManager.characterUpgraderData.Value.completedUpgrades.Add("gravityboard");
        _world.Player.ApplyUpgrades();
        Assert.Equal((2, 9f), (_world.Player.MonowheelLevel, _world.Movement.MaxSpeed));
        Assert.Equal(new[] { "Gravityboard" }, ShownRides());
        Assert.Equal(20, stack.Capacity);
    }
}
