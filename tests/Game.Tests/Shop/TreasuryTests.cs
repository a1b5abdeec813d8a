/*
 * Checks how a treasury keeps its stack in the stored text under one key: restoring it at the
 * start, writing it at intervals and on quitting, and keeping entries apart by site id. A test
 * stores the text it wants first, then places the treasury, which starts the game and steps once
 * so that the restore runs. Later it advances the clock past the save interval and compares the
 * stored text as a whole string. The last test looks at the withdraw zone instead of the save.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Shop;

public sealed class TreasuryTests : IDisposable
{
    const string Key = "treasury_data";
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the exact text the treasury writes, so order and spacing count in the comparisons.
    /// Saved("Black", "White") ends in "resources":["Black","White"]}]}, and Saved() gives an empty
    /// list.
    /// </summary>
    static string Saved(params string[] names) =>
        $$"""{"states":[{"siteID":"treasury","resources":[{{string.Join(",", names.Select(n => $"\"{n}\""))}}]}]}""";

    /// <summary>The game's treasury template, placed after the game has started.</summary>
    Treasury PlaceTreasury(int? capacity = null)
    {
        // A saved stack has to be stored before this call, because the restore has already run
        // when the method returns.
        _game.StartGame();
        var template = _game.Runtime.Assets.Load<Template>("Buildings/Treasury")!;
        var treasury = template.Instantiate<Treasury>(new Vector3(-6f, 0f, 4f), Quaternion.Identity)!;
        // Set between placing and the first step, so the restore already meets the smaller room.
        if (capacity is int c) treasury.Inventory!.Capacity = c;
        _game.Host.Step();
        return treasury;
    }

    /// <summary>
    /// Names in stack order, which is the order the save uses too.
    /// </summary>
    static string[] Kinds(Treasury treasury) => treasury.Inventory!.GetAll().Select(i => i.KindName).ToArray();

    [Fact]
    public void A_restart_restores_the_stack_in_the_saved_order_and_the_items_fly_into_their_slots()
    {
        _game.Stored(Key, Saved("White", "Black", "Diamond", "Black"));
        var treasury = PlaceTreasury();
        var items = treasury.Inventory!.GetAll();

        Assert.Equal(new[] { "White", "Black", "Diamond", "Black" }, Kinds(treasury));
        Assert.All(items, i => Assert.True(i.IsPicked));
        // Only one frame has passed since placing, so the first item cannot have reached its slot
        // yet.
        Assert.NotEqual(treasury.Inventory.CellPosition(new Int3(0, 0, 0)), items[0].Transform.LocalPosition);   // still flying

        _game.Host.StepSeconds(1f);
        Assert.Equal(treasury.Inventory.CellPosition(new Int3(0, 0, 0)), items[0].Transform.LocalPosition);
        // The fourth item belongs in cell (0, 0, 3), so the stack fills along the last axis first.
        Assert.Equal(treasury.Inventory.CellPosition(new Int3(0, 0, 3)), items[3].Transform.LocalPosition);
    }

    [Fact]
    public void A_saved_name_of_no_kind_comes_back_as_black()
    {
        // Gold matches no resource; the entry is replaced by black and not dropped, so the number
        // and order of items stay the same.
        _game.Stored(Key, Saved("Gold", "White"));
        var treasury = PlaceTreasury();

        Assert.Equal(new[] { "Black", "White" }, Kinds(treasury));
    }

    [Fact]
    public void The_stack_is_saved_every_two_point_one_seconds_and_an_emptied_treasury_saves_an_empty_list()
    {
        _game.Stored(Key, Saved("Black", "White"));
        var treasury = PlaceTreasury();
        foreach (var item in treasury.Inventory!.GetAll())
        {
            // With no target inventory the item is just taken out of the stack, and its object is
            // then destroyed separately.
            treasury.Inventory.RelocateResource(_game.Manager.GetResourceConfig(item.KindName), null, rearrange: true);
            SceneObject.Destroy(item.SceneObject);
        }

        // Together with the one frame in PlaceTreasury this stays below 2.1 seconds, so the old
        // text must still be there.
        _game.Host.StepSeconds(1.9f);
        Assert.Equal(Saved("Black", "White"), _game.StoredText(Key));

        // Brings the total to a little over 2.2 seconds, past the first save. An empty list has to
        // overwrite the old one, or the removed items would return at the next start.
        _game.Host.StepSeconds(0.3f);
        Assert.Equal(Saved(), _game.StoredText(Key));
    }

    [Fact]
    public void Without_a_saved_entry_the_treasury_starts_empty_and_saves_its_entry()
    {
        var treasury = PlaceTreasury();
        Assert.Empty(treasury.Inventory!.GetAll());

        // 2.2 seconds is just beyond the 2.1 second interval, enough for one save.
        _game.Host.StepSeconds(2.2f);

        Assert.Equal(Saved(), _game.StoredText(Key));
    }

    [Fact]
    public void Items_brought_in_are_saved_in_stack_order()
    {
        var treasury = PlaceTreasury();
        // Diamond goes in before black, so a save sorted by kind or by price list would not match.
        foreach (var kind in new[] { _game.Diamond, _game.Black })
            Assert.True(treasury.Inventory!.AddToInventory(kind.itemTemplate!.Instantiate<Resource>(Vector3.Zero, Quaternion.Identity), immediate: false));

        _game.Host.StepSeconds(2.2f);

        Assert.Equal(Saved("Diamond", "Black"), _game.StoredText(Key));
    }

    [Fact]
    public void Quitting_saves_at_once_so_items_just_taken_out_do_not_come_back()
    {
        _game.Stored(Key, Saved("Black", "Black", "White"));
        var treasury = PlaceTreasury();
        // Takes the white from the end of the list, so the two blacks remain.
        var taken = treasury.Inventory!.RelocateResource(_game.White, null, rearrange: true)!;
        SceneObject.Destroy(taken.SceneObject);
        _game.Host.Step();

        // Far less than 2.1 seconds have passed, so the changed text below can come only from
        // quitting and not from the timed save.
        _game.Runtime.Quit();

        Assert.Equal(Saved("Black", "Black"), _game.StoredText(Key));
    }

    [Fact]
    public void Saved_items_beyond_the_stacks_room_stay_in_the_save()
    {
        _game.Stored(Key, Saved("Black", "White", "Diamond"));
        // Room for two of the three saved items: black and white come back, and the diamond is
        // left over.
        var treasury = PlaceTreasury(capacity: 2);

        Assert.Equal(new[] { "Black", "White" }, Kinds(treasury));
        Assert.Contains(_game.Logs.Entries, e => e.Message.Contains("1 of 3 saved items do not fit (capacity 2); they stay in the save"));

        _game.Host.StepSeconds(2.2f);
        // The timed save writes the diamond after the items in the stack. Without that, the first
        // save would lose it for good.
        Assert.Equal(Saved("Black", "White", "Diamond"), _game.StoredText(Key));
    }

    [Fact]
    public void Two_treasuries_with_site_ids_of_their_own_keep_separate_entries()
    {
        _game.Stored(Key, $$"""{"states":[{"siteID":"treasury","resources":["Black"]},{"siteID":"treasury_2","resources":["Diamond","White"]}]}""");
        _game.StartGame();
        var template = _game.Runtime.Assets.Load<Template>("Buildings/Treasury")!;
        var first = template.Instantiate<Treasury>(new Vector3(-6f, 0f, 4f), Quaternion.Identity)!;
        var second = template.Instantiate<Treasury>(new Vector3(6f, 0f, 4f), Quaternion.Identity)!;
        // The id must change before the first step, while the restore has not yet run; until then
        // both treasuries share the template's id.
        second.SiteID = "treasury_2";
        _game.Host.Step();

        Assert.Equal(new[] { "Black" }, Kinds(first));
        Assert.Equal(new[] { "Diamond", "White" }, Kinds(second));
        _game.Host.StepSeconds(2.2f);
        // Both treasuries write into one text, so each save has to leave the other's entry intact.
        Assert.Equal("""{"states":[{"siteID":"treasury","resources":["Black"]},{"siteID":"treasury_2","resources":["Diamond","White"]}]}""", _game.StoredText(Key));
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Message.Contains("both keep"));
    }

    [Fact]
    public void Two_treasuries_on_one_entry_are_reported()
    {
        _game.StartGame();
        var template = _game.Runtime.Assets.Load<Template>("Buildings/Treasury")!;
        // Neither treasury gets an id of its own, so both claim the entry named treasury.
        template.Instantiate<Treasury>(new Vector3(-6f, 0f, 4f), Quaternion.Identity);
        template.Instantiate<Treasury>(new Vector3(6f, 0f, 4f), Quaternion.Identity);
        _game.Host.Step();

        // Exactly one error is expected for the pair, not one from each treasury.
        Assert.Single(_game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("both keep the saved entry 'treasury'"));
    }

    [Fact]
    public void The_withdraw_zone_gives_the_treasurys_items_to_the_player()
    {
        var treasury = PlaceTreasury();
        var zone = treasury.WithdrawPoint!;

        // The zone must share the treasury's own inventory, so that what a player takes also
        // leaves the saved stack.
        Assert.Same(treasury.Inventory, zone.Inventory);
        Assert.Equal(ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors, zone.InteractionType);
        Assert.True(zone.CanPlayerInteract);
        Assert.Equal("Black", zone.Resource!.resourceName);
    }
}
