using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>What a restart must bring back, written as plain texts so two snapshots compare field by field.</summary>
public sealed record GameSnapshot(
    int Progression,
    int Money,
    string Load,
    IReadOnlyDictionary<string, string> Sites,
    IReadOnlyDictionary<string, string> Stacks)
{
    public static GameSnapshot Take(PlaythroughGame game)
    {
        var sites = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var site in game.Sites)
        {
            sites[site.siteID] = game.IsBuilt(site)
                ? "built"
                : $"{(site.SceneObject.ActiveInHierarchy ? "open" : "hidden")} holding [{Counts(site.Inventory)}]";
        }

        var stacks = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // The stacks of finished buildings (producers, converters) and of the treasury: the saved ones.
        foreach (var stack in game.Runtime.FindObjectsOfType<ResourceInventorySystem>())
        {
            var building = stack.GetComponentInParent<Building>();
            string? owner = building != null ? $"{building.GetType().Name} {building.constructionSiteID}"
                : stack.GetComponentInParent<Treasury>() != null ? "Treasury" : null;
            if (owner != null) stacks[$"{owner} {stack.Name}"] = Names(stack);
        }
        // The railway: the wagon's load and where it stands, the battery's White and charge; a wagon on its way
        // is a world not yet at rest, and both come back from the save.
        foreach (var railway in game.Runtime.FindObjectsOfType<Stackyard.Game.Rails.Railway>())
        {
            if (railway.Wagon is { } wagon)
                stacks[$"Wagon {railway.railwayID}"] = $"{Names(wagon.Inventory)} at {wagon.at} to {wagon.step}";
            if (railway.FindBattery() is { } battery)
                stacks[$"Battery {railway.railwayID}"] = $"{Names(battery.myInventory)} charge {battery.charge}";
        }

        return new GameSnapshot(game.Manager.Progression, MoneyWithOwed(game), Counts(game.Load), sites, stacks);
    }

    // Money sold but still on its way to the counter is saved with the money (the wagon may sell at any moment).
    static int MoneyWithOwed(PlaythroughGame game)
    {
        long money = game.Manager.TotalMoney;
        foreach (var owing in Stackyard.Engine.Core.Registry<Stackyard.Game.Core.IOwedMoney>.Of(game.Runtime)) money += owing.OwedMoney;
        return (int)Math.Min(money, int.MaxValue);
    }

    /// <summary>Held items per kind, as "Black 3, White 1".</summary>
    public static string Counts(ResourceInventorySystem? stack)
    {
        if (stack == null) return "no stack";
        return string.Join(", ", stack.GetAll().GroupBy(r => r.KindName).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} {g.Count()}"));
    }

    static string Names(ResourceInventorySystem? stack) =>
        stack == null ? "no stack" : string.Join(",", stack.GetAll().Select(r => r.KindName));

    public int HeldInOpenSites => Sites.Values.Count(v => v.StartsWith("open holding [", StringComparison.Ordinal) && !v.EndsWith("[]", StringComparison.Ordinal));

    public override string ToString() =>
        $"progression {Progression}, money {Money}, load [{Load}]\n  sites: {string.Join("; ", Sites.Select(kv => $"{kv.Key} {kv.Value}"))}\n  stacks: {string.Join("; ", Stacks.Select(kv => $"{kv.Key} [{kv.Value}]"))}";
}
