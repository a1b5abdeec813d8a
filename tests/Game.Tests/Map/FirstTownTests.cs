using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using static Stackyard.Game.Resources.ResourceRelocator;

namespace Stackyard.Game.Tests.Map;

/// <summary>
/// The real game scene, loaded headless on a fresh save: the player's start, the chain of construction sites
/// and whether every kind can be had by the time a site asks for it.
/// </summary>
[Collection("Game")]
public sealed class FirstTownTests : IDisposable
{
    readonly GameFixture _game = new();

    public FirstTownTests()
    {
        GameSetup.RegisterScenes(_game.Runtime);
        _game.Host.LoadScene(GameSetup.GameScene);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    Runtime Runtime => _game.Runtime;

    List<ContructionSite> Sites() =>
        Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true).OrderBy(s => s.revealAtProgression).ToList();

    [Fact]
    public void The_player_starts_at_the_origin_beside_a_pile_of_black_items_enough_for_the_first_site()
    {
        var player = Runtime.FindObjectOfType<PlayerController>();
        Assert.NotNull(player);
        Assert.True(player.Transform.Position.Length() < 0.01f, $"the player starts at {player.Transform.Position}");

        var pile = Runtime.FindObjectOfType<InitialResources>();
        Assert.NotNull(pile);
        Assert.All(pile.allResources, item =>
        {
            Assert.Equal("Black", item!.Config?.resourceName);
            Assert.True(Vector3.Distance(item.Transform.Position, Vector3.Zero) < 6f, $"{item.Name} lies at {item.Transform.Position}");
        });
        var first = Sites()[0];
        Assert.Equal(new[] { "Black" }, first.requiredResources.Select(e => e.resource!.resourceName));
        Assert.True(pile.allResources.Count >= first.requiredResources[0].amount);
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Eight_sites_form_one_reveal_chain_and_only_the_first_shows_at_a_fresh_start()
    {
        var sites = Sites();

        Assert.True(sites.Count >= 8, $"{sites.Count} sites");
        Assert.Equal(Enumerable.Range(0, sites.Count), sites.Select(s => s.revealAtProgression));
        Assert.Equal(sites.Count, sites.Select(s => s.siteID).Distinct().Count());
        Assert.All(sites, s =>
        {
            Assert.True(s.incrementProgression, $"{s.Name} does not advance the progression");
            Assert.NotNull(s.config?.template);
            Assert.False(string.IsNullOrEmpty(s.config.buildingName));
            int total = s.requiredResources.Sum(e => e.amount);
            Assert.True(s.GetComponent<ResourceInventorySystem>()!.Capacity >= total, $"{s.Name} has no room for its {total} items");
        });
        Assert.Equal(new[] { sites[0] }, sites.Where(s => s.SceneObject.ActiveInHierarchy));
        Assert.True(sites.Count(s => s.requiredResources.Count >= 2) >= 4, "mixed sites");
    }

    /// <summary>
    /// Walks the chain in order: a site may only ask for kinds that the pile or the buildings raised before it
    /// hand out. A building hands a kind out at a zone that gives it, when whatever it takes in is already had.
    /// </summary>
    [Fact]
    public void Every_kind_a_site_asks_for_is_handed_out_by_a_building_raised_before_it()
    {
        var had = new HashSet<string> { "Black" }; // the starting pile
        var sellsAt = new Dictionary<string, int>();
        var far = new SceneObject(Runtime, "Built");
        far.Transform.Position = new Vector3(500, 0, 500);

        foreach (var site in Sites())
        {
            foreach (var entry in site.requiredResources)
                Assert.True(had.Contains(entry.resource!.resourceName), $"{site.Name} asks for {entry.resource.resourceName} before anything hands it out");

            var building = site.config!.template!.Instantiate(far.Transform)!;
            var relocators = building.GetComponentsInChildren<ResourceRelocator>(includeInactive: true);
            var takes = relocators.Where(r => r.InteractionType == InteractionTypeEnum.GetResourcesFromInteractors).Select(r => r.Resource!.resourceName).ToList();
            var gives = relocators.Where(r => r.InteractionType == InteractionTypeEnum.GiveResourcesToInteractors).Select(r => r.Resource!.resourceName).ToList();
            Assert.All(relocators, r => Assert.NotNull(r.Inventory));
            if (takes.All(had.Contains))
                foreach (var kind in gives) had.Add(kind);
            if (gives.Count == 0)
                foreach (var kind in takes) sellsAt.TryAdd(kind, site.revealAtProgression);
        }

        Assert.Equal(new[] { "Black", "Diamond", "White" }, had.OrderBy(k => k));
        Assert.Contains("Black", sellsAt.Keys);
        Assert.Contains("White", sellsAt.Keys);
    }
}
