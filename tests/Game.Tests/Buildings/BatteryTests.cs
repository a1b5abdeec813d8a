/*
 * Checks the railway battery, which turns white items in its stack into charge and shows with pins
 * how full the stack is. Make builds a battery with its stack, pins and empty sign, and most tests
 * then step once so that it starts before items go in. Charging is tested by calling Refill or by
 * playing the wagon's part in RunWagon. An item gives its charge first and leaves the stack only
 * at a later refill, which removeAfter keeps track of. Pins are polled at an interval, so those
 * tests step the clock.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Buildings;

public sealed class BatteryTests : IDisposable
{
    readonly FactoryWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The battery has not started when this returns. Tests can still change it, for example take
    /// its stack away, before the first step.
    /// </summary>
    Battery Make(int capacity = 10, int pins = 4)
    {
        var stack = _world.Stack("Battery Stack", capacity);
        var obj = new SceneObject(_world.Runtime, "Battery");
        var battery = obj.AddComponent<Battery>();
        battery.railwayID = "rail_01";
        battery.myInventory = stack;
        battery.noEnergy = new SceneObject(_world.Runtime, "No Energy");
        for (int i = 0; i < pins; i++) battery.batteryPieces.Add(new SceneObject(_world.Runtime, $"Pin {i}"));
        return battery;
    }

    /// <summary>What the railway's wagon does: refill when empty, else spend one unit per step.</summary>
    static int RunWagon(Battery battery, FactoryWorld world)
    {
        int steps = 0;
        // The limit ends the loop if the charge never runs out, so a broken battery fails the step
        // count instead of hanging.
        for (int guard = 0; guard < 10_000; guard++)
        {
            if (battery.charge <= 0)
            {
                battery.Refill();
                world.Step();   // a used item leaves at the end of the frame
                // Still empty after a refill means that no usable item is left, which is the
                // normal end of the run.
                if (battery.charge <= 0) return steps;
            }
            // A successful refill falls through to here, so the same pass already spends a unit.
            // Three items of 100 therefore give exactly 300 steps.
            battery.charge--;
            steps++;
        }
        return steps;
    }

    [Fact]
    public void Three_white_items_give_300_wagon_steps_and_then_the_battery_is_empty()
    {
        var battery = Make();
        _world.Step();
        _world.Fill(battery.myInventory!, _world.White, _world.White, _world.White);

        int steps = RunWagon(battery, _world);

        Assert.Equal(300, steps);
        Assert.Empty(battery.myInventory!.GetAll());
        Assert.True(battery.noEnergy!.ActiveSelf);
        Assert.False(battery.removeAfter);
    }

    [Fact]
    public void The_item_that_gives_the_charge_stays_until_the_next_refill()
    {
        var battery = Make();
        _world.Step();
        _world.Fill(battery.myInventory!, _world.White);

        battery.Refill();
        // One white item gives 100 at once but is only marked for removal, so the stack still
        // holds it.
        Assert.Equal((100, true, false), (battery.charge, battery.removeAfter, battery.noEnergy!.ActiveSelf));
        Assert.Single(battery.myInventory!.GetAll());

        // Spends the charge by hand, because Refill acts only on an empty battery.
        battery.charge = 0;
        battery.Refill();

        // This refill takes the marked item away first, then finds nothing else to use, so the
        // mark is cleared and the empty sign shows.
        Assert.Equal((0, false, true), (battery.charge, battery.removeAfter, battery.noEnergy!.ActiveSelf));
        Assert.Empty(battery.myInventory!.GetAll());
    }

    [Fact]
    public void A_battery_with_charge_left_ignores_a_refill()
    {
        var battery = Make();
        _world.Step();
        _world.Fill(battery.myInventory!, _world.White, _world.White);
        battery.Refill();
        // A single unit left is enough to refuse. The first item is already marked, so a refill
        // that went ahead would take it and leave one.
        battery.charge = 1;

        battery.Refill();

        Assert.Equal((1, 2), (battery.charge, battery.myInventory!.GetAll().Count));
    }

    [Fact]
    public void Items_of_other_kinds_never_charge_the_battery()
    {
        var battery = Make();
        _world.Step();
        _world.Fill(battery.myInventory!, _world.Black, _world.Diamond);

        battery.Refill();

        // Neither item is used or marked, and the battery reports itself empty although its stack
        // is not.
        Assert.Equal((0, false, true), (battery.charge, battery.removeAfter, battery.noEnergy!.ActiveSelf));
        Assert.Equal(2, battery.myInventory!.GetAll().Count);
    }

    [Fact]
    public void White_items_placed_before_the_first_frame_charge_the_battery_at_once()
    {
        var battery = Make();
        // Nothing has run a frame yet, so the stack has to be set up by hand before it can take
        // items.
        battery.myInventory!.SetupInventory();   // a stack filled by the scene before the battery starts
        _world.Fill(battery.myInventory!, _world.White);

        _world.Step();

        // No Refill was called here: the battery charged itself in its first frame.
        Assert.Equal((100, false), (battery.charge, battery.noEnergy!.ActiveSelf));
    }

    [Fact]
    public void A_marked_item_taken_away_by_someone_else_does_not_cost_the_next_item_its_charge()
    {
        var battery = Make();
        _world.Step();
        _world.Fill(battery.myInventory!, _world.White);
        battery.Refill();
        // Takes the item that Refill has just marked, so the mark now stands for something no
        // longer in the stack.
        FactoryWorld.TakeOne(battery.myInventory!, _world.White);
        battery.charge = 0;
        battery.Refill();
        Assert.Equal((0, false), (battery.charge, battery.removeAfter));

        _world.Fill(battery.myInventory!, _world.White);
        battery.Refill();

        // If the old mark had survived, this refill would have removed the new item as already
        // used. Instead the item gives 100 and stays.
        Assert.Equal((100, true), (battery.charge, battery.removeAfter));
        Assert.Single(battery.myInventory!.GetAll());
    }

    [Theory]
    [InlineData(4, 10, 5, new[] { true, true, false, false })]
    [InlineData(4, 10, 0, new[] { false, false, false, false })]
    [InlineData(4, 10, 10, new[] { true, true, true, true })]
    [InlineData(4, 10, 2, new[] { false, false, false, false })]
    [InlineData(3, 9, 3, new[] { true, false, false })]
    [InlineData(3, 9, 6, new[] { true, true, false })]
    [InlineData(1, 1, 1, new[] { true })]
    public void Pin_i_of_n_shows_once_the_stack_is_at_least_i_plus_one_over_n_full(int pins, int capacity, int items, bool[] shown)
    {
        var battery = Make(capacity, pins);
        _world.Step();
        // Other kinds count for the pins as well.
        for (int i = 0; i < items; i++) _world.Fill(battery.myInventory!, i % 2 == 0 ? _world.White : _world.Black);

        // Slightly longer than one interval, so at least one look at the stack falls inside it.
        _world.StepSeconds(Stackyard.Game.Rails.Battery.PinInterval + 0.02f);

        Assert.Equal(shown, battery.batteryPieces.Select(p => p!.ActiveSelf).ToArray());
    }

    [Fact]
    public void A_battery_hidden_and_shown_again_follows_its_stack_again()
    {
        var battery = Make(capacity: 4, pins: 4);
        _world.Step();
        battery.SceneObject.SetActive(false);
        _world.Fill(battery.myInventory!, _world.Black, _world.Black);
        _world.StepSeconds(1f);
        battery.SceneObject.SetActive(true);
        // No frame runs after the battery is shown again, so the pins must be brought up to date
        // at once: two of four slots show two pins.
        Assert.Equal(new[] { true, true, false, false }, battery.batteryPieces.Select(p => p!.ActiveSelf));
    }

    [Fact]
    public void The_pins_follow_the_stack_every_0_3_seconds()
    {
        var battery = Make(capacity: 4, pins: 4);
        _world.Step();
        _world.Fill(battery.myInventory!, _world.Black, _world.Black);
        _world.StepSeconds(Stackyard.Game.Rails.Battery.PinInterval + 0.02f);
        Assert.Equal(new[] { true, true, false, false }, battery.batteryPieces.Select(p => p!.ActiveSelf));

        FactoryWorld.TakeOne(battery.myInventory!, _world.Black);
        _world.Step();
        // One frame is shorter than the interval, so the second pin still shows the old count of
        // two.
        Assert.True(battery.batteryPieces[1]!.ActiveSelf);   // not yet looked at again
        _world.StepSeconds(Stackyard.Game.Rails.Battery.PinInterval);

        Assert.Equal(new[] { true, false, false, false }, battery.batteryPieces.Select(p => p!.ActiveSelf));
    }

    [Fact]
    public void A_stack_without_slots_shows_no_pins_and_a_battery_without_a_stack_stays_empty()
    {
        var battery = Make(capacity: 0, pins: 2);
        var bare = Make();
        // Taken away before the first step, so the battery starts without a stack.
        bare.myInventory = null;
        _world.StepSeconds(1f);

        // No slots must count as empty; dividing zero items by zero slots would not give a usable
        // fraction.
        Assert.Equal(0f, battery.FillFraction());
        Assert.All(battery.batteryPieces, p => Assert.False(p!.ActiveSelf));
        bare.Refill();
        Assert.Equal(0, bare.charge);
        Assert.True(bare.noEnergy!.ActiveSelf);
        // The battery has run for a second and been refilled by hand, yet the missing stack is
        // logged only once, with the railway's ID.
        Assert.Single(_world.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("rail_01") && e.Message.Contains("no stack"));
    }
}
