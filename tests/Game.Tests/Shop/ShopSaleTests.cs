/*
 * Checks what a shop sells, what it pays and when it is open. A test starts the game at some
 * progression, creates a shop with a threshold and price entries, delivers items and steps frames
 * until they are sold. A sale turns items into notes, and money changes only when PayOut has let
 * those notes arrive, so many tests look at the notes first and the money after. Progression
 * decides whether the shop is active and which kinds have a zone and a row on the price board.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Shop;

public sealed class ShopSaleTests : IDisposable
{
    readonly ShopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(4, 5, 10, 2)]    // 20 in notes of 10
    [InlineData(3, 5, 10, 1)]    // 15: one note, 5 left over
    [InlineData(1, 5, 10, 0)]    // less than one note
    [InlineData(5, 7, 5, 7)]     // 35 in notes of 5
    [InlineData(2, 10, 10, 2)]
    public void A_sale_pays_its_value_in_whole_notes_and_every_item_vanishes(int items, int price, int note, int notes)
    {
        _world.Start();
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, price, note));
        _world.Step();
        // The items are kept so that they can be checked after the sale, when the inventory no
        // longer lists them.
        var delivered = _world.Deliver(shop, _world.Black, items);

        // Notes leave one per frame, so the wait grows with their number; the three extra frames
        // cover the sale itself.
        _world.Step(notes + 3);

        Assert.Empty(shop.ResourceInventory!.GetAll());
        Assert.All(delivered, item => Assert.True(item.SceneObject.IsDestroyed));
        var thrown = _world.Notes();
        Assert.Equal(notes, thrown.Count);
        Assert.All(thrown, n => Assert.Equal(note, n.BankNoteValue));
        Assert.Equal(0, _world.Money);   // nothing is paid before the notes arrive
    }

    [Fact]
    public void A_shop_open_at_its_start_keeps_the_drop_its_site_gave_it_and_sells()
    {
        _world.Start(progression: 2);
        var shop = _world.Shop(1, ShopWorld.Entry(_world.Black, 5, 5));
        // The height and the tween are set before the first frame, so the shop's own start runs
        // while the drop is under way. If it reset the position or the tweens, the shop would not
        // come down to 0.
        shop.Transform.Position = new Vector3(4f, 15f, 6f);
        shop.Transform.TweenMoveY(0f, 0.4f);   // as a finished site drops its building

        _world.StepSeconds(0.5f);

        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.Equal(0f, shop.Transform.Position.Y, 3);
        _world.Deliver(shop, _world.Black, 2);
        _world.Step(5);
        Assert.Equal(2, _world.Notes().Count);
    }

    [Fact]
    public void Money_is_added_note_by_note_as_the_notes_reach_the_counter_and_is_saved()
    {
        var manager = _world.Start();
        var heard = new List<int>();
        manager.onMoneyAmountChanged.Subscribe(heard.Add);
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, 5, 10));
        _world.Step();
        _world.Deliver(shop, _world.Black, 4);

        // Shorter than the one second of tumbling, so no note can have reached the counter yet.
        _world.StepSeconds(0.9f);
        Assert.Equal(0, _world.Money);   // still tumbling
        _world.PayOut();

        // Four items at 5 make two notes of 10. Listeners get the new total after each note, not
        // the amount added, hence 10 and then 20.
        Assert.Equal(new[] { 10, 20 }, heard);
        Assert.Equal("""{"money":20,"black":0,"white":0,"diamond":0}""", _world.Game.StoredText("resource_data"));
    }

    [Fact]
    public void A_sale_with_all_the_money_there_is_keeps_the_largest_amount()
    {
        // The first note of 10 would already pass the largest int by 5. The amount has to stop at
        // the limit, because wrapping round would leave the player with a negative sum.
        _world.Start(money: int.MaxValue - 5);
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, 5, 10));
        _world.Step();
        _world.Deliver(shop, _world.Black, 4);

        _world.Step(5);
        _world.PayOut();

        Assert.Equal(int.MaxValue, _world.Money);
    }

    [Fact]
    public void What_a_sale_leaves_over_joins_the_next_sale_of_the_kind()
    {
        _world.Start();
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, 5, 10));
        _world.Step();

        // 3 items at 5 make 15: one note of 10 is thrown and 5 is kept for later.
        _world.Deliver(shop, _world.Black, 3);
        _world.Step(4);
        Assert.Single(_world.Notes());
        _world.PayOut();
        Assert.Equal(10, _world.Money);

        // One item is worth only 5, which is no note by itself. With the 5 kept from before it
        // makes 10, so a note is thrown and all 20 are paid.
        _world.Deliver(shop, _world.Black, 1);
        _world.Step(4);
        Assert.Single(_world.Notes());
        _world.PayOut();
        Assert.Equal(20, _world.Money);
    }

    [Fact]
    public void Each_kind_is_sold_at_its_own_price_and_note()
    {
        _world.Start();
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, 5, 5), ShopWorld.Entry(_world.Diamond, 20, 10));
        _world.Step();
        _world.Deliver(shop, _world.Diamond, 1);
        _world.Deliver(shop, _world.Black, 2);

        _world.Step(8);

        // One diamond at 20 gives two notes of 10 and two black at 5 give two of 5. The values are
        // sorted because the order of throwing is not part of the rule.
        Assert.Equal(new[] { 5, 5, 10, 10 }, _world.Notes().Select(n => n.BankNoteValue).OrderBy(v => v));
        _world.PayOut();
        Assert.Equal(30, _world.Money);
    }

    [Fact]
    public void A_kind_not_yet_open_has_no_zone_and_no_row_and_its_items_wait_in_the_stack()
    {
        var manager = _world.Start(progression: 0);
        var shop = _world.Shop(0, ShopWorld.Entry(_world.Black, 5, 5), ShopWorld.Entry(_world.White, 10, 10, unlockAt: 2));
        _world.Step();
        var black = shop.PriceList[0];
        var white = shop.PriceList[1];

        Assert.True(black.depositPoint!.ActiveSelf);
        Assert.False(white.depositPoint!.ActiveSelf);
        Assert.Equal(new[] { ("icon_black", "5") }, BoardRows(shop));

        _world.Deliver(shop, _world.White, 2);
        _world.Step(5);
        // White opens at progression 2, so at 0 the items stay in stock and are neither sold nor
        // destroyed.
        Assert.Equal(2, shop.ResourceInventory!.GetAmount(_world.White));
        Assert.Empty(_world.Notes());

        manager.Progress();
        _world.Step(3);
        Assert.Equal(2, shop.ResourceInventory.GetAmount(_world.White));   // still one step short

        // Progression reaches 2 and the waiting items are sold without a new delivery: 2 at 10
        // make two notes of 10.
        manager.Progress();
        _world.Step(4);
        Assert.True(white.depositPoint.ActiveSelf);
        Assert.Equal(new[] { ("icon_black", "5"), ("icon_white", "10") }, BoardRows(shop));
        Assert.Equal(0, shop.ResourceInventory.GetAmount(_world.White));
        Assert.Equal(2, _world.Notes().Count);
    }

    public static TheoryData<int, int, bool, bool> Openings => new()
    {
        // saved progression, shop threshold, zoomed at creation, open
        { 1, 2, false, false },
        // Back from a save at the shop's step: it was in view when the save was written, the camera stays.
        { 2, 2, false, true },
        { 3, 2, false, true },
    };

    [Theory, MemberData(nameof(Openings))]
    public void The_shop_opens_at_its_threshold_and_zooms_only_when_the_progression_equals_it(int progression, int unlockAt, bool zoomed, bool open)
    {
        var manager = _world.Start(progression);
        manager.CameraFocus.StopAllRoutines();   // hold the camera queue, so the test can read what was asked of it
        var shop = _world.Shop(unlockAt, ShopWorld.Entry(_world.Black, 5, 5));
        _world.Step();

        // The queue has to be empty in each of the rows above, even where progression equals the
        // threshold: a shop that is due when it is created opens without asking for the camera.
        Assert.Equal(zoomed ? 1 : 0, manager.cameraActionQueue.Count);
        if (zoomed) Assert.Equal(shop.Transform.Position, manager.cameraActionQueue.Peek().pos);
        Assert.Equal(open, shop.SceneObject.ActiveSelf);
        // The active object and IsOpen are checked separately, because other code can read either
        // one and they must agree.
        Assert.Equal(open, shop.IsOpen);
    }

    [Fact]
    public void A_progression_event_at_the_threshold_opens_and_zooms_and_later_ones_only_refresh_the_board()
    {
        var manager = _world.Start(progression: 1);
        manager.CameraFocus.StopAllRoutines();
        var shop = _world.Shop(2, ShopWorld.Entry(_world.Black, 5, 5), ShopWorld.Entry(_world.White, 10, 10, unlockAt: 3));
        _world.Step();

        // Progression goes from 1 to 2, the shop's threshold. Reaching it during play asks for the
        // camera, unlike a shop created when that step is already reached.
        manager.Progress();
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.Equal(Stackyard.Game.Core.ActionType.Zoom, Assert.Single(manager.cameraActionQueue).actionType);
        _world.Step();
        Assert.Single(BoardRows(shop));

        // Step 3 opens the white kind. The queue still holds the single earlier request, so only
        // the board changes.
        manager.Progress();
        _world.Step();
        Assert.Single(manager.cameraActionQueue);
        Assert.Equal(2, BoardRows(shop).Count);

        _world.Deliver(shop, _world.White, 1);
        _world.Step(3);
        Assert.Single(_world.Notes());   // the shop sells after opening during play
    }

    [Fact]
    public void A_shop_beyond_the_level_is_removed()
    {
        // The level setup comes before Start, so it is in place when the shop is created.
        _world.Game.WithServices().MultiLevel(1);
        _world.Start();
        var shop = _world.Shop(2, ShopWorld.Entry(_world.Black, 5, 5));
        _world.Step(2);

        // The shop is destroyed, not just hidden like one that is waiting for its threshold.
        Assert.True(shop.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Reads the price board as the player sees it, from top child to last, as pairs of icon name
    /// and price text. Every child needs a PriceEntryUI with both fields set, or the read throws.
    /// Tests step a frame before calling it, so that the board has been refreshed.
    /// </summary>
    static List<(string Icon, string Price)> BoardRows(Stackyard.Game.Buildings.Shop shop)
    {
        var rows = new List<(string, string)>();
        var board = shop.PriceListContainer!.Transform;
        for (int i = 0; i < board.ChildCount; i++)
        {
            var row = board.GetChild(i).SceneObject.GetComponent<Stackyard.Game.Buildings.PriceEntryUI>()!;
            rows.Add((row.icon!.Sprite, row.amount!.Content));
        }
        return rows;
    }
}
