using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Physics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using static Stackyard.Game.Resources.ResourceRelocator;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Map;

/// <summary>
/// The real game scene, loaded headless on a fresh save: the player's start, the chain of construction sites,
/// whether every kind can be had by the time a site asks for it, and the first minute of play.
/// </summary>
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

    /// <summary>
    /// The sites of the town and the lab in reveal order: those that show before the first barrier can be blown.
    /// A railway's pieces share its one step and leave it to the railway.
    /// </summary>
    List<ContructionSite> Sites()
    {
        var pieces = Runtime.FindObjectsOfType<Stackyard.Game.Rails.Railway>().SelectMany(r => r.allPieces).ToHashSet();
        var barriers = Runtime.FindObjectsOfType<SectorUnlock>(includeInactive: true);
        int firstBarrier = barriers.Count > 0 ? barriers.Min(b => b.revealAt) : int.MaxValue;
        return Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true)
            .Where(s => !pieces.Contains(s) && s.revealAtProgression < firstBarrier).OrderBy(s => s.revealAtProgression).ToList();
    }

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
        Assert.True(sites.Count(s => s.requiredResources.Count >= 2) >= 4, "fewer than four sites ask for mixed kinds");
    }

    /// <summary>
    /// Walks the chain in order: a site may only ask for kinds that the starting pile or the buildings raised
    /// before it make. Along the way it notes what the buildings are: the black source and its power, the two
    /// converters, the shop's price list and the treasury.
    /// </summary>
    [Fact]
    public void Every_kind_a_site_asks_for_is_made_by_a_building_raised_before_it()
    {
        var had = new HashSet<string> { "Black" }; // the starting pile
        var conversions = new List<string>();
        var powered = new List<ResourceProducer>();
        int supplies = 0;
        Stackyard.Game.Buildings.Shop? shop = null;
        Treasury? treasury = null;
        var built = new SceneObject(Runtime, "Built");
        built.Transform.Position = new Vector3(500, 0, 500);

        foreach (var site in Sites())
        {
            foreach (var entry in site.requiredResources)
                Assert.True(had.Contains(entry.resource!.resourceName), $"{site.Name} asks for {entry.resource.resourceName} before anything makes it");

            var building = site.config!.template!.Instantiate(built.Transform)!;
            foreach (var producer in building.GetComponentsInChildren<ResourceProducer>(includeInactive: true))
            {
                string kind = producer.Resource!.resourceName;
                AssertZone(producer.Relocator, kind, InteractionTypeEnum.GiveResourcesToInteractors, producer.Inventory);
                had.Add(kind);
                if (producer.upgradeSpeedWithPower) powered.Add(producer);
            }
            foreach (var converter in building.GetComponentsInChildren<ResourceConverter>(includeInactive: true))
            {
                string input = converter.Input!.resourceName, output = converter.Output!.resourceName;
                AssertZone(converter.InputRelocator, input, InteractionTypeEnum.GetResourcesFromInteractors, converter.InputInventory);
                AssertZone(converter.OutputRelocator, output, InteractionTypeEnum.GiveResourcesToInteractors, converter.OutputInventory);
                Assert.True(had.Contains(input), $"{site.Name} converts {input}, which nothing makes yet");
                had.Add(output);
                conversions.Add(input + ">" + output);
            }
            supplies += building.GetComponentsInChildren<PowerSupply>(includeInactive: true).Count;
            shop ??= building.GetComponentInChildren<Stackyard.Game.Buildings.Shop>(includeInactive: true);
            treasury ??= building.GetComponentInChildren<Treasury>(includeInactive: true);
        }

        Assert.Equal(new[] { "Black", "Diamond", "White" }, had.OrderBy(k => k));
        Assert.Equal(new[] { "Black>White", "White>Diamond" }, conversions);
        Assert.Contains(powered, p => p.Resource!.resourceName == "Black");
        Assert.True(supplies >= 1, "no power supply");

        // The shop buys black as soon as it opens and white from a later progression, each at its own zone.
        Assert.NotNull(shop);
        var black = Assert.Single(shop.PriceList, e => e.resource?.resourceName == "Black");
        var white = Assert.Single(shop.PriceList, e => e.resource?.resourceName == "White");
        Assert.Equal(shop.UnlockAt, black.unlockAt);
        Assert.True(white.unlockAt > black.unlockAt, "white sells from a later progression than black");
        Assert.NotSame(black.depositPoint, white.depositPoint);
        foreach (var entry in new[] { black, white })
        {
            Assert.True(entry.price > 0 && entry.bankNoteValue > 0, $"{entry.resource!.resourceName} has no price or note value");
            var zone = entry.depositPoint!.GetComponent<ResourceRelocator>();
            AssertZone(zone, entry.resource!.resourceName, InteractionTypeEnum.GetResourcesFromInteractors, shop.ResourceInventory);
        }

        Assert.NotNull(treasury);
        AssertZone(treasury.WithdrawPoint, treasury.WithdrawPoint!.Resource!.resourceName, InteractionTypeEnum.GiveResourcesToInteractors, treasury.Inventory);
    }

    /// <summary>
    /// The first minute as a player plays it: walk over the pile, walk onto the first site, and the black factory
    /// stands and hands out black items at its zone; the next site shows.
    /// </summary>
    [Fact]
    public void Walking_over_the_pile_and_onto_the_first_site_raises_the_factory_and_its_zone_hands_out_black()
    {
        _game.Host.FrameTime = 1f / 30f;
        var player = Runtime.FindObjectOfType<PlayerController>()!;
        var stack = player.GetComponent<ResourceInventorySystem>()!;
        var pile = Runtime.FindObjectOfType<InitialResources>()!;
        var sites = Sites();

        foreach (var item in pile.allResources.ToList())
            if (stack.AvailableSpace > 0) WalkTo(player, item!.Transform.Position, () => item.IsPicked || stack.AvailableSpace == 0);
        Assert.Equal(stack.Capacity, stack.GetAmount(_game.Black));

        WalkTo(player, sites[0].Transform.Position, () => _game.Manager.Progression == 1);
        _game.Host.StepSeconds(1f);
        Assert.True(sites[0].Constructed);
        Assert.True(sites[1].SceneObject.ActiveInHierarchy);

        var zone = Runtime.FindByName("Zone_BlackFactoryOut");
        Assert.NotNull(zone);
        _game.Host.StepUntil(() => _game.Manager.IsCameraFree, maxFrames: 600);
        WalkTo(player, zone.Transform.Position, () => stack.AvailableSpace == 0);
        Assert.Equal(stack.Capacity, stack.GetAmount(_game.Black));
    }

    /// <summary>Steers with the stick towards a point until <paramref name="done"/> holds (at most a minute of play).</summary>
    void WalkTo(PlayerController player, Vector3 target, Func<bool> done)
    {
        var stick = Runtime.FindObjectOfType<FloatingJoystick>()!;
        bool reached = _game.Host.StepUntil(() =>
        {
            if (done()) return true;
            var d = target - player.Transform.Position;
            d.Y = 0;
            stick.SetOverride(d.Length() < 0.2f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z)));
            return false;
        }, maxFrames: 1800);
        stick.ClearOverride();
        Assert.True(reached, $"the player did not get there: it stands at {player.Transform.Position}, heading for {target}");
    }

    /// <summary>A zone moves one kind in one direction between the player and the building's own stack, through its trigger.</summary>
    static void AssertZone(ResourceRelocator? zone, string kind, InteractionTypeEnum direction, ResourceInventorySystem? stack)
    {
        Assert.NotNull(zone);
        Assert.Equal((kind, direction), (zone.Resource?.resourceName, zone.InteractionType));
        Assert.NotNull(stack);
        Assert.Same(stack, zone.Inventory);
        Assert.True(zone.CanPlayerInteract);
        Assert.NotNull(zone.InteractionLocation);
        Assert.Contains(zone.InteractionLocation.SceneObject.GetComponents<Collider>(), c => c.isTrigger);
    }
}
