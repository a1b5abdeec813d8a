/*
 * Checks production buildings that a construction site raises from its BuildingConfig. World
 * starts a game from stored records, Site puts a construction site into it, and after some frames
 * the tests look the raised building up by its type. A site stored as constructed places its
 * building by itself; the building takes over the site's id and finds its own level and stacks
 * under it. The lab's site has no record, so the test finishes it by hand and follows the building
 * down to the ground.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Tests.Buildings;

/// <summary>The production buildings as construction sites raise them: placed under the site's id, or dropped in.</summary>
public sealed class RaisedBuildingsTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a building that ignored its site's position would fail the
    /// comparison.
    /// </summary>
    static readonly Vector3 SitePosition = new(6, 0, 6);
    readonly List<FactoryWorld> _worlds = new();

    /// <summary>
    /// xUnit calls this after each test, failed ones included, so worlds made during a test are
    /// released either way.
    /// </summary>
    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    FactoryWorld World(params (string, string)[] stored)
    {
        var world = new FactoryWorld(stored);
        _worlds.Add(world);
        return world;
    }

    static ContructionSite Site(FactoryWorld world, string id, string config)
    {
        var obj = new SceneObject(world.Runtime, "Site " + id);
        obj.Transform.Position = SitePosition;
        var site = obj.AddComponent<ContructionSite>();
        site.siteID = id;
        site.config = world.Runtime.Assets.Load<BuildingConfig>(config);
        return site;
    }

    [Fact]
    public void A_finished_producer_site_places_its_producer_with_the_saved_level_and_stack()
    {
        // The three records belong together only through the shared id: the first makes the site
        // place a building, the other two are read by that building.
        var world = World(
            (ConstructionSiteData.Key, """{"states":[{"siteID":"cs_white","isConstructed":true,"resources":[]}]}"""),
            (BuildingData.Key, """{"states":[{"siteID":"cs_white","level":3}]}"""),
            (ResourceProducerData.Key, """{"states":[{"siteID":"cs_white","resources":["White","White","White"]}]}"""));
        Site(world, "cs_white", "Buildings/WhiteProducerConfig");
        world.Step(2);

        var producer = world.Runtime.FindObjectOfType<ResourceProducer>()!;
        Assert.Equal(("cs_white", 3), (producer.constructionSiteID, producer.level));
        Assert.Equal(SitePosition, producer.Transform.Position);
        // Eight slots from the template plus one for each level above the first: level 3 gives 8 +
        // 2 = 10.
        Assert.Equal(8 + 2, producer.Inventory!.Capacity);
        Assert.Equal(new[] { "White", "White", "White" }, FactoryWorld.Names(producer.Inventory!));
    }

    [Fact]
    public void A_finished_press_site_brings_back_both_stacks_under_the_site_id()
    {
        var world = World(
            (ConstructionSiteData.Key, """{"states":[{"siteID":"cs_press","isConstructed":true,"resources":[]}]}"""),
            (ResourceConverterData.Key, """{"states":[{"siteID":"cs_press","inputResources":["Black"],"outputResources":["Diamond","Diamond"]}]}"""));
        Site(world, "cs_press", "Buildings/DiamondConverterConfig");
        world.Step(2);

        var converter = world.Runtime.FindObjectOfType<ResourceConverter>()!;
        Assert.Equal("cs_press", converter.constructionSiteID);
        Assert.Equal(new[] { "Diamond", "Diamond" }, FactoryWorld.Names(converter.OutputInventory!));
        Assert.NotNull(converter.ItemInTransit);   // the restored black is already on its way
        // Restored items must lie in their slots at once; a running tween would mean they are
        // still flying in as if newly delivered.
        Assert.All(converter.OutputInventory!.GetAll(), item => Assert.False(Stackyard.Engine.Tweens.TransformTweens.IsTweening(item.Transform)));
    }

    [Fact]
    public void A_lab_dropped_onto_its_site_shows_its_buggy_once_it_lands()
    {
        var world = World();
        var site = Site(world, "cs_lab", "Buildings/TechLabConfig");
        site.incrementProgression = false;
        world.Step();

        // With silent set to false the building drops in: one frame later it is still above y 1,
        // and half a second after that it rests at y 0. Both checks on the car depend on catching
        // these two moments.
        site.FinishConstruction(null, silent: false);
        world.Step();
        var lab = world.Runtime.FindObjectOfType<TechLab>()!;
        Assert.True(lab.Transform.Position.Y > 1f);
        Assert.False(lab.car!.ActiveSelf);
        world.StepSeconds(0.5f);

        Assert.Equal(0f, lab.Transform.Position.Y, 3);
        Assert.True(lab.car.ActiveSelf);
    }
}
