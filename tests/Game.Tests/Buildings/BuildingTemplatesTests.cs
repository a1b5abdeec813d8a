/*
 * Places building templates from the content folder in a running game and checks what the content
 * wires into them: item kinds, stacks, relocators, labels and shapes. xUnit builds a new instance
 * of the class for each test, so a test gets its own started FactoryWorld, which Dispose releases
 * afterwards. A test loads a template by path, mostly through Place, steps some frames so that the
 * components start and work, and then reads their public state.
 */
using System.Numerics;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Buildings;

/// <summary>The building templates of the game's content, placed in a started game as a site would place them.</summary>
public sealed class BuildingTemplatesTests : IDisposable
{
    readonly FactoryWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A missing asset or a missing component of type T fails the test here, so callers can use the
    /// result without a null check.
    /// </summary>
    T Place<T>(string path, Vector3 position) where T : class
    {
        var template = _world.Runtime.Assets.Load<Template>(path);
        Assert.NotNull(template);
        var placed = template.Instantiate<T>(position, Quaternion.Identity);
        Assert.NotNull(placed);
        return placed;
    }

    [Fact]
    public void The_white_producer_fills_its_shelf_faster_beside_a_power_plant()
    {
        var producer = Place<ResourceProducer>("Buildings/WhiteProducer", Vector3.Zero);
        _world.Step();
        Assert.True(producer.upgradeSpeedWithPower);
        // Read while no power supply exists, to fix the base duration that the supply then halves:
        // 0.3 s becomes 0.15 s.
        Assert.Equal(0.3f, producer.ItemDuration(), 4);

        Place<PowerSupply>("Buildings/PowerSupply", new Vector3(10, 0, 0));
        _world.StepSeconds(1.2f);   // not yet full: eight slots

        Assert.Equal(0.15f, producer.ItemDuration(), 4);
        // The animation speed is the reciprocal of the item duration: 1 / 0.15 is about 6.67.
        Assert.Equal(1f / 0.15f, producer.animator!.GetFloat(ResourceProducer.SpeedParameter), 2);
        Assert.NotEmpty(producer.Inventory!.GetAll());
        Assert.All(producer.Inventory!.GetAll(), item => Assert.Equal("White", item.KindName));
        Assert.Equal(ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors, producer.Relocator!.InteractionType);
        Assert.Same(producer.Inventory, producer.Relocator.Inventory);
    }

    [Fact]
    public void The_diamond_press_turns_black_into_diamond()
    {
        var converter = Place<ResourceConverter>("Buildings/DiamondConverter", new Vector3(0, 0, 10));
        _world.Step();
        _world.Fill(converter.InputInventory!, _world.Black);

        // At level 1 a conversion of the default 3 s takes 3 x 0.95 = 2.85 s, so 3.2 s leaves
        // slack for the frames in which the cycle starts and delivers.
        _world.StepSeconds(3.2f);

        Assert.Equal(new[] { "Diamond" }, FactoryWorld.Names(converter.OutputInventory!));
        Assert.Empty(converter.InputInventory!.GetAll());
        Assert.Equal("Black", converter.InputRelocator!.Resource!.resourceName);
        Assert.Equal("Diamond", converter.OutputRelocator!.Resource!.resourceName);
        Assert.Equal(2, converter.ProductionPoints.Length);
    }

    [Fact]
    public void The_battery_shows_its_sign_until_white_items_charge_it_and_its_pins_fill()
    {
        var battery = Place<Battery>("Buildings/Battery", new Vector3(-10, 0, 0));
        _world.Step();
        Assert.True(battery.noEnergy!.ActiveSelf);

        _world.Fill(battery.myInventory!, _world.White, _world.White);
        battery.Refill();
        _world.StepSeconds(0.4f);

        Assert.Equal(100, battery.charge);
        Assert.False(battery.noEnergy.ActiveSelf);
        // Two white items bring the charge to 100, which lights the first two of the four pins in
        // array order.
        Assert.Equal(new[] { true, true, false, false }, battery.batteryPieces.Select(p => p!.ActiveSelf));
    }

    [Fact]
    public void The_tech_lab_dropped_from_above_shows_its_buggy_once_it_lands()
    {
        var lab = Place<TechLab>("Buildings/TechLab", new Vector3(0, 15, -10));
        _world.Step();
        Assert.False(lab.car!.ActiveSelf);

        // Only the position changes between the two checks, so it is the lab's height that decides
        // whether the car shows: hidden at y 15, shown at y 0.
        lab.Transform.Position = new Vector3(0, 0, -10);
        _world.Step();

        Assert.True(lab.car.ActiveSelf);
    }

    [Theory]
    [InlineData("Buildings/WhiteProducerConfig", "White Producer")]
    [InlineData("Buildings/DiamondConverterConfig", "Diamond Press")]
    [InlineData("Buildings/PowerSupplyConfig", "Power Plant")]
    [InlineData("Buildings/BatteryConfig", "Battery")]
    [InlineData("Buildings/TechLabConfig", "Tech Lab")]
    public void Every_building_configuration_raises_a_building_drawn_from_shapes_under_its_name(string path, string name)
    {
        var config = _world.Runtime.Assets.Load<BuildingConfig>(path);
        Assert.NotNull(config);
        Assert.Equal(name, config.buildingName);

        var root = config.template!.Instantiate(new Vector3(0, 0, 30), Quaternion.Identity)!;

        Assert.Equal(name, root.GetComponentInChildren<Stackyard.Engine.Ui.Text>()?.text);
        // Inactive renderers are counted too, because a building may hide parts at first, as the
        // lab does with its car.
        Assert.True(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count >= 3);
        var building = root.GetComponent<Building>();
        // Some roots may carry no Building component, and for those the check is skipped. Where
        // there is one, it must point to the very instance loaded above, not to an equal copy.
        if (building != null) Assert.Same(config, building.config);
    }
}
