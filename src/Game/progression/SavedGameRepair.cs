using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// Makes the records read at load agree with each other, so that one unreadable or missing record can never
/// leave a game that cannot go on. Run once the records are read and before any site sets itself up:
/// <list type="bullet">
/// <item>progression is at least what the sites saved as finished have advanced it by;</item>
/// <item>when the site record itself was lost (or holds no finished site at all although progression has moved
/// on), a site below the saved progression with no saved state comes back finished;</item>
/// <item>while nothing is built yet, the starting pile holds what the first site still needs.</item>
/// </list>
/// Every repair is logged with what was found and what was done.
/// </summary>
public static class SavedGameRepair
{
    const string Tag = "[SAVE]";

    public static void Run(GameManager manager)
    {
        var sites = SitesOfThisLevel(manager);
        if (sites.Count == 0) return;
        var data = manager.dataManager;
        RaiseProgressionToFinishedSites(manager, sites);
        if (SiteRecordLost(manager)) FinishSitesBelowProgression(manager, sites);
        CoverTheFirstSite(manager, sites);
    }

    static List<ContructionSite> SitesOfThisLevel(GameManager manager)
    {
        var all = manager.SceneObject.Runtime.FindObjectsOfType<ContructionSite>(includeInactive: true);
        all.RemoveAll(s => s.IsDestroyed || !manager.IsProgressionAllowed(s.revealAtProgression));
        return all;
    }

    // Each finished site that advances progression was revealed at some value and raised it by one: the
    // progression can be no lower than their number, nor than one above the highest of them.
    static void RaiseProgressionToFinishedSites(GameManager manager, List<ContructionSite> sites)
    {
        int steps = 0, reached = 0;
        foreach (var site in sites)
        {
            if (!site.incrementProgression || FindState(manager, site.siteID) is not { isConstructed: true }) continue;
            steps++;
            reached = Math.Max(reached, site.revealAtProgression + 1);
        }
        int floor = Math.Max(steps, reached);
        var record = manager.dataManager.progressionData;
        int saved = record.Value.progression;
        if (saved >= floor) return;
        record.Value.progression = floor;
        record.Save();
        Log.Warning($"{Tag} The saved progression {saved} is behind the {steps} site(s) saved as finished; it is raised to {floor}.");
    }

    // Lost: unreadable or missing this time, or an empty record beside a progression that has moved on, which
    // is what an earlier start left after replacing an unreadable one by the default.
    static bool SiteRecordLost(GameManager manager)
    {
        var record = manager.dataManager.constructionSiteData;
        if (record.LoadedDefault) return true;
        if (manager.Progression <= 0) return false;
        foreach (var state in record.Value.states ?? new List<ConstructionSiteState>())
            if (state is { isConstructed: true }) return false;
        return true;
    }

    // Only for a lost site record: in a healthy save a site below the progression may well be unbuilt.
    static void FinishSitesBelowProgression(GameManager manager, List<ContructionSite> sites)
    {
        var record = manager.dataManager.constructionSiteData;
        int progression = manager.Progression;
        int placed = 0;
        foreach (var site in sites)
        {
            if (site.revealAtProgression >= progression || FindState(manager, site.siteID) != null) continue;
            record.Value.GetStateFor(site.siteID).isConstructed = true;
            placed++;
            Log.Warning($"{Tag} Site '{site.siteID}' (shown from progression {site.revealAtProgression}) lies below the saved progression {progression} but the site record was lost; it is placed finished.");
        }
        if (placed > 0) record.Save();
    }

    // With nothing built nothing can make resources: what the player carries, what the site holds and what
    // the pile shows must together meet the first site's needs, or the game is stuck at its first step.
    static void CoverTheFirstSite(GameManager manager, List<ContructionSite> sites)
    {
        ContructionSite? first = null;
        foreach (var site in sites)
        {
            if (FindState(manager, site.siteID) is { isConstructed: true }) return;
            if (first == null || site.revealAtProgression < first.revealAtProgression) first = site;
        }
        if (first == null || first.requiredResources == null) return;
        var piles = manager.SceneObject.Runtime.FindObjectsOfType<InitialResources>(includeInactive: true);
        // A map without a starting pile brings its first resources some other way.
        if (piles.Count == 0) return;
        int level = manager.dataManager.levelData.Value.level;
        foreach (var entry in first.requiredResources)
        {
            if (!RequirementsSink.IsUsable(entry)) continue;
            string kind = entry.resource!.resourceName;
            int missing = entry.amount - Carried(manager, kind) - Delivered(manager, first.siteID, kind);
            foreach (var pile in piles)
            {
                if (missing <= 0) break;
                missing -= RaisePile(pile, level, kind, missing, first.siteID);
            }
            if (missing > 0)
                Log.Error($"{Tag} Site '{first.siteID}' needs {missing} more {kind} than the player, the site and the starting pile hold, and nothing is built that makes it.");
        }
    }

    /// <summary>Makes the pile show up to <paramref name="wanted"/> items of the kind; returns how many it shows.</summary>
    static int RaisePile(InitialResources pile, int level, string kind, int wanted, string siteID)
    {
        var items = pile.allResources;
        if (items == null || items.Count == 0) return 0;
        string key = string.Format(CultureInfo.InvariantCulture, InitialResources.CountKeyFormat, level);
        int shown = Math.Clamp(Prefs.GetInt(key, items.Count), 0, items.Count);
        int before = shown, gained = 0;
        for (int i = items.Count - shown; i < items.Count; i++)
            if (items[i]?.KindName == kind) gained++;
        if (gained >= wanted) return gained;
        // The pile shows its last listed items; showing more brings back the ones before them.
        while (gained < wanted && shown < items.Count)
        {
            shown++;
            if (items[items.Count - shown]?.KindName == kind) gained++;
        }
        if (shown == before) return gained;
        Prefs.SetInt(key, shown);
        Log.Warning($"{Tag} Nothing is built and site '{siteID}' could not be finished from what is left; the starting pile '{pile.Name}' shows {shown} items again instead of {before}.");
        return gained;
    }

    static int Carried(GameManager manager, string kind)
    {
        var load = manager.dataManager.resourceData.Value;
        if (manager.black?.resourceName == kind) return Math.Max(0, load.black);
        if (manager.white?.resourceName == kind) return Math.Max(0, load.white);
        if (manager.diamond?.resourceName == kind) return Math.Max(0, load.diamond);
        return 0;
    }

    static int Delivered(GameManager manager, string siteID, string kind)
    {
        int n = 0;
        var names = FindState(manager, siteID)?.resources;
        if (names != null)
            foreach (var name in names)
                if (name == kind) n++;
        return n;
    }

    // A look-up that adds nothing to the record, unlike GetStateFor.
    static ConstructionSiteState? FindState(GameManager manager, string siteID)
    {
        var states = manager.dataManager.constructionSiteData.Value.states;
        if (states == null) return null;
        foreach (var state in states)
            if (state != null && state.siteID == siteID) return state;
        return null;
    }
}
