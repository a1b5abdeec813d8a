/*
 * Tests SavedStack, which ties a stack of items to a list of names in the treasury save. Begin
 * claims the entry and makes items from its names; names that find no room stay in Kept and are
 * written back after the stack's own. Saved text has to be stored before StartGame, and results
 * are read back as the exact JSON text in the store. Writing happens on an explicit Save, on a
 * cadence, and when the game pauses or quits, until the owner calls End.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Resources;

/// <summary>The one owner of a saved stack: claim, restore, the loss rule, the cadence and the writes.</summary>
public sealed class SavedStackTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Owns a SavedStack for the length of its own life. Calling End on destruction frees the entry
    /// for another owner and stops further writes, so an owner that leaves it out would keep the
    /// claim.
    /// </summary>
    sealed class Holder : Component
    {
        public SavedStack? Saved;
        protected override void OnDestroy() => Saved?.End();
    }

    /// <summary>
    /// Builds the whole record as text: site "t" with White gives
    /// {"states":[{"siteID":"t","resources":["White"]}]}. It is compared as a string, so key order
    /// and spacing must match what the game writes.
    /// </summary>
    static string Treasury(string site, params string[] names) =>
        $$"""{"states":[{"siteID":"{{site}}","resources":[{{string.Join(",", names.Select(n => $"\"{n}\""))}}]}]}""";

    /// <summary>
    /// The manager is looked up inside the lambda, when the data is needed, so an entry does not
    /// hold on to one game's data. A missing list is created and stored in the state, so that later
    /// changes land in the save.
    /// </summary>
    static SavedEntry Entry(string site) =>
        SavedEntry.Names(site, () => GameManager.Instance?.dataManager.treasuryData,
            d => d.GetStateFor(site).resources ??= new List<string>());

    (Holder holder, ResourceInventorySystem stack) Place(string name, int capacity, string site = "t", float every = 0f, bool begin = true)
    {
        var obj = new SceneObject(_game.Runtime, name);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        // Capacity and container must be set before Begin, which makes the items at once and needs
        // to know how many fit and where they go.
        stack.Capacity = capacity;
        stack.resourceContainer = obj.Transform;
        var holder = obj.AddComponent<Holder>();
        holder.Saved = new SavedStack(holder, stack, Entry(site), $"[TEST] '{name}'");
        if (begin) holder.Saved.Begin(obj.Transform.Position, immediate: true, every);
        return (holder, stack);
    }

    static string[] Kinds(ResourceInventorySystem stack) => stack.GetAll().Select(i => i.KindName).ToArray();

    [Theory]
    [InlineData(5, new[] { "White", "Black", "Diamond" }, new[] { "White", "Black", "Diamond" }, new string[0])]
    [InlineData(2, new[] { "White", "Black", "Diamond" }, new[] { "White", "Black" }, new[] { "Diamond" })]
    [InlineData(0, new[] { "White", "Black" }, new string[0], new[] { "White", "Black" })]
    public void A_saved_name_is_never_lost_what_does_not_fit_is_kept_and_written_back_after_the_stack(
        int capacity, string[] saved, string[] made, string[] kept)
    {
        _game.Stored(TreasuryData.Key, Treasury("t", saved));
        _game.StartGame();
        var (holder, stack) = Place("Store", capacity);

        Assert.Equal(made, Kinds(stack));
        Assert.Equal(kept, holder.Saved!.Kept);

        // Taking one item out of the stack still keeps every kept name in the save.
        if (made.Length > 0) ResourceItems.Discard(stack.RelocateResource(_game.Manager.GetResourceConfig(made[^1]), null, true));
        holder.Saved.Save();
        // With room for two, White and Black are made and Diamond is kept; discarding the Black
        // must save White, Diamond. With no room nothing is made, Max keeps the count at zero, and
        // both names are written back.
        var expected = made.Take(Math.Max(0, made.Length - 1)).Concat(kept).ToArray();
        Assert.Equal(Treasury("t", expected), _game.StoredText(TreasuryData.Key));
    }

    [Fact]
    public void A_second_owner_of_one_entry_is_refused_once_restores_nothing_and_never_writes()
    {
        _game.Stored(TreasuryData.Key, Treasury("t", "White", "Black"));
        _game.StartGame();
        var (first, firstStack) = Place("First", 5);
        var (second, secondStack) = Place("Second", 5);

        Assert.Equal(new[] { "White", "Black" }, Kinds(firstStack));
        Assert.Empty(Kinds(secondStack));
        // Both stacks use the default site "t", so placing the second one finds the entry taken.
        // It logs a single error and its stack stays empty, which keeps the saved items from being
        // made twice.
        Assert.Single(_game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("both keep the saved entry 't' in \"treasury_data\""));

        secondStack.AddToInventory(ResourceItems.Make(_game.White, default, default), immediate: true);
        second.Saved!.Save();
        first.Saved!.Save();
        Assert.Equal(Treasury("t", "White", "Black"), _game.StoredText(TreasuryData.Key));

        // Once the first owner is gone the entry is free for a new one.
        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction run, and with it the holder's End, before the third owner
        // asks for the entry.
        _game.Host.Step();
        var (third, thirdStack) = Place("Third", 5);
        Assert.True(third.Saved!.Restored);
        Assert.Equal(new[] { "White", "Black" }, Kinds(thirdStack));
    }

    [Fact]
    public void It_writes_on_its_cadence_and_before_every_store_write_until_its_owner_goes()
    {
        _game.StartGame();
        var (holder, stack) = Place("Store", 5, every: 1f);
        _game.Host.Step();
        stack.AddToInventory(ResourceItems.Make(_game.White, default, default), immediate: true);
        // The item is in the stack but the one-second cadence has not come round, so the store
        // must still show an empty list; 1.1 seconds then takes it past the write.
        Assert.Equal(Treasury("t"), Current());
        _game.Host.StepSeconds(1.1f);
        Assert.Equal(Treasury("t", "White"), Current());

        stack.AddToInventory(ResourceItems.Make(_game.Black, default, default), immediate: true);
        // Pausing, and quitting below, must bring the stack into the record at once, without
        // waiting for the cadence.
        _game.Runtime.Pause(true);
        Assert.Equal(Treasury("t", "White", "Black"), Current());

        ResourceItems.Discard(stack.RelocateResource(_game.Black, null, true));
        _game.Runtime.Quit();
        Assert.Equal(Treasury("t", "White"), Current());

        SceneObject.Destroy(holder.SceneObject);
        _game.Host.Step();
        // With the owner gone, neither a flush nor three more seconds may touch the entry. A late
        // write from the destroyed stack could replace the saved White with an empty list.
        _game.Runtime.Prefs.Flush();
        _game.Host.StepSeconds(3f);
        Assert.Equal(Treasury("t", "White"), Current());
    }

    // The record in the store, made from the state in memory when the look-up appended it.
    string Current()
    {
        // A missing record and one without states both mean that nothing is saved, so both are
        // turned into the empty list for site "t". The callers then need not know whether the
        // look-up has added the state yet.
        var text = _game.StoredText(TreasuryData.Key);
        return text == "<missing>" || text == """{"states":[]}""" ? Treasury("t") : text;
    }

    [Fact]
    public void A_change_asks_for_a_write_of_the_file_within_half_a_second()
    {
        // Uses a real folder, because this test reads the preferences file itself from disk.
        var folder = Directory.CreateTempSubdirectory("stackyard-saved-stack-");
        using var game = new GameFixture(dataDirectory: folder.FullName);
        game.StartGame();
        var obj = new SceneObject(game.Runtime, "Store");
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.Capacity = 5;
        stack.resourceContainer = obj.Transform;
        var holder = obj.AddComponent<Holder>();
        holder.Saved = new SavedStack(holder, stack, Entry("t"), "[TEST] 'Store'");
        holder.Saved.Begin(obj.Transform.Position, immediate: true);
        // Lets the writes from starting up and restoring finish, so that a higher count later can
        // be put down to the added item.
        game.Host.StepSeconds(2f);
        int writes = game.Runtime.Prefs.WriteCount;

        stack.AddToInventory(ResourceItems.Make(game.White, default, default), immediate: true);
        // Neither Save nor a cadence is asked for here, so the change alone has to cause the
        // write; 0.6 seconds is just past the promised half second.
        game.Host.StepSeconds(0.6f);

        Assert.True(game.Runtime.Prefs.WriteCount > writes);
        // The treasury JSON is held as a string inside the preferences JSON, so its quotes appear
        // in the file with a backslash in front of them.
        Assert.Contains("resources\\\":[\\\"White\\\"]", File.ReadAllText(Path.Combine(folder.FullName, "prefs.json")));
    }

    [Fact]
    public void A_stack_handed_over_later_takes_the_kept_names_as_items()
    {
        _game.Stored(TreasuryData.Key, Treasury("w", "White", "White", "White"));
        _game.StartGame();
        var obj = new SceneObject(_game.Runtime, "Home");
        var holder = obj.AddComponent<Holder>();
        // Without a stack there is nowhere to put items, so Begin keeps all three names.
        holder.Saved = new SavedStack(holder, null, Entry("w"), "[TEST] 'Home'");
        holder.Saved.Begin(obj.Transform.Position, immediate: true);
        Assert.Equal(3, holder.Saved.Kept.Count);

        var census = new ItemCensus();
        // The census is passed by reference and filled in place. Kept names count as items, so
        // goods waiting for a stack are not missing from the totals.
        holder.Saved.CountInto(ref census);
        Assert.Equal(3, census.white);

        var worker = new SceneObject(_game.Runtime, "Worker").AddComponent<ResourceInventorySystem>();
        worker.Capacity = 2;
        worker.resourceContainer = worker.Transform;
        // The worker has room for two, so two names become items and the third stays in Kept. The
        // save below must still list all three.
        holder.Saved.Attach(worker, default, immediate: true);

        Assert.Equal(new[] { "White", "White" }, Kinds(worker));
        Assert.Single(holder.Saved.Kept);
        holder.Saved.Save();
        Assert.Equal(Treasury("w", "White", "White", "White"), _game.StoredText(TreasuryData.Key));
    }
}
