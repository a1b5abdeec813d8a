/*
 * Checks that Cables hides a cable segment until the construction site paired with it is finished,
 * and that it drops pairs it no longer has to watch. The frame tests build sites, segments and a
 * Cables component in a FactoryWorld whose stored record marks one site id as constructed. They
 * add the pairs before the first step, since the component settles finished and broken pairs in
 * its first frame. The last test runs no frames on its scene: it writes it to disk and passes it
 * to the content validator.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Buildings;

public sealed class CablesTests : IDisposable
{
    const string Finished = "cs_finished";
    /// <summary>
    /// With two dollar signs in front, single braces are plain JSON and only double braces insert a
    /// value.
    /// </summary>
    readonly FactoryWorld _world = new((ConstructionSiteData.Key,
        $$"""{"states":[{"siteID":"{{Finished}}","isConstructed":true,"resources":[]}]}"""));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The id is set after AddComponent but before the first step, which is early enough for the
    /// site to find its stored record under it.
    /// </summary>
    ContructionSite Site(string id)
    {
        var site = new SceneObject(_world.Runtime, "Site " + id).AddComponent<ContructionSite>();
        site.siteID = id;
        return site;
    }

    /// <summary>
    /// The segment starts out active, so a hidden segment after a step means that Cables switched
    /// it off.
    /// </summary>
    Cables.Pairs Pair(ContructionSite? site, string cable) =>
        new() { site = site, cablePart = new SceneObject(_world.Runtime, cable) };

    static bool Shown(Cables.Pairs pair) => pair.cablePart!.ActiveSelf;

    [Fact]
    public void A_segment_whose_site_is_finished_at_start_shows_in_the_first_frame_and_is_dropped()
    {
        var finished = Pair(Site(Finished), "Cable A");
        var open = Pair(Site("cs_open"), "Cable B");
        var cables = new SceneObject(_world.Runtime, "Cables").AddComponent<Cables>();
        cables.allPairs.AddRange(new[] { finished, open });

        _world.Step();

        Assert.True(Shown(finished));
        Assert.False(Shown(open));
        // The open pair has to stay in the list, or its segment would not appear when the site is
        // finished later.
        Assert.Equal(new[] { open }, cables.allPairs);
    }

    [Fact]
    public void A_segment_appears_at_the_end_of_the_frame_its_site_is_finished_and_the_check_then_ends()
    {
        var site = Site("cs_open");
        var pair = Pair(site, "Cable");
        var cables = new SceneObject(_world.Runtime, "Cables").AddComponent<Cables>();
        cables.allPairs.Add(pair);
        _world.StepSeconds(0.5f);
        Assert.False(Shown(pair));

        site.FinishConstruction(null, silent: true);
        _world.Step();

        Assert.True(Shown(pair));
        Assert.Empty(cables.allPairs);
        pair.cablePart!.SetActive(false);   // a shown segment is not looked at again
        _world.Step(3);
        Assert.False(Shown(pair));
    }

    [Fact]
    public void A_segment_without_a_site_or_whose_site_left_the_level_stays_hidden_and_is_dropped_with_a_warning()
    {
        var removed = Site("cs_removed");
        var noSite = Pair(null, "Cable Lost");
        var gone = Pair(removed, "Cable Gone");
        var cables = new SceneObject(_world.Runtime, "Cables").AddComponent<Cables>();
        cables.allPairs.AddRange(new[] { noSite, gone, null });
        // Destroyed before the first step, so Cables meets a pair whose site reference is set but
        // whose object is gone.
        SceneObject.DestroyImmediate(removed.SceneObject);

        _world.Step();

        Assert.False(Shown(noSite));
        Assert.False(Shown(gone));
        Assert.Empty(cables.allPairs);
        // Three entries give two warnings: the null entry is dropped as well, but without one.
        Assert.Equal(2, _world.Game.Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Cables 'Cables'")));
    }

    [Fact]
    public void Pairs_are_authored_in_a_scene_beside_the_sites_they_follow()
    {
        const string scene = """
        {
          "objects": [
            { "name": "Site", "components": [ { "type": "ContructionSite", "fields": { "siteID": "cs_power" } } ] },
            {
              "name": "Cables",
              "components": [ { "type": "Cables", "fields": { "allPairs": [ { "site": { "ref": "Site" }, "cablePart": { "ref": "Cables/Segment" } } ] } } ],
              "children": [ { "name": "Segment", "active": false } ]
            }
          ]
        }
        """;
        // The random name keeps test runs that share the temp folder apart, and the finally block
        // removes the folder even when the assertion fails.
        string root = Path.Combine(Path.GetTempPath(), "stackyard-cables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Scenes", "Power.json"), scene);

            Assert.Empty(ContentValidator.ValidateAll(root, typeof(Cables).Assembly));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
