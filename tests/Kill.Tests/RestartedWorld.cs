using Stackyard.Engine.Hosting;
using Stackyard.Game;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The game started on a data folder as the app starts it, stepped until the player's saved load is back on its
/// stack, and then quit: what the live world holds at that moment, counted as a saved world is.
/// </summary>
/// <param name="Items">Items per kind in the stacks a save keeps, at the first moment the whole world is restored.</param>
/// <param name="StepSites">The sites on the map whose finishing gives a progression step.</param>
/// <param name="Repairs">What the start found at odds in the saved records and mended ("[SAVE]" lines).</param>
public sealed record RestartedWorld(string Items, IReadOnlySet<string> StepSites, IReadOnlyList<string> Repairs)
{
    public static RestartedWorld StartAndQuit(string dataDirectory, string when)
    {
        using var host = new HeadlessHost(seed: 3, dataDirectory: dataDirectory);
        GameSetup.RegisterScenes(host.Runtime);
        host.LoadScene(0);
        PlayerController? player = null;
        host.StepUntil(() =>
        {
            player = host.Runtime.FindObjectOfType<PlayerController>(includeInactive: true);
            return player is { LoadRestored: true } && GameManager.Instance != null;
        }, 60 * 20);
        Assert.True(player is { LoadRestored: true }, $"{when}: the restarted game did not bring the player back within 20 s of play");

        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        void Add(ResourceInventorySystem? stack)
        {
            if (stack == null) return;
            foreach (var item in stack.GetAll()) counts[item.KindName] = counts.GetValueOrDefault(item.KindName) + 1;
        }
        var runtime = host.Runtime;
        Add(player!.GetComponent<ResourceInventorySystem>());
        foreach (var t in runtime.FindObjectsOfType<Treasury>(includeInactive: true)) Add(t.Inventory);
        foreach (var lab in runtime.FindObjectsOfType<CharacterUpgrader>(includeInactive: true)) Add(lab.Inventory);
        foreach (var p in runtime.FindObjectsOfType<ResourceProducer>(includeInactive: true)) Add(p.Inventory);
        foreach (var m in runtime.FindObjectsOfType<Mine>(includeInactive: true)) Add(m.Inventory);
        foreach (var c in runtime.FindObjectsOfType<ResourceConverter>(includeInactive: true))
        {
            Add(c.InputInventory);
            Add(c.OutputInventory);
            if (c.ItemInTransit is { IsDestroyed: false } moving && moving.Holder == null)
                counts[moving.KindName] = counts.GetValueOrDefault(moving.KindName) + 1;
        }
        var sites = GameManager.Instance!.dataManager.constructionSiteData.Value.states;
        var stepSites = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in runtime.FindObjectsOfType<ContructionSite>(includeInactive: true))
        {
            if (s.incrementProgression) stepSites.Add(s.siteID);
            if (!s.Constructed && !sites.Any(state => state?.siteID == s.siteID && state.isConstructed)) Add(s.Inventory);
        }
        var repairs = host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("[SAVE]", StringComparison.Ordinal)).ToList();

        runtime.Quit();
        return new RestartedWorld(string.Join(", ", counts.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key} {kv.Value}")), stepSites, repairs);
    }
}
