/*
 * Checks how construction sites cope with faulty authoring: they carry on where they can and log
 * an error. Most tests pass the fault in as the setUp action of WithSite, which runs once the site
 * is otherwise complete but before its first frame. The last test skips Start, so its site runs
 * with no game manager at all.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

/// <summary>Sites authored wrong still work as far as they can, and say what is wrong.</summary>
public sealed class SiteAuthoringTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_requirement_without_a_kind_is_reported_and_ignored()
    {
        // The entry without a kind goes in at index 0, the index named in the report. Its amount
        // of 4 must not count: the total stays 2, not 6, and two black items finish the site.
        _world.WithSite("cs_hole", s => s.requiredResources.Insert(0, new ResourceEntry { amount = 4 }), (_world.Black, 2)).Start();
        _world.Carry(_world.Black, _world.Black);

        Assert.Equal((2, 2), (_world.Site.TotalResourceNeeded(), _world.Site.TotalResourcesLeft()));
        _world.EnterSite();
        _world.Host.StepSeconds(1.5f);

        Assert.True(_world.Site.Constructed);
        Assert.True(_world.Game.Logs.Contains("'cs_hole': requirement 0 names no resource kind", LogLevel.Error));
    }

    [Fact]
    public void A_kind_required_twice_gets_one_tag_and_a_report()
    {
        _world.WithSite("cs_twice", null, (_world.Black, 2), (_world.Black, 3)).Start();

        // The cache is keyed by resource kind, so two entries for black can share only one tag.
        Assert.Single(_world.Site.priceTagCache);
        Assert.True(_world.Game.Logs.Contains("'Black' is required more than once", LogLevel.Error));
    }

    [Fact]
    public void A_site_without_its_own_stack_gets_one_big_enough_and_keeps_its_saved_items()
    {
        _world.Game.Stored(ConstructionSiteData.Key, """{"states":[{"siteID":"cs_nostack","isConstructed":false,"resources":["White"]}]}""");
        // DestroyImmediate removes the stack before the site's first frame. The replacement must
        // take its capacity from the requirements, here 3, and still receive the saved white item.
        _world.WithSite("cs_nostack", s => SceneObject.DestroyImmediate(s.GetComponent<ResourceInventorySystem>()), (_world.White, 3)).Start();

        Assert.NotNull(_world.Site.Inventory);
        Assert.Equal(3, _world.Site.Inventory!.Capacity);
        Assert.Equal(new[] { "White" }, SiteWorld.Names(_world.Site.Inventory));
        Assert.True(_world.Game.Logs.Contains("'cs_nostack' has no stack of its own", LogLevel.Error));
    }

    [Fact]
    public void A_site_in_a_scene_without_a_game_manager_reports_it_and_stays_still()
    {
        _world.Runtime.MakeCurrent();
        var site = new SceneObject(_world.Runtime, "Lost Site").AddComponent<ContructionSite>();
        _world.Host.Step(3);

        Assert.False(site.Constructed);
        Assert.True(_world.Game.Logs.Contains("there is no game manager", LogLevel.Error));
    }
}
