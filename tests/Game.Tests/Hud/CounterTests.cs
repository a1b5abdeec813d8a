/*
 * Checks the step rule of AnimatedCounter and how MoneyUI and ResourceUI start, count, carry on
 * after being hidden and stop listening. A test stores a resource_data record where saved amounts
 * matter, creates its counters in the StartGame callback, steps a frame, then raises events
 * through the manager and reads the texts. The frame time is set to one counting step, so the
 * numbers shown can be listed exactly. A count's first number appears within the event call
 * itself, before any further frame.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>The money and resource counters: how they count, when, and from where they start.</summary>
public sealed class CounterTests : IDisposable
{
    /// <summary>
    /// Must be the key the game reads its amounts from, or the records stored below would have no
    /// effect.
    /// </summary>
    const string Key = "resource_data";

    readonly GameFixture _game = new();

    public CounterTests() => _game.Host.FrameTime = 0.05f; // one counting step per frame

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each step adds a fifth of the rest, rounded to the nearest whole number. From 0 to 100: 20,
    /// then 16 of the remaining 80 gives 36, then 12.8 rounds to 13 and gives 49. At 98 the rest is
    /// 2 and its fifth, 0.4, rounds to 0, so the count jumps to 100. From 120 to 118 it jumps at
    /// once, and equal ends take no step.
    /// </summary>
    public static TheoryData<int, int, int[]> Runs => new()
    {
        { 0, 100, new[] { 20, 36, 49, 59, 67, 74, 79, 83, 86, 89, 91, 93, 94, 95, 96, 97, 98, 100 } },
        { 100, 0, new[] { 80, 64, 51, 41, 33, 26, 21, 17, 14, 11, 9, 7, 6, 5, 4, 3, 2, 0 } },
        { 120, 118, new[] { 118 } },
        { 0, 7, new[] { 1, 2, 3, 4, 5, 7 } },
        { 5, 5, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_count_moves_a_fifth_of_the_rest_and_snaps_when_that_rounds_to_nothing(int from, int to, int[] shown)
    {
        var steps = new List<int>();
        // The limit of 100 steps turns a rule that never arrives into a failed comparison instead
        // of an endless loop.
        for (int current = from; current != to && steps.Count < 100;)
        {
            current = AnimatedCounter.NextAmount(current, to);
            steps.Add(current);
        }

        Assert.Equal(shown, steps);
    }

    [Fact]
    public void The_money_counter_starts_from_the_saved_money_and_shows_one_step_every_twentieth_of_a_second()
    {
        _game.Stored(Key, """{"money":0,"black":0,"white":0,"diamond":0}""");
        MoneyUI money = null!;
        var manager = _game.StartGame(_ => money = Counter<MoneyUI>("Money"));
        _game.Host.Step();
        Assert.Equal("0", TextOf(money));

        manager.AddMoney(100);
        // AddMoney has already shown 20, so the list starts before the first frame.
        var shown = new List<string> { TextOf(money) };
        for (int i = 0; i < 20; i++)
        {
            _game.Host.Step();
            // Only changes are recorded. The 17 numbers after 20 need 17 frames, and the three
            // left over must show nothing new.
            if (TextOf(money) != shown[^1]) shown.Add(TextOf(money));
        }

        Assert.Equal(new[] { "20", "36", "49", "59", "67", "74", "79", "83", "86", "89", "91", "93", "94", "95", "96", "97", "98", "100" }, shown);
    }

    [Fact]
    public void A_second_money_event_restarts_the_count_from_the_number_shown()
    {
        MoneyUI money = null!;
        var manager = _game.StartGame(_ => money = Counter<MoneyUI>("Money"));
        _game.Host.Step();

        manager.AddMoney(100);
        _game.Host.Step(2); // 0.1 s later: 20, 36, 49
        Assert.Equal("49", TextOf(money));
        // Arrives while the count towards 100 stands at 49. A fifth of 49 is 9.8, rounded to 10,
        // and the new count starts from the shown number, not from 100.
        manager.RemoveMoney(100);

        Assert.Equal("39", TextOf(money)); // a fifth of the way from 49 down to 0
        _game.Host.Step(30);
        Assert.Equal("0", TextOf(money));
    }

    [Theory]
    [InlineData(ResourceTypes.Black, "1")]
    [InlineData(ResourceTypes.White, "2")]
    [InlineData(ResourceTypes.Diamond, "3")]
    public void A_resource_counter_starts_from_its_saved_kind_and_follows_only_its_own_event(ResourceTypes type, string saved)
    {
        _game.Stored(Key, """{"money":50,"black":1,"white":2,"diamond":3}""");
        ResourceUI counter = null!;
        // The kind is set in the callback, before the first frame, because the starting number
        // depends on it.
        var manager = _game.StartGame(_ => (counter = Counter<ResourceUI>(type.ToString())).resourceType = type);
        _game.Host.Step();
        Assert.Equal(saved, TextOf(counter));

        // Indexed by the value of the kind, so the order must follow ResourceTypes.
        var events = new[] { manager.onBlackChanged, manager.onWhiteChanged, manager.onDiamondChanged };
        // The other kinds get 40, a number no counter here has saved, so a counter listening to
        // the wrong event would give itself away.
        for (int kind = 0; kind < events.Length; kind++)
            if (kind != (int)type) events[kind].Dispatch(40);
        manager.AddMoney(10);
        _game.Host.Step(30);
        Assert.Equal(saved, TextOf(counter));

        events[(int)type].Dispatch(6);
        _game.Host.Step(30);
        Assert.Equal("6", TextOf(counter));
    }

    [Fact]
    public void A_resource_counter_of_no_kind_shows_zero_and_says_so()
    {
        _game.Stored(Key, """{"money":50,"black":1,"white":2,"diamond":3}""");
        ResourceUI counter = null!;
        // 7 lies outside the three kinds, which makes the counter belong to none of them.
        var manager = _game.StartGame(_ => (counter = Counter<ResourceUI>("Odd")).resourceType = (ResourceTypes)7);
        _game.Host.Step();

        // Shows that a counter of no kind has not fallen back to following black.
        manager.onBlackChanged.Dispatch(9);
        _game.Host.Step(10);

        Assert.Equal("0", TextOf(counter));
        Assert.True(_game.Logs.Contains("resource type 7 is no kind", LogLevel.Warning));
    }

    [Fact]
    public void A_counter_hidden_while_counting_goes_on_when_it_is_shown_again()
    {
        MoneyUI money = null!;
        var manager = _game.StartGame(_ => money = Counter<MoneyUI>("Money"));
        _game.Host.Step();
        manager.AddMoney(100);
        _game.Host.Step();
        // Hidden with the count to 100 under way. The further 20 arrive while it is inactive, so
        // it must still learn the new goal of 120.
        money.SceneObject.SetActive(false);
        manager.AddMoney(20);
        _game.Host.Step(40);

        money.SceneObject.SetActive(true);
        _game.Host.Step(40);

        Assert.Equal("120", TextOf(money));
        // An event that reaches a hidden counter must not leave a warning about a routine in the
        // log either.
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Routine"));
    }

    [Fact]
    public void A_saved_negative_count_is_never_shown_not_for_one_frame()
    {
        _game.Stored(Key, """{"money":-7,"black":-3,"white":2,"diamond":-1}""");
        var counters = new List<AnimatedCounter>();
        PlayerHandUI hand = null!;
        _game.StartGame(_ =>
        {
            counters.Add(Counter<MoneyUI>("Money"));
            foreach (var type in new[] { ResourceTypes.Black, ResourceTypes.White, ResourceTypes.Diamond })
            {
                var counter = Counter<ResourceUI>(type.ToString());
                counter.resourceType = type;
                counters.Add(counter);
            }
            hand = new SceneObject(_game.Runtime, "Hand").AddComponent<PlayerHandUI>();
            hand.amountText = new SceneObject(_game.Runtime, "Hand Amount").AddComponent<Text>();
            TestPlayer.Create(_game.Runtime, capacity: 10);
        });

        // Gathers the texts before each step, starting ahead of the first frame, so a negative
        // number shown for a single frame is caught. The end result alone would miss it.
        var seen = new HashSet<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var counter in counters) seen.Add(TextOf(counter));
            seen.Add(hand.amountText!.text);
            _game.Host.Step();
        }

        Assert.DoesNotContain(seen, text => text.Contains('-'));
        Assert.Equal(new[] { "0", "0", "2", "0" }, counters.Select(TextOf));
        // The negative black and diamond count as 0, so the hand holds just the 2 white out of a
        // capacity of 10.
        Assert.Equal("2/10", hand.amountText!.text);
    }

    [Fact]
    public void A_destroyed_counter_stops_listening()
    {
        MoneyUI money = null!;
        var manager = _game.StartGame(_ => money = Counter<MoneyUI>("Money"));
        _game.Host.Step();
        SceneObject.Destroy(money.SceneObject);
        _game.Host.Step();

        // The counter is the listener this test adds, so no handler may remain once it is
        // destroyed and a frame has passed.
        Assert.False(manager.onMoneyAmountChanged.HasHandlers);
    }

    /// <summary>
    /// Builds a counter with its text on a child object. The text is assigned after AddComponent,
    /// and callers set a resource kind after this returns, so both must happen before the next
    /// frame.
    /// </summary>
    T Counter<T>(string name) where T : AnimatedCounter, new()
    {
        var obj = new SceneObject(_game.Runtime, name);
        var text = new SceneObject(_game.Runtime, name + " Amount").AddComponent<Text>();
        text.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var counter = obj.AddComponent<T>();
        counter.amountText = text;
        return counter;
    }

    static string TextOf(AnimatedCounter counter) => counter.amountText!.text;
}
