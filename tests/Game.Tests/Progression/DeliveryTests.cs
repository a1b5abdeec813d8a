/*
 * Covers the transfer of items from a player to a construction site: which kinds go in and in what
 * order, how fast, and what starts, interrupts or limits it. Each test describes a site with its
 * required amounts, starts the world, loads the player, enters the zone and steps time. Amounts
 * are chosen with care, since a site that gets all it needs goes on to complete, and an open one
 * shows the delivery alone. The later tests add the advertisement that is requested shortly before
 * a large site is done.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Platform;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

public sealed class DeliveryTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Black_goes_first_then_the_white_the_player_has_and_the_white_tag_shows_what_is_still_missing()
    {
        // The load below holds ten black and three white against five of each: five black stay
        // with the player, and the white runs out with 5 - 3 = 2 missing.
        _world.WithSite("cs_order", null, (_world.Black, 5), (_world.White, 5)).Start();
        var b = _world.Black;
        var w = _world.White;
        // White mixed in and on top: the requirement order decides, not the order on the back.
        _world.Carry(b, w, b, b, w, b, b, b, b, b, b, b, w);

        _world.EnterSite();
        _world.Host.StepSeconds(3f);

        var site = _world.Site;
        // Names come in stack order, so this checks the order of arrival as well as the amounts.
        Assert.Equal(new[] { "Black", "Black", "Black", "Black", "Black", "White", "White", "White" }, SiteWorld.Names(site.Inventory!));
        Assert.Equal(("icon_white", "2"), SiteWorld.Tag(site, w));
        Assert.Equal(("icon_black", "0"), SiteWorld.Tag(site, b));
        Assert.Equal(5, _world.Player.GetAmount(b));
        Assert.Equal(0, _world.Player.GetAmount(w));
        Assert.False(site.Constructed);
        Assert.True(site.SceneObject.ActiveSelf);
    }

    [Fact]
    public void One_item_moves_every_tenth_of_a_second_plus_a_frame_with_a_light_tap_each()
    {
        _world.Host.FrameTime = 1f / 60f;   // 0.1 s is not a whole number of frames
        // Ten are needed and six carried, so the site stays open and no completion feedback joins
        // the taps.
        _world.WithSite("cs_pace", null, (_world.Black, 10)).Start();
        _world.Carry(SiteWorld.Many(_world.Black, 6));
        _world.Runtime.Haptics.ClearRequests();

        _world.EnterSite();
        var arrivals = new List<float>();
        int held = 0;
        // The condition runs on each frame and doubles as a probe: it compares the stack with the
        // count of the frame before and notes the game time when an item has arrived. held is
        // updated only after both checks, since they need the old value.
        _world.Host.StepUntil(() =>
        {
            int now = _world.Site.Inventory!.GetAmount(_world.Black);
            if (now != held) arrivals.Add(Time.GameTime);
            Assert.InRange(now - held, 0, 1);   // never two in one frame
            held = now;
            return held == 6;
        }, maxFrames: 200);

        float frame = _world.Host.FrameTime;
        // Starts at the second arrival, as the first has nothing to be measured from. The wait is
        // checked frame by frame, so a gap may run over by up to one frame; the 1e-4 absorbs
        // rounding in the summed times.
        for (int i = 1; i < arrivals.Count; i++)
            Assert.InRange(arrivals[i] - arrivals[i - 1], 0.1f - 1e-4f, 0.1f + frame + 1e-4f);
        Assert.Equal(6, _world.Runtime.Haptics.Requests.Count(p => p == HapticPattern.Light));
    }

    [Fact]
    public void Leaving_halfway_stops_the_transfer_and_coming_back_goes_on_with_the_same_tags()
    {
        _world.WithSite("cs_walk", null, (_world.Black, 8)).Start();
        _world.Carry(SiteWorld.Many(_world.Black, 8));
        var site = _world.Site;

        _world.EnterSite();
        _world.Host.StepUntil(() => site.Inventory!.GetAmount(_world.Black) == 3, maxFrames: 200);
        _world.LeaveSite();
        // Read after leaving and not assumed to be 3, since one more item may move while the
        // player steps out.
        int atLeaving = site.Inventory!.GetAmount(_world.Black);
        // Long enough for about twenty items at the delivery pace, so a transfer that had not
        // stopped would show.
        _world.Host.StepSeconds(2f);

        Assert.Equal(atLeaving, site.Inventory.GetAmount(_world.Black));
        Assert.Equal(8 - atLeaving, _world.Player.GetAmount(_world.Black));
        // Total less delivered: if three went in before leaving, the tag reads 8 - 3 = 5.
        Assert.Equal(("icon_black", (8 - atLeaving).ToString()), SiteWorld.Tag(site, _world.Black));
        Assert.False(site.Delivering);

        _world.EnterSite();
        // Allows for the remaining items at about a tenth of a second each and then the building's
        // drop.
        _world.Host.StepSeconds(2f);

        Assert.True(site.Constructed);
        Assert.Equal(0, _world.Player.GetAmount(_world.Black));
        Assert.Equal(1, _world.Manager.Progression);
    }

    [Fact]
    public void A_player_with_none_of_the_missing_kinds_stands_in_the_zone_without_effect()
    {
        _world.WithSite("cs_none", null, (_world.White, 3)).Start();
        _world.Carry(_world.Black, _world.Diamond);

        _world.EnterSite();
        _world.Host.StepSeconds(2f);

        Assert.Empty(_world.Site.Inventory!.GetAll());
        Assert.Equal(2, _world.Player.GetAll().Count);
        // The delivery stays active while the player is in the zone, even though nothing they
        // carry is wanted.
        Assert.True(_world.Site.Delivering);
    }

    [Fact]
    public void Objects_without_a_player_controller_start_no_delivery()
    {
        _world.WithSite("cs_worker", null, (_world.Black, 3)).Start();
        // The worker carries the very kind the site needs, so only the missing player controller
        // can account for the refusal.
        var worker = _world.Carrier("Worker", _world.Black, _world.Black);

        worker.Transform.Position = _world.Site.Transform.Position;
        _world.Host.StepSeconds(1f);

        Assert.False(_world.Site.Delivering);
        Assert.Equal(2, worker.GetAmount(_world.Black));
    }

    /// <summary>
    /// The rows pin the limit: 16 needed items bring a request and 15 do not. The last row is large
    /// enough but does not raise the progression, so it brings none.
    /// </summary>
    [Theory]
    [InlineData(20, true, 1)]
    [InlineData(16, true, 1)]
    [InlineData(15, true, 0)]
    [InlineData(20, false, 0)]
    public void The_interstitial_before_the_finish_is_asked_once_with_five_left_on_big_sites_that_progress(int needed, bool increments, int requests)
    {
        // Splits the need over two kinds, 15 giving 7 black and 8 white, so the five left are
        // counted over the whole site and not per kind.
        int black = needed / 2;
        _world.WithSite("cs_ad", s => s.incrementProgression = increments, (_world.Black, black), (_world.White, needed - black)).Start();
        _world.Carry(SiteWorld.Many(_world.Black, black));
        _world.Carry(SiteWorld.Many(_world.White, needed - black));
        var ads = _world.Game.Ads.Interstitials;
        var leftAtRequest = new List<int>();

        _world.EnterSite();
        _world.Host.StepUntil(() =>
        {
            // Notes the amount left in the frame a new request first shows up; read after the loop
            // it would be zero.
            if (ads.Count > leftAtRequest.Count) leftAtRequest.Add(_world.Site.TotalResourcesLeft());
            return _world.Site.Constructed;
        }, maxFrames: 600);

        Assert.Equal(requests, ads.Count);
        Assert.All(ads, a => Assert.Equal(("BeforeFinishBuilding", false), a));
        // Passes on an empty list, so for the rows without a request it is the count above that
        // does the checking.
        Assert.All(leftAtRequest, left => Assert.Equal(5, left));
    }

    [Fact]
    public void A_full_site_stack_takes_nothing_and_asks_for_no_advertisement_again_and_again()
    {
        // Authored wrong: room for 15 of the 20 needed, so five stay missing with the stack full.
        _world.WithSite("cs_full", s => s.GetComponent<Stackyard.Game.Resources.ResourceInventorySystem>()!.Capacity = 15, (_world.Black, 20)).Start();
        _world.Carry(SiteWorld.Many(_world.Black, 20));

        _world.EnterSite();
        // Fifteen items take about two seconds; the rest of the time the site sits at five left,
        // where a request repeated on each frame would pile up.
        _world.Host.StepSeconds(5f);

        Assert.Equal(15, _world.Site.Inventory!.GetAll().Count);
        Assert.Equal(5, _world.Player.GetAmount(_world.Black));
        Assert.Single(_world.Game.Ads.Interstitials);
        Assert.False(_world.Site.Constructed);
    }
}
