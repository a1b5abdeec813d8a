/*
 * Follows a construction site from its last delivered item to the finished state: the falling
 * building, the saved record, the progression, and the feedback and analytics that go with it.
 * Most tests use DeliverLast, which returns while the building is still in the air, and then step
 * on to see the landing. The record and the progression change when the drop begins, but
 * Constructed turns true only when it ends, so the moment at which a test looks decides what it
 * may expect.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Progression;

public sealed class CompletionTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, each row of a theory included,
    /// so no site or saved text passes from one case to another.
    /// </summary>
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Delivers the one black the site needs and steps until the last item has moved.</summary>
    ContructionSite DeliverLast(string id, Action<ContructionSite>? setUp = null)
    {
        // The setUp action changes the site before the game starts. One required black is the
        // shortest way to a completion, since the first item is also the last.
        _world.WithSite(id, setUp, (_world.Black, 1)).Start();
        _world.Carry(_world.Black);
        // Clears what starting and loading up may have asked for, so the list afterwards holds
        // only what delivery and completion request.
        _world.Runtime.Haptics.ClearRequests();
        _world.EnterSite();
        // Stops in the very frame the player's count reaches zero; stepping on for a fixed time
        // could run past the start of the drop.
        _world.Host.StepUntil(() => _world.Player.GetAmount(_world.Black) == 0, maxFrames: 100);
        return _world.Site;
    }

    [Fact]
    public void The_building_drops_from_fifteen_units_in_four_tenths_then_the_site_hides_and_is_saved_finished()
    {
        var site = DeliverLast("cs_drop");
        // One building exists already in the frame of the last item, before the site counts as
        // constructed.
        var building = Assert.Single(_world.Runtime.FindObjectsOfType<Building>());

        Assert.Equal("cs_drop", building.constructionSiteID);
        // A range and not exactly 15, since the fall may already have begun within the frame in
        // which the building was made.
        Assert.InRange(building.Transform.Position.Y, 13f, 15f);
        Assert.Equal(site.Transform.Position.X, building.Transform.Position.X);
        Assert.Equal(site.Transform.Position.Z, building.Transform.Position.Z);
        Assert.True(site.SceneObject.ActiveSelf);     // still visible, its stack still shows the items
        Assert.False(site.Constructed);
        // The site's collider is checked one frame later, while the building is still falling, so
        // the zone is gone well before the site hides.
        _world.Host.Step();
        Assert.Null(site.GetComponent<Collider>());

        // Slightly longer than the drop of 0.4 seconds, so the landing falls inside it.
        _world.Host.StepSeconds(0.45f);

        Assert.Equal(0f, building.Transform.Position.Y);
        Assert.True(site.Constructed);
        Assert.False(site.SceneObject.ActiveSelf);
        // The record of a finished site keeps the items that paid for it.
        Assert.Contains("\"siteID\":\"cs_drop\",\"isConstructed\":true,\"resources\":[\"Black\"]", _world.SavedSites);
        Assert.Equal(1, _world.Manager.Progression);
        Assert.Equal(1, _world.CountSounds(SoundType.CONSTRUCTION));
        Assert.Equal("Buildcs_drop", Assert.Single(_world.Game.Analytics.Events).EventId);
        Assert.Equal((0f, null), (_world.Game.Analytics.Events[0].Value, _world.Game.Analytics.Events[0].Parameters));
    }

    [Theory]
    [InlineData(true, HapticPattern.Success, true)]
    [InlineData(false, HapticPattern.Heavy, false)]
    public void The_feedback_at_completion_follows_the_vibrate_type(bool vibrateType, HapticPattern pattern, bool zooms)
    {
        var site = DeliverLast("cs_feel", s => s.vibrateType = vibrateType);
        // Taken before the camera is watched, as the measure for whether it came closer.
        float distance = _world.Game.Camera.cameraDistance;
        var camera = _world.WatchCamera(6f, site.Transform.Position);

        // The single item gives the light tap and the completion gives the second request. The
        // list is compared after six seconds of watching, so a late extra request would fail the
        // test too.
        Assert.Equal(new[] { HapticPattern.Light, pattern }, _world.Runtime.Haptics.Requests);
        Assert.Equal(zooms, camera.LeftAt != null);
        Assert.Equal(zooms, camera.Visited());
        Assert.Equal(zooms, camera.ClosestDistance < distance);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]    // no movement system: not moved
    [InlineData(false, true, false)]    // no after-build place
    public void The_delivering_character_is_warped_to_the_after_build_place_when_it_can_be(bool hasPlace, bool canMove, bool warped)
    {
        // Well away from the site, so the position comparisons below cannot hold for both places
        // at once.
        var place = new Vector3(30f, 0f, -4f);
        _world.WithSite("cs_warp", s =>
        {
            if (!hasPlace) return;
            var target = new SceneObject(_world.Runtime, "After Build");
            target.Transform.Position = place;
            s.afterBuildLocation = target.Transform;
        }, (_world.Black, 1)).Start();
        // Added to the running player between the start and the entry, a gap DeliverLast does not
        // leave; this is why the test sets the site up itself.
        if (canMove) _world.Player.SceneObject.AddComponent<PlayerMovementSystem>();
        _world.Carry(_world.Black);

        _world.EnterSite();
        // Waits for the building to land, so a warp has had its chance before the position is
        // read.
        _world.Host.StepUntil(() => _world.Site.Constructed, maxFrames: 100);

        Assert.Equal(warped, _world.Player.Transform.Position == place);
        // Without a warp the player still stands at the site's own position, where EnterSite put
        // them.
        Assert.Equal(!warped, _world.Player.Transform.Position == _world.Site.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_during_the_drop_finds_the_site_saved_finished_with_its_items(bool progresses)
    {
        var site = DeliverLast("cs_quit", s => s.incrementProgression = progresses);
        // The live flag is still false here although the record already says finished, and that
        // gap is what the quit below tests.
        Assert.False(site.Constructed);   // the building is still falling

        _world.Runtime.Quit();

        Assert.Contains("\"siteID\":\"cs_quit\",\"isConstructed\":true,\"resources\":[\"Black\"]", _world.SavedSites);
        // The delivered black is gone from the player's saved amounts and appears in the site's
        // record, so a quit at this point neither loses nor doubles it.
        Assert.Equal("{\"money\":0,\"black\":0,\"white\":0,\"diamond\":0}", _world.Game.StoredText("resource_data"));
        Assert.Equal(progresses ? 1 : 0, _world.Manager.Progression);
    }

    [Fact]
    public void A_site_that_does_not_progress_completes_without_progression_or_build_event()
    {
        // Turning the increment off drops both the progression step and the build event; the sound
        // and the saved state do not depend on it.
        var site = DeliverLast("cs_side", s => s.incrementProgression = false);
        _world.Host.StepSeconds(1f);

        Assert.True(site.Constructed);
        Assert.Equal(0, _world.Manager.Progression);
        Assert.Empty(_world.Game.Analytics.Events);
        Assert.Equal(1, _world.CountSounds(SoundType.CONSTRUCTION));
        Assert.Contains("\"siteID\":\"cs_side\",\"isConstructed\":true", _world.SavedSites);
    }

    [Fact]
    public void A_building_template_without_a_building_component_is_still_dropped_and_the_site_completes()
    {
        var plain = _world.Runtime.Assets.Load<Template>("Sites/PriceTag")!;   // any template without a Building
        var config = new BuildingConfig { template = plain, buildingName = "Shed" };
        // The configuration is swapped in setUp, before the game starts. The drop needs only the
        // instantiated object, so the missing component does not hold up the completion.
        var site = DeliverLast("cs_plain", s => s.config = config);
        _world.Host.StepSeconds(1f);

        Assert.True(site.Constructed);
        Assert.Empty(_world.Runtime.FindObjectsOfType<Building>());
        Assert.Equal(1, _world.Manager.Progression);
    }

    [Fact]
    public void A_site_without_a_building_configuration_reports_it_and_still_completes()
    {
        var site = DeliverLast("cs_bare", s => s.config = null);
        // One frame is enough here, because without a building there is no fall to wait for.
        _world.Host.Step();

        Assert.True(site.Constructed);
        Assert.True(_world.Game.Logs.Contains("'cs_bare' has no building", LogLevel.Error));
        Assert.Equal(1, _world.Manager.Progression);
    }

    [Fact]
    public void A_site_with_nothing_required_finishes_as_soon_as_the_player_steps_in()
    {
        // No requirement is passed, so no item ever moves; the player's entry alone has to lead to
        // the finish.
        _world.WithSite("cs_free", null).Start();

        _world.EnterSite();
        // Covers the drop of 0.4 seconds with a little to spare.
        _world.Host.StepSeconds(0.5f);

        Assert.True(_world.Site.Constructed);
        Assert.Equal(1, _world.Manager.Progression);
    }

    [Fact]
    public void A_site_finishes_only_once()
    {
        var site = DeliverLast("cs_twice");
        // This call arrives during the drop, while Constructed is still false, and the one below
        // arrives after the landing. Constructed alone therefore cannot tell a repeated finish
        // from a first one.
        site.FinishConstruction(_world.Player, false);
        _world.Host.StepSeconds(1f);
        site.FinishConstruction(_world.Player, false);

        Assert.Equal(1, _world.Manager.Progression);
        Assert.Single(_world.Runtime.FindObjectsOfType<Building>());
        Assert.Single(_world.Game.Analytics.Events);
    }
}
