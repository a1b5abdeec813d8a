/*
 * Checks when the town-finished banner celebrates: once, with the progression step from the last
 * site, and not for a town that was already complete when it loaded. Each test describes its sites
 * to a SiteWorld, starts it, attaches the banner through the helper and then steps frames. In the
 * first two tests the player enters the sites one after the other with Black items to build them.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Progression;

public sealed class TownFinishedTests
{
    static TownFinishedBanner Banner(SiteWorld w, out SceneObject shown)
    {
        var o = new SceneObject(w.Runtime, "TownFinished");
        shown = new SceneObject(w.Runtime, "Banner");
        // The shown object hangs below the component's own object, so hiding it leaves the
        // component active.
        shown.Transform.SetParent(o.Transform, false);
        var banner = o.AddComponent<TownFinishedBanner>();
        banner.Banner = shown;
        w.Host.Step(2);
        return banner;
    }

    [Fact]
    public void FinishingTheLastSiteIsCelebratedOnceAndTheBannerGoesAgain()
    {
        using var world = new SiteWorld(0.05f);
        // cs_b is revealed at progression 1, so cs_a has to be built first; each site costs one
        // Black.
        world.WithSite("cs_a", null, (world.Black, 1)).WithSite("cs_b", s => s.revealAtProgression = 1, (world.Black, 1)).Start();
        var banner = Banner(world, out var shown);
        world.Carry(world.Black, world.Black);

        world.EnterSite(0);
        world.Host.Step(40);
        Assert.False(banner.Celebrated);
        world.LeaveSite();
        world.EnterSite(1);
        world.Host.Step(40);

        Assert.True(banner.Celebrated);
        Assert.True(shown.ActiveSelf);
        Assert.Single(world.Game.Logs.Entries, e => e.Message == "[UI] The map is complete.");
        world.Host.Step(120);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void TheCelebrationComesWithTheLastStepWhileTheBuildingStillFalls()
    {
        using var world = new SiteWorld(0.05f);
        world.WithSite("cs_a", null, (world.Black, 1)).WithSite("cs_b", s => s.revealAtProgression = 1, (world.Black, 1)).Start();
        var banner = Banner(world, out _);
        bool celebratedWithTheStep = false;
        // Each progression change overwrites the flag, so the last change decides. It must bring
        // progression to 2 with the banner already celebrating and cs_b not yet constructed.
        world.Manager.onProgressionChanged.Subscribe(p => celebratedWithTheStep = p == 2 && banner.Celebrated && !world.Sites[1].Constructed);
        world.Carry(world.Black, world.Black);

        world.EnterSite(0);
        world.Host.Step(40);
        world.LeaveSite();
        world.EnterSite(1);
        world.Host.Step(40);

        Assert.True(celebratedWithTheStep);
        Assert.True(world.Sites[1].Constructed);
    }

    [Fact]
    public void ATownAlreadyFinishedAtStartIsNotCelebratedAgain()
    {
        using var world = new SiteWorld(0.05f);
        world.WithSite("cs_a", null, (world.Black, 1));
        // The state has to be stored before Start, so that the site loads as constructed.
        world.Game.Stored("construction_site_data", "{\"states\":[{\"siteID\":\"cs_a\",\"isConstructed\":true,\"resources\":[]}]}");
        world.Start();
        var banner = Banner(world, out var shown);

        world.Host.Step(40);

        Assert.True(world.Site.Constructed);
        Assert.False(banner.Celebrated);
        Assert.False(shown.ActiveSelf);
    }
}
