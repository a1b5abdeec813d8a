/*
 * Checks what a construction site makes of its saved record when a game starts: finished, half
 * built, unreadable in part, or belonging to a later level. Some tests write the record as text
 * before Start, which pins the stored format; others play until the game has saved and then call
 * Start again on the same world as a restart. A site restored as finished must not repeat the
 * effects of completing, so progression, events, sounds and camera are checked beside the building
 * itself.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Progression;

public sealed class RestoreTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_site_saved_as_finished_places_its_building_at_once_and_nothing_else_happens()
    {
        // The progression the finished site raised it to is saved with it.
        _world.Game
            .Stored(ConstructionSiteData.Key, """{"states":[{"siteID":"cs_done","isConstructed":true,"resources":["Black","Black"]}]}""")
            .Stored(BuildingData.Key, """{"states":[{"siteID":"cs_done","level":3}]}""")
            .Stored("progressionData", """{"progression":1}""");
        // The store has to be filled before this Start, because the site reads its record while
        // starting.
        _world.WithSite("cs_done", null, (_world.Black, 2)).Start();
        // Watches two seconds of play, so a drop, sound or camera move that came late would still
        // be caught by the checks below.
        var camera = _world.WatchCamera(2f, _world.Site.Transform.Position);

        var site = _world.Site;
        Assert.True(site.Constructed);
        Assert.False(site.SceneObject.ActiveSelf);
        var building = Assert.Single(_world.Runtime.FindObjectsOfType<Building>());
        // The whole position is compared, height included: the building stands on the ground at
        // once and does not fall from above.
        Assert.Equal(site.Transform.Position, building.Transform.Position);
        Assert.Equal(Quaternion.Identity, building.Transform.Rotation);
        // The level comes from the separate building record, matched to the site by the shared id.
        Assert.Equal(("cs_done", 3), (building.constructionSiteID, building.level));

        // Still the saved 1; a restore that ran the normal completion would make it 2.
        Assert.Equal(1, _world.Manager.Progression);
        Assert.Empty(_world.Game.Analytics.Events);
        Assert.Equal(0, _world.CountSounds(SoundType.CONSTRUCTION));
        Assert.Null(camera.LeftAt);
        // The two black in the record are not turned back into items. The stack itself may be
        // absent on a finished site, which counts as empty here.
        Assert.Empty(site.Inventory?.GetAll() ?? new());
    }

    [Fact]
    public void A_half_built_site_comes_back_with_exactly_its_saved_items_and_tags_showing_the_rest()
    {
        // Black, White, Black is neither sorted nor in requirement order, so the check on the
        // names also proves that the saved order is kept.
        const string saved = """{"states":[{"siteID":"cs_half","isConstructed":false,"resources":["Black","White","Black"]}]}""";
        _world.Game.Stored(ConstructionSiteData.Key, saved);
        // With two black and one white restored, the tags must show 5 - 2 = 3 and 4 - 1 = 3.
        _world.WithSite("cs_half", null, (_world.Black, 5), (_world.White, 4)).Start();
        _world.Host.StepSeconds(1f);

        var site = _world.Site;
        Assert.Equal(new[] { "Black", "White", "Black" }, SiteWorld.Names(site.Inventory!));
        Assert.All(site.Inventory!.GetAll(), item => Assert.True(item.IsPicked));
        Assert.Equal(("icon_black", "3"), SiteWorld.Tag(site, _world.Black));
        Assert.Equal(("icon_white", "3"), SiteWorld.Tag(site, _world.White));
        Assert.Equal("Depot", site.buildingName!.Content);
        Assert.Equal(saved, _world.SavedSites);   // same count: not rewritten
        Assert.False(site.Constructed);
    }

    [Fact]
    public void A_saved_name_of_no_kind_comes_back_as_black()
    {
        // The unknown name comes first and a valid one follows, which shows that one bad entry
        // does not end the restoring of the rest.
        _world.Game.Stored(ConstructionSiteData.Key, """{"states":[{"siteID":"cs_odd","isConstructed":false,"resources":["Gold","White"]}]}""");
        _world.WithSite("cs_odd", null, (_world.Black, 2), (_world.White, 2)).Start();

        Assert.Equal(new[] { "Black", "White" }, SiteWorld.Names(_world.Site.Inventory!));
        Assert.True(_world.Game.Logs.Contains("'Gold'"));
    }

    [Theory]
    [InlineData(0, false)]   // open from the start
    [InlineData(1, true)]    // revealed during this run
    public void Items_delivered_to_a_half_built_site_survive_a_restart(int revealAt, bool revealDuringPlay)
    {
        // Six are needed and four will be carried, so the site is still open when the game
        // restarts.
        _world.WithSite("cs_keep", s => s.revealAtProgression = revealAt, (_world.Black, 6)).Start();
        if (revealDuringPlay)
        {
            Assert.False(_world.Site.SceneObject.ActiveSelf);
            // Raises the progression from 0 to 1, which reveals the site. It stays inactive until
            // then, so its saving has to work for a site that was not active at the start.
            _world.Manager.Progress();
        }
        _world.Carry(SiteWorld.Many(_world.Black, 4));
        _world.EnterSite();
        // Ends when the player has nothing left; the extra frame below gives the site time to
        // store the last item before the text is read.
        _world.Host.StepUntil(() => _world.Player.GetAmount(_world.Black) == 0, maxFrames: 300);
        _world.Host.Step();

        Assert.Contains("\"siteID\":\"cs_keep\",\"isConstructed\":false,\"resources\":[\"Black\",\"Black\",\"Black\",\"Black\"]", _world.SavedSites);

        _world.Start();   // the next start of the game

        // Holds for the late site as well, since the progression of 1 was saved and reveals it
        // right at the start.
        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Equal(4, _world.Site.Inventory!.GetAmount(_world.Black));
        // Six needed less four restored leaves 2.
        Assert.Equal(("icon_black", "2"), SiteWorld.Tag(_world.Site, _world.Black));
    }

    [Fact]
    public void A_finished_site_comes_back_finished_after_a_restart_without_counting_again()
    {
        _world.WithSite("cs_once", null, (_world.Black, 2)).Start();
        _world.Carry(_world.Black, _world.Black);
        _world.EnterSite();
        _world.Host.StepUntil(() => _world.Site.Constructed, maxFrames: 300);
        // Confirms the step was counted once before the restart, so the same value afterwards
        // means that restoring added nothing.
        Assert.Equal(1, _world.Manager.Progression);

        _world.Start();
        _world.Host.StepSeconds(1f);

        Assert.True(_world.Site.Constructed);
        Assert.Equal(1, _world.Manager.Progression);
        var building = Assert.Single(_world.Runtime.FindObjectsOfType<Building>());
        // After the restart the building is placed on the ground directly, as for a record written
        // by hand.
        Assert.Equal(_world.Site.Transform.Position, building.Transform.Position);
    }

    [Fact]
    public void The_finished_state_is_stored_before_the_progression_moves_on()
    {
        // A quit during the drop keeps both or neither: the site is not left open beside a raised progression.
        _world.WithSite("cs_quit", null, (_world.Black, 1)).Start();
        _world.Carry(_world.Black);
        bool finishedWhenProgressed = false;
        // Looks at the stored text at the very moment the progression changes. Reading it after
        // the loop would show that both happened but not which came first.
        _world.Manager.onProgressionChanged.Subscribe(_ =>
            finishedWhenProgressed = _world.SavedSites.Contains("\"siteID\":\"cs_quit\",\"isConstructed\":true"));

        _world.EnterSite();
        // Stops in the frame of the change, so the building is still in the air for the last
        // check.
        _world.Host.StepUntil(() => _world.Manager.Progression == 1, maxFrames: 100);

        Assert.True(finishedWhenProgressed);
        Assert.False(_world.Site.Constructed);   // still dropping
    }

    [Fact]
    public void A_site_of_a_later_level_is_removed_at_its_start()
    {
        _world.Game.MultiLevel(2);
        // The two sites straddle the limit set above: step 3 falls beyond it and is removed, while
        // step 2 still belongs to this level and stays.
        _world.WithSite("cs_later", s => s.revealAtProgression = 3, (_world.Black, 1))
              .WithSite("cs_now", s => s.revealAtProgression = 2, (_world.Black, 1))
              .Start();
        var later = _world.Sites[0];
        var now = _world.Sites[1];
        _world.Host.Step();

        Assert.True(later.SceneObject.IsDestroyed);
        Assert.False(now.SceneObject.IsDestroyed);
        // The removed site leaves no entry behind in the saved states.
        Assert.DoesNotContain("cs_later", _world.SavedSites);
    }
}
