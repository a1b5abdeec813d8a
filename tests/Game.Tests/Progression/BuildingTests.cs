/*
 * Tests a building's level and price, and the data its popup is given. The price comes from a
 * static calculation, while the level is looked up in the stored data by site id on the first
 * frame after the building is made. That order matters: data is stored before StartGame, and the
 * site id is set before the first Step. Upgrading raises the level and writes it back under the
 * same id.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

public sealed class BuildingTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The price is baseCost x rate^(level - 1), rounded to the nearest whole number: 100 x 1.3 x
    /// 1.3 = 169 at level 3. Results too large for an int stop at int.MaxValue instead of wrapping
    /// round, and a rate below 1 makes the price fall, as in 100 x 0.5 x 0.5 = 25.
    /// </summary>
    [Theory]
    [InlineData(100, 1.3f, 1, 100)]
    [InlineData(100, 1.3f, 2, 130)]
    [InlineData(100, 1.3f, 3, 169)]
    [InlineData(5, 1.5f, 2, 8)]       // 7.5: halves go to the even neighbour
    [InlineData(3, 1.5f, 2, 4)]       // 4.5
    [InlineData(150, 1.3f, 3, 254)]   // 253.5 exactly, though 1.3 is not exact as a float
    [InlineData(15, 1.3f, 2, 20)]     // 19.5
    [InlineData(50, 1.3f, 3, 84)]     // 84.5
    [InlineData(120, 1.3f, 14, 3635)] // 3634.5013: float powers of 1.3 drift below it
    [InlineData(100, 1.3f, 0, 100)]   // a level below 1 prices as level 1
    [InlineData(100, 2f, 40, int.MaxValue)]
    [InlineData(100, 1.3f, 5000, int.MaxValue)]
    [InlineData(100, 0.5f, 3, 25)]
    public void The_upgrade_price_grows_by_the_rate_per_level(int baseCost, float rate, int level, int price)
    {
        Assert.Equal(price, Building.UpgradePriceAt(baseCost, rate, level));
    }

    [Fact]
    public void A_building_reads_its_level_by_the_site_id_set_after_its_copy_was_made_and_upgrades_keep_it()
    {
        _game.Stored(BuildingData.Key, """{"states":[{"siteID":"cs_a","level":2}]}""");
        _game.StartGame();
        var template = _game.Runtime.Assets.Load<BuildingConfig>("Buildings/DepotConfig")!.template!;

        var building = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!.GetComponent<Building>()!;
        // The copy exists before it has an id, so the level must not be looked up during
        // Instantiate; the step below is when it is read.
        building.constructionSiteID = "cs_a";
        _game.Host.Step();

        Assert.Equal(2, building.level);
        Assert.Equal(130, building.UpgradePrice);

        // Raises the level directly. No money is added in this test, so paying is left to the
        // caller.
        building.UpgradeBuilding();

        Assert.Equal(3, building.level);
        Assert.Equal(169, building.UpgradePrice);
        // Compares the whole text, so the entry must be updated in place; a second one for the
        // same site would fail.
        Assert.Equal("""{"states":[{"siteID":"cs_a","level":3}]}""", _game.StoredText(BuildingData.Key));
    }

    [Fact]
    public void A_building_never_upgraded_is_level_one()
    {
        _game.StartGame();
        var building = new SceneObject(_game.Runtime, "Shed").AddComponent<Building>();
        // No data is stored for this id, which is the case of a newly built site.
        building.constructionSiteID = "cs_new";
        _game.Host.Step();

        Assert.Equal(1, building.level);
    }

    [Fact]
    public void The_popup_keeps_its_building_and_stacks_and_an_absent_list_is_empty()
    {
        _game.StartGame();
        var building = new SceneObject(_game.Runtime, "Shed").AddComponent<Building>();
        var stack = new SceneObject(_game.Runtime, "Shelf").AddComponent<ResourceInventorySystem>();
        var popup = new SceneObject(_game.Runtime, "Popup").AddComponent<BuildingPopup>();

        popup.Setup(building, new List<ResourceInventorySystem> { stack });
        Assert.Same(building, popup.building);
        Assert.Same(stack, Assert.Single(popup.inventories));

        // Null must replace the earlier list with an empty one, neither keeping the old stack nor
        // leaving a null for readers to meet.
        popup.Setup(building, null);
        Assert.Empty(popup.inventories);
    }
}
