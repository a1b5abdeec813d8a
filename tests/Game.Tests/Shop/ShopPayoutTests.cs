/*
 * Follows bank notes from the sale until their value is in the player's money. Each test opens a
 * shop in a ShopWorld, delivers items and steps frames: the shop sells them, throws at most one
 * note a frame, and each note tumbles for about a second before it flies to the money counter and
 * pays. The other tests break that path by quitting, changing scene, hiding the shop or taking
 * away the camera or template. In each of them the money has to come out exactly, with nothing
 * lost and nothing paid twice.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Shop;

/// <summary>Bank notes: the burst, the tumble, the flight to the money counter, the clinks and every way a note can go.</summary>
public sealed class ShopPayoutTests
{
    /// <summary>A started game with an open shop buying black at <paramref name="price"/> in notes of <paramref name="note"/>.</summary>
    static (ShopWorld World, Stackyard.Game.Buildings.Shop Shop) OpenShop(float frameTime = 1f / 60f, int price = 10, int note = 10)
    {
        // The caller owns the returned world and has to dispose it, which the tests do with a
        // using declaration.
        var world = new ShopWorld(frameTime);
        world.Start();
        var shop = world.Shop(0, ShopWorld.Entry(world.Black, price, note));
        world.StepSeconds(0.3f);   // past the game's first quarter second, as any real sale is
        return (world, shop);
    }

    [Fact]
    public void A_note_bursts_from_below_the_payout_point_then_loses_its_body_after_a_second()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        var payout = shop.PayoutPosition!.Position;
        world.Deliver(shop, world.Black, 1);
        world.Step();   // the sale, at the end of the frame

        var note = Assert.Single(world.Notes());
        Assert.Equal(payout, note.Transform.Position);
        // The burst starts one unit below the note and up to one unit to either side, so it throws
        // the note upwards and at a slant that differs from note to note.
        Assert.Equal(payout.Y - 1f, note.ExplosionPoint.Y, 4);
        Assert.InRange(note.ExplosionPoint.X - payout.X, -1f, 1f);
        Assert.InRange(note.ExplosionPoint.Z - payout.Z, -1f, 1f);
        // The burst is only prepared in the frame of the sale. The next step applies it and clears
        // the flag, so velocity can be checked only after that.
        Assert.True(note.ReadyToExplode);

        world.Step();
        var body = note.GetComponent<Rigidbody>()!;
        Assert.False(note.ReadyToExplode);
        Assert.True(body.Velocity.Length() > 1f);
        Assert.True(body.AngularVelocity.Length() > 0f);

        // After a second physics lets go of the note. The collider must also be unregistered, not
        // just disabled, and IsPaid is still false because the flight lies ahead.
        world.StepSeconds(1f);
        var collider = note.GetComponent<Collider>()!;
        Assert.False(body.IsActiveAndEnabled);
        Assert.False(collider.IsActiveAndEnabled);
        Assert.False(collider.IsRegistered);
        Assert.False(note.IsPaid);
    }

    [Fact]
    public void A_note_flies_to_the_money_counter_in_the_top_right_corner_and_pays_there()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        world.Deliver(shop, world.Black, 1);
        world.Step();
        var note = Assert.Single(world.Notes());

        // The position is stored before each step, so when the loop ends it holds the last place
        // the note was seen in flight, not where the paying step left it.
        var last = note.Transform.Position;
        while (!note.IsPaid)
        {
            last = note.Transform.Position;
            world.Step();
            // The time limit turns a note that never arrives into a failure instead of an endless
            // loop.
            Assert.True(world.Game.Host.Runtime.Time.Time < 10f, "the note never arrived");
        }

        var screen = world.Camera.WorldToScreenPoint(last);
        // The target is 178 pixels from the right edge and 90 from the top, with 40 to spare each
        // way: X from 1062 to 1142 and Y from 590 to 670. Screen Y grows upwards, so 630 of 720 is
        // near the top. Z is the distance from the camera, about 30 units.
        Assert.InRange(screen.X, 1280 - 178 - 40, 1280 - 178 + 40);
        Assert.InRange(screen.Y, 720 - 90 - 40, 720 - 90 + 40);
        Assert.InRange(screen.Z, 29f, 31f);
        Assert.Equal(10, world.Money);
        // The note pays in one frame and is back in its pool by the end of the next.
        world.Step();
        Assert.True(TemplatePool.IsIdle(note.SceneObject));
        Assert.Empty(world.Notes());
    }

    [Fact]
    public void A_paid_note_goes_back_to_its_pool_and_the_next_sale_throws_it_again_as_good_as_new()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        world.Deliver(shop, world.Black, 1);
        world.Step();
        var first = Assert.Single(world.Notes());
        world.PayOut();
        world.Step();
        Assert.True(TemplatePool.IsIdle(first.SceneObject));

        // Two items make two notes but the pool holds only one, so this sale both reuses a note
        // and makes a new one.
        world.Deliver(shop, world.Black, 2);
        world.Step();
        Assert.Same(first, Assert.Single(world.Notes()));   // the first note of the sale is the one given back
        Assert.False(first.IsPaid);
        Assert.True(first.ReadyToExplode);
        Assert.Equal(shop.PayoutPosition!.Position, first.Transform.Position);
        world.StepSeconds(0.1f);
        var notes = world.Notes();
        Assert.Equal(2, notes.Count);
        Assert.Contains(first, notes);
        Assert.Equal(2, shop.MoneyTemplate!.Pool.MadeCount);   // one made for the first sale, one more for the second
        // The first flight had switched off the body and the collider. A note reused without
        // turning them back on would hang in the air instead of tumbling.
        Assert.True(first.GetComponent<Rigidbody>()!.IsActiveAndEnabled);
        Assert.True(first.GetComponent<Collider>()!.IsRegistered);
        world.PayOut();
        // 10 from the first sale and 20 from the second; a reused note that still counted as paid
        // would leave its 10 out.
        Assert.Equal(30, world.Money);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_note_flies_into_the_interfaces_money_counter_at_any_window_size(int width, int height)
    {
        var world = new ShopWorld(screenWidth: width, screenHeight: height);
        using var _ = world;
        world.Start();
        // The target is taken from the interface itself, not from fixed pixels, so the test holds
        // for window shapes where the layout scales or moves the counter.
        var counter = world.MoneyCounter();
        var shop = world.Shop(0, ShopWorld.Entry(world.Black, 10, 10));
        world.StepSeconds(0.3f);
        world.Deliver(shop, world.Black, 1);
        world.Step();
        var note = Assert.Single(world.Notes());

        var last = note.Transform.Position;
        while (!note.IsPaid)
        {
            last = note.Transform.Position;
            world.Step();
            Assert.True(world.Runtime.Time.Time < 10f, "the note never arrived");
        }

        var screen = world.Camera.WorldToScreenPoint(last);
        // The last position in flight has to lie inside the counter's rectangle, so the player
        // sees the note reach it.
        Assert.True(counter.GetScreenRect().Contains(new Vector2(screen.X, screen.Y)), $"the note ended at {screen}, the counter is at {counter.GetScreenRect()}");
        Assert.Equal(10, world.Money);
    }

    [Fact]
    public void The_flight_takes_as_long_at_any_frame_rate()
    {
        var arrivals = new List<float>();
        foreach (float frameTime in new[] { 1f / 30f, 1f / 60f, 1f / 120f })
        {
            var (world, shop) = OpenShop(frameTime);
            using var _ = world;
            // The same burst every time, so only the frame rate differs.
            world.Runtime.Random.Reseed(7);
            world.Deliver(shop, world.Black, 1);
            // The clock is read before the sale's frame, so the measured time covers the sale, the
            // tumble and the flight.
            float sold = world.Runtime.Time.Time;
            world.Step();
            Assert.Single(world.Notes());
            world.PayOut();
            arrivals.Add(world.Runtime.Time.Time - sold);
        }

        // The longest frame is 0.033 seconds, so 0.05 allows for arrival being rounded up to a
        // whole frame but not for a flight that depends on the frame rate.
        Assert.InRange(arrivals.Max() - arrivals.Min(), 0f, 0.05f);
    }

    [Theory]
    [InlineData(3, 1)]     // the notes follow each other within a few frames
    [InlineData(30, 4)]    // a note a frame for 0.9 s: a clink every 9 frames of 0.03 s
    public void A_payout_clinks_at_most_four_times_a_second(int notes, int clinks)
    {
        var (world, shop) = OpenShop(frameTime: 0.03f);
        using var _ = world;
        world.Deliver(shop, world.Black, notes);

        // One note leaves per frame, and three more frames cover the sale itself. For 30 notes the
        // clinks fall on notes 1, 10, 19 and 28: eight frames are 0.24 seconds, just short of a
        // quarter, and nine are 0.27.
        world.Step(notes + 3);

        Assert.Equal(notes, world.Notes().Count);
        Assert.Equal(clinks, world.MoneySounds());
    }

    [Fact]
    public void Every_payout_starts_with_a_clink_even_right_after_the_last_one()
    {
        var (world, shop) = OpenShop(frameTime: 0.03f);
        using var _ = world;
        world.Deliver(shop, world.Black, 3);
        // Four frames are 0.12 seconds, so the second payout begins well inside the quarter second
        // that would silence a clink within one payout. Each payout therefore starts its own
        // count.
        world.Step(4);
        world.Deliver(shop, world.Black, 3);
        world.Step(4);

        Assert.Equal(2, world.MoneySounds());
    }

    [Fact]
    public void A_note_gone_before_it_arrives_pays_on_its_way_out()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        world.Deliver(shop, world.Black, 3);
        world.Step(5);
        Assert.Equal(3, world.Notes().Count);

        // Loading another scene removes the notes while they are still tumbling, so they have to
        // pay as they are destroyed.
        world.Game.Host.LoadScene(_ => { }, "Elsewhere");

        Assert.Null(Stackyard.Game.Core.GameManager.Instance);
        // The manager is gone with its scene, so the stored text is the only place left to look.
        // It has to hold 3 notes of 10, which means the payment came before the last save.
        Assert.Equal("""{"money":30,"black":0,"white":0,"diamond":0}""", world.Game.StoredText("resource_data"));
    }

    [Fact]
    public void Quitting_pays_the_notes_in_flight_and_those_not_yet_thrown_once()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        world.Deliver(shop, world.Black, 30);
        world.Step(6);
        // Makes sure that the quit falls in the middle of the payout, with some notes in the air
        // and others not yet thrown.
        Assert.InRange(world.Notes().Count, 1, 29);

        world.Runtime.Quit();
        Assert.Equal(300, world.Money);

        // Four more seconds are enough for a tumble and a flight, so a note that paid at the quit
        // and again on arrival would show here.
        world.StepSeconds(4f);
        Assert.Equal(300, world.Money);
    }

    [Fact]
    public void A_shop_hidden_during_a_payout_pays_the_notes_it_could_not_throw_and_sells_again_once_shown()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        world.Deliver(shop, world.Black, 30);
        world.Step(6);
        int thrown = world.Notes().Count;

        shop.SceneObject.SetActive(false);
        // Hiding the shop stops its throwing, so the notes still owed are paid at once. Those
        // already in the air are not the shop's any more and pay later, on arrival.
        Assert.Equal((30 - thrown) * 10, world.Money);
        world.PayOut();

        Assert.Equal(300, world.Money);

        shop.SceneObject.SetActive(true);
        world.Deliver(shop, world.Black, 3);
        world.Step(6);
        world.PayOut();
        // 300 from before and 3 items at 10. It also shows that selling resumes after the shop has
        // been off.
        Assert.Equal(330, world.Money);   // sold once, by one selling routine
    }

    [Fact]
    public void What_is_left_over_is_paid_when_the_game_quits()
    {
        var (world, shop) = OpenShop(price: 5, note: 10);
        using var _ = world;
        world.Deliver(shop, world.Black, 3);
        world.Step(3);

        world.Runtime.Quit();

        // Three items at 5 make 15: one note of 10, and 5 that fill no note. The quit pays both,
        // so the remainder is not lost.
        Assert.Equal(15, world.Money);
    }

    [Fact]
    public void Without_a_main_camera_notes_pay_where_they_are()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        // The camera is removed before the sale, so the notes have no point on the screen to fly
        // to.
        SceneObject.DestroyImmediate(world.Camera.SceneObject);
        world.Deliver(shop, world.Black, 2);
        world.Step(3);

        // Just over the one second of tumbling: with no flight to make, the notes pay as soon as
        // that ends.
        world.StepSeconds(1.1f);

        Assert.Equal(20, world.Money);
        Assert.Empty(world.Notes());
        // Two notes miss the camera but only one message is logged, so a long payout does not
        // flood the log.
        Assert.Single(world.Game.Logs.Entries, e => e.Message.Contains("no main camera"));
    }

    public static TheoryData<int, int, int, int> BadPrices => new()
    {
        // price, note value, notes for 3 items, money
        { 5, 0, 3, 15 },     // a note of no value: paid in notes of the price
        { 5, -10, 3, 15 },
        { -5, 10, 0, 0 },    // a shop never takes money
        { 0, 0, 0, 0 },      // given away
    };

    [Theory, MemberData(nameof(BadPrices))]
    public void Bad_prices_are_reported_and_never_lose_or_take_money(int price, int note, int notes, int money)
    {
        var (world, shop) = OpenShop(price: price, note: note);
        using var _ = world;
        world.Deliver(shop, world.Black, 3);
        world.Step(5);

        Assert.Equal(notes, world.Notes().Count);
        // The items leave the stock even when nothing is paid for them; otherwise they would pile
        // up or be sold again every frame.
        Assert.Empty(shop.ResourceInventory!.GetAll());
        world.PayOut();
        Assert.Equal(money, world.Money);
        // A price of zero is a valid gift and needs no warning, while a negative price or a bad
        // note value must be reported.
        if (price != 0) Assert.Contains(world.Game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[SHOP]"));
    }

    [Fact]
    public void An_entry_without_a_kind_is_reported_once_and_the_others_still_sell()
    {
        var world = new ShopWorld();
        using var _ = world;
        world.Start();
        // The broken entry stands first in the list, so a shop that stopped at it would never
        // reach the black one.
        var broken = new Stackyard.Game.Buildings.Shop.ShopEntry { price = 5, bankNoteValue = 5 };
        var shop = world.Shop(0, broken, ShopWorld.Entry(world.Black, 5, 5));
        world.StepSeconds(0.3f);
        world.Deliver(shop, world.Black, 2);

        world.Step(10);

        Assert.Equal(2, world.Notes().Count);
        // Ten frames pass and the entry is met again and again, yet it is reported only once.
        Assert.Single(world.Game.Logs.Entries, e => e.Message.Contains("names no resource kind"));
    }

    [Fact]
    public void Without_a_note_template_a_sale_is_paid_straight_into_the_money()
    {
        var (world, shop) = OpenShop();
        using var _ = world;
        // Taken away once the shop is open, so the sale itself has to cope: 2 items at 10 give 20
        // without any note being thrown.
        shop.MoneyTemplate = null;
        world.Deliver(shop, world.Black, 2);

        world.Step(4);

        Assert.Equal(20, world.Money);
        Assert.Contains(world.Game.Logs.Entries, e => e.Message.Contains("no bank-note template"));
    }
}
