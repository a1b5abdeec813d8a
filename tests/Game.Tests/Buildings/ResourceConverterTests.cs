/*
 * Checks the cycle of ResourceConverter in simulated time: an input item leaves its stack, travels
 * along the production points, is replaced by an output item and ends in the output stack. The
 * tests build a converter in code, step once so that it starts, fill its stacks, and then step
 * until ItemInTransit or a stack count shows the moment they want. Frames last 0.01 s, so times
 * are compared with a tolerance of a few frames. Saving is checked through the stored JSON text,
 * and a restart is played by passing the text saved by one world to a second one.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Buildings;

public sealed class ResourceConverterTests : IDisposable
{
    /// <summary>
    /// The restart test runs two worlds, so they are collected here and disposed of together after
    /// the test.
    /// </summary>
    readonly List<FactoryWorld> _worlds = new();

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    FactoryWorld World(params (string, string)[] stored)
    {
        var world = new FactoryWorld(stored);
        _worlds.Add(world);
        return world;
    }

    /// <summary>
    /// In the text after the level, the first two of the three closing braces end the inserted
    /// value and the third is JSON: level 2 gives "level":2}]}.
    /// </summary>
    static (string, string) Level(string siteID, int level) =>
        (BuildingData.Key, $$"""{"states":[{"siteID":"{{siteID}}","level":{{level}}}]}""");

    /// <summary>
    /// Reads the flag on the Animator itself, not the converter's own state, so that tests can
    /// check the two separately.
    /// </summary>
    static bool Animating(ResourceConverter converter) => converter.GetComponent<Animator>()!.GetBool(ResourceConverter.WorkingParameter);

    /// <summary>
    /// Level 1 already carries one factor of 0.95: 3 s becomes 2.85 s at level 1, 2.7075 s at level
    /// 2 and about 2.572 s at level 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3f * 0.95f)]
    [InlineData(2, 2, 2.7075f)]
    [InlineData(3, 3, 3f * 0.95f * 0.95f * 0.95f)]
    [InlineData(0, 1, 3f * 0.95f)]   // levels start at 1: a saved 0 is brought up to it as the record is read
    public void A_conversion_takes_the_duration_times_0_95_to_the_level(int saved, int level, float seconds)
    {
        var world = World(Level("converter_01", saved));
        var converter = world.Converter();
        world.Step();

        Assert.Equal(level, converter.level);
        Assert.Equal(seconds, converter.ConversionTime(), 4);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void An_item_spends_an_equal_share_of_the_conversion_on_each_leg_of_its_path(int points, int level)
    {
        var world = World(Level("converter_01", level));
        var converter = world.Converter(points: points);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black);
        // The path has one leg more than it has points, the last one leading to the output point.
        // Three points at level 1 give 2.85 / 4 = 0.7125 s a leg.
        float leg = converter.ConversionTime() / (points + 1);

        Assert.True(world.StepUntil(() => converter.ItemInTransit != null));
        float start = FactoryWorld.Now;
        // Kept in a variable because ItemInTransit changes to the output item at the swap, while
        // the test still has to follow the input and see it destroyed.
        var input = converter.ItemInTransit!;
        // Holds one time per leg: the arrivals at the production points, then the delivery. Two
        // points at level 1 give about 0.95, 1.9 and 2.85 s. The upper bound below grows by one
        // frame with each leg, as rounding up to whole frames can add up along the path.
        var arrivals = new List<float>();
        foreach (var point in converter.ProductionPoints)
        {
            // Also stops once the input is destroyed, so a point that was missed does not cost the
            // full frame limit. A wrong arrival time is then caught by the range check below.
            world.StepUntil(() => input.IsDestroyed || Vector3.Distance(input.Transform.Position, point!.Position) < 1e-3f);
            arrivals.Add(FactoryWorld.Now - start);
            Assert.True(Rotations.Angle(input.Transform.Rotation, point!.Rotation) < 0.5f);
        }
        world.StepUntil(() => converter.ItemInTransit != input);
        var output = converter.ItemInTransit!;
        Assert.Equal("White", output.KindName);
        Assert.True(output.IsPicked);
        world.StepUntil(() => converter.OutputInventory!.GetAll().Count == 1);
        arrivals.Add(FactoryWorld.Now - start);

        // A move reaches its point in the frame before the wait that spans it ends.
        for (int i = 0; i < arrivals.Count; i++)
            Assert.InRange(arrivals[i], leg * (i + 1) - FactoryWorld.Frame - 0.001f, leg * (i + 1) + (i + 2) * FactoryWorld.Frame);
        Assert.Same(output, converter.OutputInventory!.GetAll().Single());
        Assert.True(input.IsDestroyed);
    }

    [Fact]
    public void With_two_points_at_level_one_each_leg_takes_0_95_seconds()
    {
        var world = World();
        var converter = world.Converter(points: 2);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        var input = converter.ItemInTransit!;
        float start = FactoryWorld.Now;

        // One frame short of the leg, at 0.94 s, the move has already ended while the wait has
        // not. Stepping a further 0.95 s keeps that offset, so the second point is checked at 1.89
        // s.
        world.StepSeconds(0.95f - FactoryWorld.Frame);
        Assert.Equal(converter.ProductionPoints[0]!.Position, input.Transform.Position, new VectorNear(1e-4f));
        world.StepSeconds(0.95f);
        Assert.Equal(converter.ProductionPoints[1]!.Position, input.Transform.Position, new VectorNear(1e-4f));
        // This frame reaches 1.9 s, where the second wait ends and the input is swapped for the
        // output item.
        world.Step();
        var output = converter.ItemInTransit!;
        Assert.NotSame(input, output);
        Assert.True(input.IsDestroyed);
        // The tolerance is wider here because the new item may already have moved for a frame: one
        // unit in 0.95 s is about 0.0105 per frame at even speed.
        Assert.Equal(converter.ProductionPoints[1]!.Position, output.Transform.Position, new VectorNear(0.02f));
        world.StepSeconds(0.95f - FactoryWorld.Frame);

        Assert.Equal(converter.OutputPoint!.Position, output.Transform.Position, new VectorNear(1e-4f));
        // At 2.84 s the item lies at the output point but is not yet in the stack; the next frame,
        // at 2.85 s, delivers it.
        Assert.Empty(converter.OutputInventory!.GetAll());
        world.Step();
        Assert.Same(output, converter.OutputInventory!.GetAll().Single());
        Assert.InRange(FactoryWorld.Now - start, 2.85f - 0.001f, 2.85f + 0.001f);
    }

    [Fact]
    public void One_input_item_gives_one_output_item_and_the_input_closes_its_gap()
    {
        var world = World();
        var converter = world.Converter(inputCapacity: 5, outputCapacity: 5);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Diamond, world.Black);

        // Time for two conversions of 2.85 s and a little slack, 5.9 s in all. The diamond between
        // the two blacks must be passed over.
        world.StepSeconds(3f * 0.95f * 2 + 0.2f);

        Assert.Equal(new[] { "Diamond" }, FactoryWorld.Names(converter.InputInventory!));
        Assert.Equal(new[] { "White", "White" }, FactoryWorld.Names(converter.OutputInventory!));
        // Longer than one more conversion, so a converter that accepted the diamond would show it
        // by now.
        world.StepSeconds(3f);
        Assert.Equal(new[] { "Diamond" }, FactoryWorld.Names(converter.InputInventory!));   // not its kind
        Assert.Equal(2, converter.OutputInventory!.GetAll().Count);
        // The diamond was placed second and has to sink to the bottom slot once the blacks are
        // gone.
        Assert.Equal(Vector3.Zero, converter.InputInventory!.GetAll()[0].Transform.LocalPosition);
    }

    [Fact]
    public void The_animation_runs_through_back_to_back_conversions_and_stops_when_input_runs_out()
    {
        var world = World();
        var converter = world.Converter();
        world.Step();
        Assert.False(Animating(converter));
        world.Fill(converter.InputInventory!, world.Black, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        Assert.True(Animating(converter));

        // The condition doubles as a probe: it records isWorking whenever StepUntil evaluates it,
        // so the last entry belongs to the check that sees the second delivery.
        var seen = new List<bool>();
        world.StepUntil(() =>
        {
            seen.Add(converter.isWorking);
            return converter.OutputInventory!.GetAll().Count == 2;
        });
        // On from the first conversion through the second; the check that starts the next cycle, in the frame
        // of the last delivery, finds no input and switches it off.
        Assert.All(seen.Take(seen.Count - 1), Assert.True);
        Assert.False(seen[^1]);

        Assert.False(Animating(converter));
        Assert.False(converter.IsWorking);
    }

    [Fact]
    public void A_full_output_stack_stops_after_the_current_item_and_resumes_when_one_is_taken()
    {
        var world = World();
        var converter = world.Converter(outputCapacity: 2);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black, world.Black, world.Black);
        world.StepUntil(() => converter.OutputInventory!.GetAll().Count == 2);

        Assert.False(Animating(converter));   // the next cycle's first check finds no room
        // Well over the 2.85 s of a conversion, so a third item would have left the input by now
        // if the full stack did not hold it back.
        world.StepSeconds(5f);
        Assert.Equal(2, converter.InputInventory!.GetAmount(world.Black));
        Assert.Null(converter.ItemInTransit);

        FactoryWorld.TakeOne(converter.OutputInventory!, world.White);
        world.Step(2);

        Assert.NotNull(converter.ItemInTransit);
        Assert.True(Animating(converter));
        // Of the four blacks two were converted and a third has just left, which leaves one.
        Assert.Equal(1, converter.InputInventory!.GetAmount(world.Black));
    }

    [Fact]
    public void An_output_item_that_finds_its_stack_filled_by_someone_else_waits_for_room_instead_of_vanishing()
    {
        var world = World();
        var converter = world.Converter(outputCapacity: 1);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        // Room was found when the cycle started, so taking the only slot now makes the delivery
        // fail at the end of the path.
        world.Fill(converter.OutputInventory!, world.White);   // filled meanwhile by a carrier
        world.StepSeconds(4f);

        var waiting = converter.ItemInTransit!;
        Assert.Equal("White", waiting.KindName);
        Assert.False(waiting.IsDestroyed);
        Assert.Equal(converter.OutputPoint!.Position, waiting.Transform.Position);
        // The second black stays put, because the waiting item keeps the converter from starting
        // another cycle.
        Assert.Equal(1, converter.InputInventory!.GetAmount(world.Black));

        FactoryWorld.TakeOne(converter.OutputInventory!, world.White);
        world.Step(2);

        // It must be the same object that waited, not a replacement made once there was room.
        Assert.Same(waiting, converter.OutputInventory!.GetAll().Single());
    }

    [Fact]
    public void After_an_upgrade_both_stacks_hold_one_more_and_the_next_conversion_uses_the_new_level()
    {
        var world = World();
        var converter = world.Converter(inputCapacity: 3, outputCapacity: 2);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);

        // Called during the first conversion. That one is not timed; the measurement starts with
        // the second item, which begins at level 2 and so takes 3 x 0.95 x 0.95 = 2.7075 s.
        converter.UpgradeBuilding();

        // One level up adds one slot to each stack: 3 becomes 4 and 2 becomes 3.
        Assert.Equal((2, 4, 3), (converter.level, converter.InputInventory!.Capacity, converter.OutputInventory!.Capacity));
        Assert.Contains("""{"siteID":"converter_01","level":2}""", world.StoredText(BuildingData.Key));
        world.StepUntil(() => converter.OutputInventory!.GetAll().Count == 1);
        world.StepUntil(() => converter.ItemInTransit != null);
        float start = FactoryWorld.Now;
        world.StepUntil(() => converter.OutputInventory!.GetAll().Count == 2);

        Assert.InRange(FactoryWorld.Now - start, 2.7075f - 0.001f, 2.7075f + 3 * FactoryWorld.Frame);
    }

    [Fact]
    public void Both_stacks_are_saved_with_the_item_in_transit_in_the_stack_it_belongs_to()
    {
        var world = World();
        var converter = world.Converter();
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black, world.Diamond);
        world.Fill(converter.OutputInventory!, world.White);
        world.StepUntil(() => converter.ItemInTransit != null);
        world.Step(10);
        // Pausing writes the record, and it also holds the item still while the text is compared.
        // Ten frames are only 0.1 s, long before the swap at about 1.9 s.
        world.Runtime.Pause(true);

        // The top-most black left; the stack closed its gap. Not yet swapped, it is saved as input, so a quit
        // now does not lose it.
        Assert.Equal("Black", converter.ItemInTransit!.KindName);
        // The item on its way is written after those in its stack: Black and Diamond remain, and
        // the travelling Black comes last.
        Assert.Equal("""{"states":[{"siteID":"converter_01","inputResources":["Black","Diamond","Black"],"outputResources":["White"]}]}""",
            world.StoredText(ResourceConverterData.Key));

        // Once swapped it is saved with the output.
        world.Runtime.Pause(false);
        world.StepUntil(() => converter.ItemInTransit is { } item && item.KindName == "White");
        world.Runtime.Quit();
        Assert.Equal("""{"states":[{"siteID":"converter_01","inputResources":["Black","Diamond"],"outputResources":["White","White"]}]}""",
            world.StoredText(ResourceConverterData.Key));
    }

    [Theory]
    [InlineData(false)]   // still the input kind, its stack filled up again behind it (a wagon's stop)
    [InlineData(true)]    // made, waiting for room in an output stack someone else filled
    public void An_item_on_its_way_when_its_stack_is_full_comes_back_on_its_way_at_the_next_start(bool made)
    {
        var world = World();
        var converter = world.Converter(inputCapacity: 2, outputCapacity: 1);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        // Refills the slot the travelling item left, so the input is full with two items while a
        // third is on its way and has no slot to return to.
        world.Fill(converter.InputInventory!, world.Black);
        if (made)
        {
            world.Fill(converter.OutputInventory!, world.White);
            world.StepSeconds(4f);
            Assert.Equal("White", converter.ItemInTransit!.KindName);
        }
        var before = Items(converter);
        // Two blacks in the input and one item on its way make three; the white that blocks the
        // output makes four.
        Assert.Equal(made ? 4 : 3, before.Count);
        world.Runtime.Quit();
        string saved = world.StoredText(ResourceConverterData.Key);

        var again = World((ResourceConverterData.Key, saved));
        var restarted = again.Converter(inputCapacity: 2, outputCapacity: 1);
        again.Step();

        // Every saved item is in the world again, the one on its way included, and it goes on to its stack.
        Assert.Equal(before, Items(restarted));
        Assert.Equal(made ? "White" : "Black", restarted.ItemInTransit!.KindName);
        // A record with more items than slots must not be reported as overflow, since the surplus
        // item goes back on its way.
        Assert.DoesNotContain(again.Game.Logs.Entries, e => e.Message.Contains("do not fit"));
        // With the output blocked the waiting item could not be delivered, so its slot is freed
        // first.
        if (made) FactoryWorld.TakeOne(restarted.OutputInventory!, again.White);
        Assert.True(again.StepUntil(() => restarted.OutputInventory!.GetAmount(again.White) == 1 && restarted.ItemInTransit == null));
        again.Runtime.Quit();
        // Both cases end alike: the item on its way became the one white in the output, and that
        // full stack keeps the two blacks from being used.
        Assert.Equal("""{"states":[{"siteID":"converter_01","inputResources":["Black","Black"],"outputResources":["White"]}]}""",
            again.StoredText(ResourceConverterData.Key));
    }

    /// <summary>The kinds in both stacks and on the way through, in that order.</summary>
    static List<string> Items(ResourceConverter converter)
    {
        var names = FactoryWorld.Names(converter.InputInventory!).Concat(FactoryWorld.Names(converter.OutputInventory!)).ToList();
        // The pattern rejects null as well as an item already destroyed, so only an item that
        // still exists is counted.
        if (converter.ItemInTransit is { IsDestroyed: false } item) names.Add(item.KindName);
        return names;
    }

    [Fact]
    public void Quitting_saves_both_stacks_at_once()
    {
        var world = World();
        var converter = world.Converter();
        world.Step();
        world.Fill(converter.InputInventory!, world.Diamond);
        world.Fill(converter.OutputInventory!, world.White, world.White);

        // No frame runs between filling and quitting, so the record has to come from the quit
        // itself and not from a later save.
        world.Runtime.Quit();

        Assert.Equal("""{"states":[{"siteID":"converter_01","inputResources":["Diamond"],"outputResources":["White","White"]}]}""",
            world.StoredText(ResourceConverterData.Key));
    }

    [Fact]
    public void Restored_items_sit_in_their_slots_at_once_and_the_level_grows_both_stacks()
    {
        // Three inputs exceed the base capacity of 2, so they fit only if the level is applied
        // before the items are restored. The unknown name "Nonsense" comes back as Black.
        var world = World(
            (ResourceConverterData.Key, """{"states":[{"siteID":"converter_01","inputResources":["Black","Diamond","Black"],"outputResources":["White","Nonsense"]}]}"""),
            Level("converter_01", 3));
        var converter = world.Converter(inputCapacity: 2, outputCapacity: 1, input: world.Diamond);
        world.Step();

        // Level 3 adds two slots to each stack: 2 + 2 = 4 and 1 + 2 = 3.
        Assert.Equal((4, 3), (converter.InputInventory!.Capacity, converter.OutputInventory!.Capacity));
        // After a single frame the diamond, which is the input kind here, has not been taken yet,
        // so the full saved order can be compared.
        Assert.Equal(new[] { "Black", "Diamond", "Black" }, FactoryWorld.Names(converter.InputInventory!));
        Assert.Equal(new[] { "White", "Black" }, FactoryWorld.Names(converter.OutputInventory!));
        // Inputs come first in this list, so indexes 0 to 2 of the loop below are the three input
        // items, one above the other in a single column.
        var restored = converter.InputInventory!.GetAll().Concat(converter.OutputInventory!.GetAll()).ToList();
        for (int i = 0; i < 3; i++)
            Assert.Equal(converter.InputInventory!.CellPosition(new Int3(0, i, 0)), restored[i].Transform.LocalPosition);
        Assert.All(restored, item =>
        {
            Assert.True(item.IsPicked && !item.canWorkerPick);
            Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
        });
    }

    [Fact]
    public void An_output_kind_that_cannot_be_made_leaves_the_input_untouched()
    {
        var world = World();
        // Only the name is set, so there is no item template to make an output item from. The
        // converter must find this out before it takes an input.
        var broken = new ResourceConfig { resourceName = "Broken" };
        var converter = world.Converter(output: broken);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black);
        world.StepSeconds(4f);

        Assert.Equal(1, converter.InputInventory!.GetAmount(world.Black));
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Broken'"));
    }

    [Fact]
    public void A_converter_without_production_points_still_converts_from_its_own_place()
    {
        var world = World();
        var converter = world.Converter(points: 0);
        converter.Transform.Position = new Vector3(0, 3, 0);
        world.Step();
        world.Fill(converter.InputInventory!, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        float start = FactoryWorld.Now;

        // With no path the input is replaced at once, at the building's own place.
        Assert.Equal("White", converter.ItemInTransit!.KindName);
        // The item may already have moved a little towards the output point when it is first seen,
        // hence the tolerance of 0.05.
        Assert.Equal(new Vector3(0, 3, 0), converter.ItemInTransit!.Transform.Position, new VectorNear(0.05f));
        world.StepUntil(() => converter.OutputInventory!.GetAll().Count == 1);
        // Without points there is a single leg, straight to the output point, and it takes the
        // whole 2.85 s.
        Assert.InRange(FactoryWorld.Now - start, 2.85f - 0.001f, 2.85f + 3 * FactoryWorld.Frame);
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no production points"));
    }

    /// <summary>
    /// Infinity passes a plain check for values above zero, so it needs its own case: a wait of
    /// that length would not end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void A_conversion_duration_that_is_no_positive_number_falls_back_to_three_seconds(float seconds)
    {
        var world = World();
        var converter = world.Converter();
        converter.ConversionDuration = seconds;
        world.Step();

        // The fallback of 3 s is still scaled by the level: 3 x 0.95 = 2.85.
        Assert.Equal(2.85f, converter.ConversionTime(), 4);
        Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("conversion duration"));
    }

    [Fact]
    public void A_converter_hidden_mid_conversion_loses_the_item_in_transit_and_goes_on_when_shown_again()
    {
        var world = World();
        var converter = world.Converter();
        world.Step();
        world.Fill(converter.InputInventory!, world.Black, world.Black);
        world.StepUntil(() => converter.ItemInTransit != null);
        var lost = converter.ItemInTransit!;

        // Hiding destroys the item on its way and does not put it back, so two blacks yield only
        // one output in the end.
        converter.SceneObject.SetActive(false);
        world.Step();
        Assert.True(lost.IsDestroyed);
        Assert.False(converter.IsWorking);
        converter.SceneObject.SetActive(true);
        // Enough for one conversion of 2.85 s but not for two, counted from the moment the
        // converter is shown again.
        world.StepSeconds(3.2f);

        Assert.Single(converter.OutputInventory!.GetAll());
        Assert.Empty(converter.InputInventory!.GetAll());
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within a distance. Closeness does not carry over from one
    /// pair to the next, so this comparer does not suit sets or dictionary keys.
    /// </summary>
    sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
