/*
 * Tests the railway on a small track built in code: how a wagon shares out its load, where it
 * turns, what its battery and stations do to it, and how the railway raises progression. A typical
 * test places points, stations and a battery through RailwayWorld, creates the railway after the
 * points, and steps frames until the wagon appears. It then reads the wagon's step, position and
 * inventory, or the manager's progression, the interstitials and the log. Stations are matched to
 * track points by position alone, so a station's index has to agree with that of a Withdraw or
 * Deploy point.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Buildings;
using static Stackyard.Game.Rails.RailwayPoint.ActionTypes;
using static Stackyard.Game.Resources.ResourceRelocator.InteractionTypeEnum;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Railway;

public sealed class RailwayTests : IDisposable
{
    readonly RailwayWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows fit a share of capacity / stops, rounded down but at least one. With capacity 10
    /// and 3 stops the share is 3: 10 held leaves 7, 7 leaves 4, and 4 would leave 1, which is
    /// under a share, so the stop takes that too and leaves 0. With capacity 2 and 3 stops the
    /// division gives 0, so the share becomes 1 and 2 held leaves 1.
    /// </summary>
    [Theory]
    // capacity, held on arrival, deploy stops -> items left on the wagon
    [InlineData(10, 10, 2, 5)]
    [InlineData(10, 5, 2, 0)]
    [InlineData(10, 10, 3, 7)]
    [InlineData(10, 7, 3, 4)]
    [InlineData(10, 4, 3, 0)]
    [InlineData(10, 2, 3, 0)]    // less than one share: everything goes
    [InlineData(2, 2, 3, 1)]     // fewer slots than stops: a share of at least one
    [InlineData(2, 1, 3, 0)]
    public void A_deploy_stop_leaves_one_share_and_takes_a_remainder_under_a_share(int capacity, int held, int stops, int rest) =>
        Assert.Equal(rest, Wagon.RestAfterDeploy(capacity, held, stops));

    /// <summary>
    /// Ten items over three stops go as 3, 3 and 4, because the last stop also takes the single
    /// item left over.
    /// </summary>
    [Theory]
    // deploy stops -> what each station receives from a full wagon of 10, in the order the wagon meets them
    [InlineData(2, new[] { 5, 5 })]
    [InlineData(3, new[] { 3, 3, 4 })]
    public void A_full_wagon_of_ten_shares_its_load_between_the_deploy_stations(int stops, int[] received)
    {
        // Stations are served by nearness to the wagon, which is still rolling in when it decides: they stand
        // a few points apart, as on the map.
        var actions = new List<RailwayPoint.ActionTypes> { Move, Withdraw };
        // After Move and Withdraw at 0 and 1, each round adds three points, so the Deploy points
        // fall at 4, 7, 10 and so on. The stations below use the same 4 + 3 * i.
        for (int i = 0; i < stops; i++) actions.AddRange(new[] { Move, Move, Deploy });
        actions.AddRange(new[] { Move, Move });
        var points = _world.Points(actions.ToArray());
        var black = _world.Factory.Black;
        // The source stands at point 1, the Withdraw point, and its 30 items are more than the
        // wagon's 10 slots.
        _world.Station("Source", GiveResourcesToInteractors, 1, black, capacity: 40, items: 30);
        var stations = Enumerable.Range(0, stops)
            .Select(i => _world.Station($"Sink {i}", GetResourcesFromInteractors, 4 + 3 * i, black)).ToList();
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);
        Assert.True(_world.Factory.StepUntil(() => railway.Wagon != null));
        // The capacity can only be set once the railway has made its wagon. It replaces the
        // template's value so that the expected shares hold.
        railway.Wagon!.Inventory!.Capacity = 10;

        // The first pass out and back: the wagon turns at the far end once every stop is served.
        Assert.True(_world.Factory.StepUntil(() => railway.Wagon.direction == -1 && railway.Wagon.step < points.Count - 3, 20_000));
        // The last Deploy point has index points.Count - 3, for example 7 of 10 points. A wagon
        // heading back with a lower step has therefore passed it, and the deliveries of the
        // outward pass are complete.
        Assert.Equal(received, stations.Select(s => s.Inventory!.GetAmount(black)));
        Assert.Equal(0, railway.Wagon.Inventory.Count);
    }

    [Fact]
    public void The_wagon_rides_loaded_with_no_solid_collider()
    {
        // The template is instantiated directly, so this needs no track, battery or frame.
        var wagon = _world.WagonTemplate.Instantiate(new System.Numerics.Vector3(0, 0, 0), System.Numerics.Quaternion.Identity)!;

        // Inactive children are searched too, so a solid collider on a switched-off part would
        // also fail the test.
        Assert.DoesNotContain(wagon.GetComponentsInChildren<Stackyard.Engine.Physics.Collider>(includeInactive: true), c => !c.isTrigger);
        var load = wagon.GetComponent<Wagon>()!.Inventory!;
        Assert.False(load.hideInventory);
        Assert.True(load.Capacity > 0);
    }

    [Fact]
    public void A_station_serves_its_building_zone_once_that_is_open_and_lets_wagons_pass_before()
    {
        var black = _world.Factory.Black;
        // Point 9 lies at x = 36, far beyond the end of this four-point track at x = 12. The wagon
        // can get these 5 items only through the station placed below.
        var zone = _world.Station("Zone_Factory", GiveResourcesToInteractors, 9, black, items: 5);
        zone.CanTrainInteract = false;
        zone.SceneObject.SetActive(false);
        var obj = new SceneObject(_world.Runtime, "Station");
        // x = 4 is point 1, the Withdraw point, so the wagon stops beside this station.
        obj.Transform.Position = new System.Numerics.Vector3(4, 0, 2);
        var relocator = obj.AddComponent<ResourceRelocator>();
        var station = obj.AddComponent<RailwayStation>();
        // The name has to equal that of the zone's scene object, since it is the only link between
        // the two.
        station.zoneName = "Zone_Factory";
        var points = _world.Points(Move, Withdraw, Move, Move);
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);

        // While the zone is inactive the station's relocator stays disabled, so the wagon finds no
        // giver at the Withdraw point and stays empty.
        _world.Factory.StepSeconds(2);
        Assert.False(relocator.Enabled);
        Assert.Null(_world.Runtime.FindObjectOfType<Wagon>()!.GetRelocator(GiveResourcesToInteractors));
        Assert.Equal(0, railway.Wagon!.Inventory!.Count);

        zone.SceneObject.SetActive(true);
        _world.Factory.StepSeconds(3);
        Assert.True(relocator.Enabled);
        // The station works on the zone's own inventory, not on a copy, so what the wagon loads
        // leaves the building's stack.
        Assert.Same(zone.Inventory, relocator.Inventory);
        // The interaction type matches the zone's, but trains are admitted here although the zone
        // itself has CanTrainInteract set to false.
        Assert.Equal((GiveResourcesToInteractors, true, false), (relocator.InteractionType, relocator.CanTrainInteract, relocator.CanPlayerInteract));
        Assert.Equal(5, railway.Wagon.Inventory.GetAmount(black));

        // Closing the zone again has to switch the relocator off, so the link is followed while
        // the game runs and not only at the first opening.
        zone.SceneObject.SetActive(false);
        _world.Factory.StepSeconds(0.5f);
        Assert.False(relocator.Enabled);
    }

    [Fact]
    public void Four_points_shuttle_between_the_second_and_third_only()
    {
        // The points lie at x = 0, 4, 8 and 12. The first and last only end the track, which
        // leaves the wagon the stretch from 4 to 8, steps 1 and 2.
        var points = _world.Points(Move, Move, Move, Move);
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);
        Assert.True(_world.Factory.StepUntil(() => railway.Wagon != null));

        var visited = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            _world.Factory.Step();
            visited.Add(railway.Wagon!.step);
            float x = railway.Wagon.Transform.Position.X;
            Assert.InRange(x, 4 - 0.01f, 8 + 0.01f);
        }
        // Both steps must turn up, so a wagon that never moved would fail here although it stayed
        // within the range.
        Assert.Equal(new[] { 1, 2 }, visited.Order());
    }

    [Fact]
    public void An_empty_battery_keeps_the_wagon_in_place_until_white_arrives()
    {
        var points = _world.Points(Move, Move, Move, Move, Move);
        var battery = _world.Battery(whiteItems: 0);
        var railway = _world.Railway(points);
        // The wagon appears even with an empty battery; only its movement waits for charge.
        Assert.True(_world.Factory.StepUntil(() => railway.Wagon != null));
        var start = railway.Wagon!.Transform.Position;

        _world.Factory.StepSeconds(3);
        Assert.Equal(start, railway.Wagon.Transform.Position);
        Assert.Equal(1, railway.Wagon.step);

        _world.Factory.Fill(battery.myInventory!, _world.Factory.White);
        _world.Factory.StepSeconds(1);
        Assert.NotEqual(start, railway.Wagon.Transform.Position);
        // Driving uses up charge, so after a second less than one item's worth is left.
        Assert.True(battery.charge < Stackyard.Game.Rails.Battery.ChargePerItem);
    }

    [Fact]
    public void The_first_white_in_the_battery_finishes_the_railway_once()
    {
        var points = _world.Points(Move, Move, Move, Move);
        var battery = _world.Battery(whiteItems: 0);
        _world.Factory.Game.Manager.Progress();    // progression 1: the railway's level without pieces
        _world.Railway(points);
        // With nothing in the battery a second passes without a step, which shows that the first
        // White causes the one that follows.
        _world.Factory.StepSeconds(1);
        Assert.Equal(1, _world.Factory.Game.Manager.Progression);

        _world.Factory.Fill(battery.myInventory!, _world.Factory.White);
        _world.Factory.StepSeconds(2);
        // A second White must change nothing: progression goes from 1 to 2 only once, and one
        // interstitial is recorded.
        _world.Factory.Fill(battery.myInventory!, _world.Factory.White);
        _world.Factory.StepSeconds(2);

        Assert.Equal(2, _world.Factory.Game.Manager.Progression);
        Assert.Equal(new[] { ("AfterRailway", false) }, _world.Factory.Game.Ads.Interstitials);
    }

    [Fact]
    public void A_railway_finished_in_an_earlier_run_runs_its_wagon_without_a_second_step()
    {
        _world.Factory.Game.Manager.Progress();
        _world.Factory.Game.Manager.Progress();    // progression 2: the railway (level 1) finished before
        var points = _world.Points(Move, Move, Move, Move);
        // The battery is charged from the start, so the wagon can run at once, yet progression
        // stays at 2 and no interstitial shows.
        _world.Battery(whiteItems: 2);
        var railway = _world.Railway(points);

        _world.Factory.StepSeconds(2);

        Assert.NotNull(railway.Wagon);
        Assert.Equal(2, _world.Factory.Game.Manager.Progression);
        Assert.Empty(_world.Factory.Game.Ads.Interstitials);
    }

    [Fact]
    public void A_track_of_three_points_runs_no_wagon_but_the_railway_still_finishes()
    {
        // Three points are one short of the minimum of 4. The railway logs one error and makes no
        // wagon, but the charged battery still takes progression from 1 to 2.
        var points = _world.Points(Move, Move, Move);
        _world.Factory.Game.Manager.Progress();
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);

        _world.Factory.StepSeconds(1);

        Assert.Null(railway.Wagon);
        Assert.Empty(_world.Runtime.FindObjectsOfType<Wagon>());
        Assert.Equal(2, _world.Factory.Game.Manager.Progression);
        Assert.Single(_world.Factory.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("at least 4 points"));
    }

    [Theory]
    // the second piece's threshold and whether it raises progression (the first shows at 3 and does not)
    [InlineData(3, false, null)]
    [InlineData(4, false, "shows at progression 4, the railway at 3")]
    [InlineData(3, true, "raises progression itself")]
    public void A_piece_out_of_step_with_the_railway_is_reported_once_at_start(int threshold, bool raises, string? error)
    {
        // Builds a site with only the three values that the railway's check depends on.
        Stackyard.Game.Progression.ContructionSite Piece(string id, int at, bool counts)
        {
            var site = new SceneObject(_world.Runtime, id).AddComponent<Stackyard.Game.Progression.ContructionSite>();
            site.siteID = id;
            site.revealAtProgression = at;
            site.incrementProgression = counts;
            return site;
        }
        // piece_a shows at 3 and raises nothing, so it is in step with the railway in every row;
        // only piece_b can cause a report.
        _world.Railway(_world.Points(Move, Move, Move, Move), Piece("piece_a", 3, false), Piece("piece_b", threshold, raises));

        _world.Factory.StepSeconds(1);

        // Only errors that name a piece are kept, because other errors, such as the one for the
        // missing battery, may be logged in the same run.
        var reports = _world.Factory.Game.Logs.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("piece 'piece_")).ToList();
        if (error == null) Assert.Empty(reports);
        else Assert.Contains(error, Assert.Single(reports).Message);
    }

    [Fact]
    public void A_battery_built_later_is_found_and_the_wagon_starts_with_one_error()
    {
        var points = _world.Points(Move, Move, Move, Move);
        var railway = _world.Railway(points);
        // Two seconds are 200 frames without a battery. The single error expected at the end shows
        // that it is not repeated on every look.
        _world.Factory.StepSeconds(2);
        Assert.Null(railway.Wagon);

        _world.Battery(whiteItems: 1);
        _world.Factory.StepSeconds(1);

        Assert.NotNull(railway.Wagon);
        Assert.Single(_world.Factory.Game.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no battery"));
    }

    [Fact]
    public void A_deploy_station_of_a_kind_the_wagon_does_not_carry_releases_it()
    {
        // With four points the wagon shuttles between 1 and 2, so it loads Black at the Withdraw
        // point and meets the White sink at the Deploy point.
        var points = _world.Points(Move, Withdraw, Deploy, Move);
        _world.Station("Source", GiveResourcesToInteractors, 1, _world.Factory.Black, capacity: 40, items: 40);
        var whiteSink = _world.Station("White Sink", GetResourcesFromInteractors, 2, _world.Factory.White);
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);

        // The wagon fills with Black, stops at the White sink and shuttles on instead of waiting there for ever.
        _world.Factory.StepSeconds(10);
        // Sampling starts after ten seconds, when the wagon has had time to load. A wagon stuck at
        // the sink would show a single step over the next 300 frames.
        var visited = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            _world.Factory.Step();
            visited.Add(railway.Wagon!.step);
        }
        Assert.Equal(new[] { 1, 2 }, visited.Order());
        // No free slot means that the wagon still holds a full load, as the sink took none of it.
        Assert.Equal(0, railway.Wagon!.Inventory!.AvailableSpace);
        Assert.Equal(0, whiteSink.Inventory!.GetAmount(_world.Factory.White));
    }

    [Fact]
    public void A_station_switched_off_and_on_again_during_a_stop_goes_on_serving_the_wagon()
    {
        var points = _world.Points(Move, Withdraw, Deploy, Move);
        var black = _world.Factory.Black;
        _world.Station("Source", GiveResourcesToInteractors, 1, black, capacity: 40, items: 40);
        var sink = _world.Station("Sink", GetResourcesFromInteractors, 2, black, capacity: 40);
        _world.Battery(whiteItems: 1);
        var railway = _world.Railway(points);
        // The sink lists an inventory once the wagon has registered with it, so from here on the
        // stop is under way.
        Assert.True(_world.Factory.StepUntil(() => sink.InteractorInventories.Count > 0, 20_000));

        // Off and on between two looks of the wagon: the station dropped its carriers, the wagon is still there.
        sink.Enabled = false;
        sink.Enabled = true;
        // Toggling the sink clears its list of carriers, so items arrive only if the wagon
        // registers again during the same stop.
        Assert.True(_world.Factory.StepUntil(() => sink.Inventory!.GetAmount(black) > 0, 600),
            "the wagon waited at a station that had dropped it");
    }
}
