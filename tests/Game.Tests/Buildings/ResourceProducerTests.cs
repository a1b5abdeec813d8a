/*
 * Runs a ResourceProducer inside a simulated factory world and checks its pacing, stack limit,
 * power speed-up, saving and recovery. A test takes its world from World(), which records it so
 * that Dispose can tear it down, then steps until a condition holds and reads the producer's
 * public state. Measured intervals allow a few frames of slack, because a change is only seen at
 * the end of a step. The save tests read the stored text directly or seed a second world with what
 * the first one wrote.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Buildings;

public sealed class ResourceProducerTests : IDisposable
{
    /// <summary>
    /// Worlds that Dispose still has to tear down. A test that disposes one itself must also take
    /// it out of this list, or it is disposed twice.
    /// </summary>
    readonly List<FactoryWorld> _worlds = new();

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    /// <summary>
    /// The pairs are a storage key and its saved text. They go in with the constructor, so a
    /// producer made later finds them when it restores itself.
    /// </summary>
    FactoryWorld World(params (string, string)[] stored)
    {
        var world = new FactoryWorld(stored);
        _worlds.Add(world);
        return world;
    }

    /// <summary>
    /// Reads back the speed the producer gave its Animator: one over the seconds per item while it
    /// works, 0 while it stands still.
    /// </summary>
    static float Speed(ResourceProducer producer) => producer.GetComponent<Animator>()!.GetFloat(ResourceProducer.SpeedParameter);

    [Fact]
    public void Makes_one_item_per_production_time_after_half_a_second_until_the_stack_is_full()
    {
        var world = World();
        var producer = world.Producer(capacity: 3);
        world.Step();
        // Taken after the first step, so the start delay is measured from the point where the
        // producer is already running.
        float started = FactoryWorld.Now;

        var arrivals = new List<float>();
        int last = 0;
        // The condition doubles as a probe: on each check it notes the time at which the count has
        // risen, and it ends the run at three items.
        world.StepUntil(() =>
        {
            int count = producer.Inventory!.GetAll().Count;
            if (count > last) arrivals.Add(FactoryWorld.Now - started);
            last = count;
            return count == 3;
        });

        // 0.5 s start, then 0.3 s per item plus the frame in which the wait ends.
        Assert.InRange(arrivals[0], 0.8f - 0.001f, 0.8f + 2 * FactoryWorld.Frame);
        // Later items do not repeat the half-second start, so neighbouring arrivals lie about 0.3
        // s apart. The millisecond below allows for float rounding.
        for (int i = 1; i < arrivals.Count; i++)
            Assert.InRange(arrivals[i] - arrivals[i - 1], 0.3f - 0.001f, 0.3f + 2 * FactoryWorld.Frame);
        Assert.Equal(new[] { "Black", "Black", "Black" }, FactoryWorld.Names(producer.Inventory!));
        Assert.All(producer.Inventory!.GetAll(), item => Assert.True(item.IsPicked));
    }

    [Fact]
    public void A_new_item_sinks_below_the_production_point_while_it_is_made()
    {
        var world = World();
        var producer = world.Producer();
        world.StepUntil(() => producer.ItemInMaking != null);
        var item = producer.ItemInMaking!;

        Assert.Same(producer.ProductionPoint, item.Transform.Parent);
        float depth = 0f;
        // Samples the depth only while this item is still in making. Once it is handed over it has
        // a new parent, and its local position would no longer tell how far it sank.
        world.StepUntil(() =>
        {
            if (producer.ItemInMaking != item) return true;
            depth = item.Transform.LocalPosition.Y;
            return false;
        });

        Assert.Equal(ResourceProducer.SinkDepth, depth, 2);
        Assert.Same(producer.Inventory!.resourceContainer, item.Transform.Parent);
    }

    /// <summary>
    /// Each row gives whether the producer is powered, the bonuses and the expected seconds per
    /// item. The base time of 0.3 s is divided by the product of the usable bonuses: 2 and 3 give
    /// 0.3 / 6 = 0.05, while -2 and 2 give 0.3 / 2 = 0.15 because the negative one is skipped.
    /// </summary>
    public static TheoryData<bool, float[], float> PowerCases => new()
    {
        { false, new float[0], 0.3f },
        { false, new[] { 2f }, 0.3f },              // a producer that does not use power ignores supplies
        { true, new float[0], 0.3f },
        { true, new[] { 2f }, 0.15f },
        { true, new[] { 2f, 2f }, 0.075f },          // four times as fast
        { true, new[] { 2f, 3f }, 0.05f },
        { true, new[] { 0f }, 0.3f },                // a supply without a usable bonus changes nothing
        { true, new[] { -2f, 2f }, 0.15f },
        { true, new[] { float.NaN }, 0.3f },
    };

    [Theory]
    [MemberData(nameof(PowerCases))]
    public void Active_power_supplies_multiply_the_pace_of_a_powered_producer(bool powered, float[] bonuses, float itemSeconds)
    {
        var world = World();
        // The number of supplies already present goes into the name, so several supplies in one
        // row do not share one. They exist before the producer, so its first item already runs at
        // their pace.
        foreach (var bonus in bonuses) world.Supply(bonus, "power_" + world.Runtime.FindObjectsOfType<PowerSupply>().Count);
        var producer = world.Producer(powered: powered);
        world.StepUntil(() => producer.ItemInMaking != null);

        Assert.Equal(itemSeconds, producer.ItemDuration(), 4);
        // Speed is the inverse of the duration, for example 1 / 0.05 = 20, so the animation keeps
        // time with production.
        Assert.Equal(1f / itemSeconds, Speed(producer), 2);
        Assert.True(producer.ItemInMaking!.Transform.IsTweening());
    }

    [Fact]
    public void One_supply_of_bonus_two_makes_an_item_take_0_15_seconds_and_speed_about_6_67()
    {
        var world = World();
        world.Supply();
        var producer = world.Producer(powered: true, capacity: 4);
        // Timing from the first arrival to the second leaves the half-second start out. A capacity
        // of 4 keeps a full stack from holding up the second item.
        world.StepUntil(() => producer.Inventory!.GetAll().Count == 1);
        float first = FactoryWorld.Now;
        world.StepUntil(() => producer.Inventory!.GetAll().Count == 2);

        Assert.InRange(FactoryWorld.Now - first, 0.15f - 0.001f, 0.15f + 2 * FactoryWorld.Frame);
        Assert.Equal(6.67f, Speed(producer), 2);
    }

    [Fact]
    public void A_hidden_supply_does_not_count_and_a_new_one_counts_from_the_next_item_on()
    {
        var world = World();
        var hidden = world.Supply(2f, "power_hidden");
        // Hidden before the producer exists, so the first item must take the plain 0.3 s and not
        // 0.15 s.
        hidden.SceneObject.SetActive(false);
        var producer = world.Producer(powered: true, capacity: 10);
        world.StepUntil(() => producer.ItemInMaking != null);
        var first = producer.ItemInMaking;
        Assert.Equal(0.3f, producer.ItemDuration(), 4);

        world.Supply(2f, "power_new");
        Assert.Equal(1f / 0.3f, Speed(producer), 2);   // the item under way keeps its pace
        // Both conditions are needed: ItemInMaking can be null between two items, and that gap
        // also differs from the first item.
        world.StepUntil(() => producer.ItemInMaking != first && producer.ItemInMaking != null);

        Assert.Equal(1f / 0.15f, Speed(producer), 2);
    }

    [Fact]
    public void A_full_stack_stops_the_animation_and_taking_one_item_restarts_production_at_once()
    {
        var world = World();
        var producer = world.Producer(capacity: 2);
        world.StepUntil(() => producer.Inventory!.GetAll().Count == 2);
        world.Step();

        Assert.Equal(0f, Speed(producer));
        // One second is more than three item times, so a producer that had not stopped would show
        // a new item by now.
        world.StepSeconds(1f);
        Assert.Null(producer.ItemInMaking);
        Assert.Equal(2, producer.Inventory!.GetAll().Count);

        FactoryWorld.TakeOne(producer.Inventory!, world.Black);
        // A single step is enough, so the half-second start delay does not apply again when room
        // appears in a full stack.
        world.Step();

        Assert.NotNull(producer.ItemInMaking);
        Assert.Equal(1f / 0.3f, Speed(producer), 2);
    }

    [Fact]
    public void An_item_that_finds_its_stack_filled_by_someone_else_waits_for_room_instead_of_vanishing()
    {
        var world = World();
        // With room for one, a single foreign item fills the stack while the producer's own is
        // still being made.
        var producer = world.Producer(capacity: 1);
        world.StepUntil(() => producer.ItemInMaking != null);
        var made = producer.ItemInMaking!;
        world.Fill(producer.Inventory!, world.White);   // filled meanwhile by a carrier
        // Outlasts the 0.3 s of making, so the item is finished and only waiting for room; the
        // animation stands still meanwhile.
        world.StepSeconds(1f);

        Assert.Same(made, producer.ItemInMaking);
        Assert.False(made.IsDestroyed);
        Assert.Equal(0f, Speed(producer));

        FactoryWorld.TakeOne(producer.Inventory!, world.White);
        world.Step(2);

        // Single also proves that the waiting item is the only one in the stack once the white one
        // has gone.
        Assert.Same(made, producer.Inventory!.GetAll().Single());
    }

    [Fact]
    public void A_stack_of_five_at_level_one_holds_six_after_an_upgrade_and_the_level_is_saved()
    {
        var world = World();
        var producer = world.Producer(capacity: 5);
        world.Step();
        Assert.Equal((1, 5), (producer.level, producer.Inventory!.Capacity));

        producer.UpgradeBuilding();

        Assert.Equal((2, 6), (producer.level, producer.Inventory!.Capacity));
        // No step lies between the upgrade and this check, so the level has to be written during
        // UpgradeBuilding itself and not by a timed save.
        Assert.Contains("""{"siteID":"producer_01","level":2}""", world.StoredText(BuildingData.Key));
        world.StepUntil(() => producer.Inventory!.GetAll().Count == 6);
        // Production gets another second to overshoot, which shows that the raised capacity of 6
        // is still a hard limit.
        world.StepSeconds(1f);
        Assert.Equal(6, producer.Inventory!.GetAll().Count);
    }

    [Fact]
    public void The_stack_is_saved_every_two_seconds_and_comes_back_after_a_restart_with_its_level()
    {
        var first = World();
        var producer = first.Producer(capacity: 5, kind: first.Diamond);
        first.Step();
        producer.UpgradeBuilding();
        first.StepUntil(() => producer.Inventory!.GetAll().Count == 4);
        // The stack is written on a timer and not when an item arrives, so the test has to wait
        // until the record mentions the kind.
        first.StepUntil(() => first.StoredText(ResourceProducerData.Key).Contains("Diamond"));
        string saved = first.StoredText(ResourceProducerData.Key);
        string levels = first.StoredText(BuildingData.Key);
        // The record is a snapshot of the moment of its last write; later items are not in it yet.
        int items = saved.Split("Diamond").Length - 1;
        // Splitting at the name yields one part more than it has occurrences, hence the minus one.
        // The live stack is only an upper bound, as it may have grown since the write.
        Assert.InRange(items, 1, producer.Inventory!.GetAll().Count);
        first.Dispose();
        // Already disposed above, so it must leave the list before the test's own Dispose runs
        // through it.
        _worlds.Remove(first);

        // Both records are needed: the first brings back the items, the second the level, without
        // which the capacity would be 5 and not 6.
        var second = World((ResourceProducerData.Key, saved), (BuildingData.Key, levels));
        var restored = second.Producer(capacity: 5, kind: second.Diamond);
        second.Step();

        Assert.Equal((2, 6), (restored.level, restored.Inventory!.Capacity));
        Assert.Equal(Enumerable.Repeat("Diamond", items), FactoryWorld.Names(restored.Inventory!));
        Assert.All(restored.Inventory!.GetAll(), item => Assert.True(item.IsPicked && !item.canWorkerPick));

        // Unlike a converter's, restored items fly from the production point into their slots.
        var firstItem = restored.Inventory!.GetAll()[0];
        var cell = restored.Inventory.CellPosition(new Int3(0, 0, 0));
        // After one step the item already counts as stacked but is still on its way; a second
        // later it rests exactly in its cell.
        Assert.NotEqual(cell, firstItem.Transform.LocalPosition);
        second.StepSeconds(1f);
        Assert.Equal(cell, firstItem.Transform.LocalPosition);
    }

    [Fact]
    public void The_save_writes_what_the_stack_holds_in_stack_order_and_nothing_earlier_than_two_seconds()
    {
        var world = World();
        var producer = world.Producer(capacity: 2);
        world.Step();
        // Two items fill the stack of two before the producer has made any, so the saved text
        // holds just these and can be compared whole.
        world.Fill(producer.Inventory!, world.White, world.Diamond);
        world.StepSeconds(1.9f);
        Assert.DoesNotContain("producer_01", world.StoredText(ResourceProducerData.Key));

        // Together with the 1.9 s before, this makes 2.05 s, just past the first timed save.
        world.StepSeconds(0.15f);

        Assert.Equal("""{"states":[{"siteID":"producer_01","resources":["White","Diamond"]}]}""", world.StoredText(ResourceProducerData.Key));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pausing_or_quitting_saves_the_stack_at_once_so_items_just_taken_do_not_come_back(bool quit)
    {
        var world = World();
        var producer = world.Producer(capacity: 3);
        world.StepUntil(() => producer.Inventory!.GetAll().Count == 3);
        // Longer than the save interval, so a record with all three items is certain to exist
        // before one is taken.
        world.StepSeconds(2.1f);
        Assert.Contains("""["Black","Black","Black"]""", world.StoredText(ResourceProducerData.Key));
        FactoryWorld.TakeOne(producer.Inventory!, world.Black);
        // One step is too short for a replacement to be finished, so exactly two items are left to
        // save.
        world.Step();

        if (quit) world.Runtime.Quit();
        else world.Runtime.Pause(true);

        // The closing bracket right after the second name rules out a third item, so the old
        // record cannot pass.
        Assert.Contains("""["Black","Black"]}""", world.StoredText(ResourceProducerData.Key));
    }

    [Fact]
    public void A_saved_name_of_no_kind_comes_back_as_black()
    {
        var world = World((ResourceProducerData.Key, """{"states":[{"siteID":"producer_01","resources":["White","Gold"]}]}"""));
        // The producer makes White, so the Black that replaces the unknown name is a fixed
        // fallback and not the producer's own kind.
        var producer = world.Producer(capacity: 5, kind: world.White);
        world.Step();

        Assert.Equal(new[] { "White", "Black" }, FactoryWorld.Names(producer.Inventory!));
        Assert.Contains(world.Game.Logs.Entries, e => e.Message.Contains("'Gold'"));
    }

    /// <summary>
    /// NaN needs its own row because every ordering comparison with it is false; a check for zero
    /// or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_production_time_that_is_no_positive_number_falls_back_to_0_3_seconds(float seconds)
    {
        var world = World();
        var producer = world.Producer(productionTime: seconds);
        world.StepUntil(() => producer.ItemInMaking != null);

        Assert.Equal(0.3f, producer.ItemDuration(), 4);
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("production time"));
    }

    [Fact]
    public void A_producer_without_a_stack_or_kind_says_so_and_makes_nothing()
    {
        var world = World();
        var noStack = world.Producer("no_stack");
        // Cleared after creation but before the first step, so the producer meets the gap when it
        // begins to run.
        noStack.Inventory = null;
        var noKind = world.Producer("no_kind");
        noKind.Resource = null;
        // Well beyond the 0.8 s in which a working producer finishes its first item, so an empty
        // result is not just a matter of waiting.
        world.StepSeconds(2f);

        Assert.Null(noStack.ItemInMaking);
        Assert.Empty(noKind.Inventory!.GetAll());
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'no_stack'"));
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'no_kind'"));
    }

    [Fact]
    public void A_producer_hidden_and_shown_again_goes_on_producing_and_drops_the_half_made_item()
    {
        var world = World();
        var producer = world.Producer(capacity: 5);
        world.StepUntil(() => producer.ItemInMaking != null);
        var halfMade = producer.ItemInMaking!;

        producer.SceneObject.SetActive(false);
        world.Step();
        Assert.True(TemplatePool.IsIdle(halfMade.SceneObject));   // gone from the world, back in its pool
        producer.SceneObject.SetActive(true);
        // Leaves time for a complete new start, 0.5 s of delay and 0.3 s of making, in case
        // nothing of the earlier progress is kept.
        world.StepSeconds(1f);

        Assert.NotEmpty(producer.Inventory!.GetAll());
    }

    [Fact]
    public void A_producer_switched_off_and_on_keeps_the_item_it_is_making()
    {
        var world = World();
        var producer = world.Producer(capacity: 5);
        world.StepUntil(() => producer.ItemInMaking != null);
        var item = producer.ItemInMaking!;

        // Only the component is switched off while its object stays active, and unlike hiding the
        // object this must not give the item up.
        producer.Enabled = false;
        world.Step();
        producer.Enabled = true;
        world.StepUntil(() => producer.ItemInMaking != item);

        Assert.False(item.IsDestroyed);
        // The stack holds this very item and no other, so making was resumed and not begun again
        // with a new one.
        Assert.Same(item, producer.Inventory!.GetAll().Single());
    }
}
