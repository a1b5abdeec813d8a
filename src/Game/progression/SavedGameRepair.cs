using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// Makes the records read at load agree with each other, so that one unreadable, missing or partial record can
/// never leave a game that cannot go on, nor one that pays twice for what is done. It reads every step giver of
/// the whole map from <see cref="GameManager.Steps"/>, once the map stands and before anything on it sets up.
/// Each giver gives exactly one step, so in a whole save the counter equals the number of givers whose own
/// record says done (a railway's record is the counter itself):
/// <list type="bullet">
/// <item>a counter outside the map's steps (0 to the last) says nothing, and is worked out from the rest;</item>
/// <item>the counter is raised to what the records show given: their number, one past the highest of them,
/// and the step of anything the save shows was open (a site with items delivered, a camp half beaten, a
/// research with items inside, a site that gives no step but stands);</item>
/// <item>a counter ahead of the records brings back as given, lowest step first, every giver below it that
/// its record does not hold done: sites placed finished, researches completed, barriers down, camps cleared,
/// the pieces of every railway the counter has passed built, and every other site below it that the site
/// record holds nothing of;</item>
/// <item>while nothing is built yet, the starting pile holds what the first site still needs.</item>
/// </list>
/// Every repair is logged with what was found and what was done.
/// </summary>
public static class SavedGameRepair
{
    const string Tag = "[SAVE]";

    public static void Run(GameManager manager)
    {
        var steps = manager.Steps;
        if (steps.Givers.Count == 0 && steps.Sites.Count == 0) return;
        var record = manager.dataManager.progressionData;
        int saved = record.Value.progression;
        int progression = saved;
        if (saved < 0 || saved > steps.LastStep)
        {
            Log.Warning($"{Tag} The saved progression {saved} lies outside the map's steps (0 to {steps.LastStep}); it is worked out from the rest of the save.");
            progression = 0;
        }
        progression = RaiseToWhatIsGiven(manager, steps, saved, progression);
        progression = GiveWhatLiesBelow(manager, steps, progression);
        if (progression != saved)
        {
            record.Value.progression = progression;
            record.Save();
        }
        CoverTheFirstSite(manager, steps.Sites);
    }

    static int RaiseToWhatIsGiven(GameManager manager, StepRegistry steps, int saved, int progression)
    {
        int given = 0, floor = 0;
        bool researchSeen = false;
        foreach (var giver in steps.Givers)
        {
            if (giver.Kind == StepKind.Railway) continue;
            if (steps.IsDone(giver, progression))
            {
                given++;
                floor = Math.Max(floor, giver.Threshold + 1);
            }
            else if (WasOpen(manager, giver, ref researchSeen)) floor = Math.Max(floor, giver.Threshold);
        }
        foreach (var site in steps.Sites)
        {
            var state = StepRegistry.FindSiteState(manager.dataManager, site.siteID);
            if (state == null) continue;
            if (state.isConstructed || state.resources is { Count: > 0 }) floor = Math.Max(floor, site.revealAtProgression);
        }
        int raised = Math.Max(progression, Math.Max(floor, given));
        // A railway's step is given once the counter has passed it: raising the counter may count it too.
        while (true)
        {
            int all = given + RailwaysPassed(steps, raised);
            if (all <= raised) break;
            raised = all;
        }
        raised = Math.Min(raised, steps.LastStep);
        if (raised > progression)
            Log.Warning($"{Tag} The saved progression {saved} is behind the {given + RailwaysPassed(steps, raised)} step(s) the save shows given; it is raised to {raised}.");
        return raised;
    }

    // Open but not done: the save shows the giver was shown already.
    static bool WasOpen(GameManager manager, StepGiver giver, ref bool researchSeen)
    {
        switch (giver.Kind)
        {
            case StepKind.Camp:
                // The count is written once the first raider falls.
                return manager.SceneObject.Runtime.Prefs.HasKey(giver.Key!);
            case StepKind.Research:
                // Items inside belong to the first research not yet done.
                if (researchSeen) return false;
                researchSeen = true;
                return manager.dataManager.characterUpgraderData.Value.inventory is { Count: > 0 };
            default:
                return false;
        }
    }

    static int RailwaysPassed(StepRegistry steps, int progression)
    {
        int n = 0;
        foreach (var giver in steps.Givers)
            if (giver.Kind == StepKind.Railway && progression > giver.Threshold) n++;
        return n;
    }

    static int GiveWhatLiesBelow(GameManager manager, StepRegistry steps, int progression)
    {
        int given = 0;
        foreach (var giver in steps.Givers)
            if (steps.IsDone(giver, progression)) given++;
        bool sitesChanged = false, researchChanged = false;
        foreach (var giver in steps.Givers)
        {
            if (given >= progression || giver.Threshold >= progression) break;
            if (steps.IsDone(giver, progression)) continue;
            Give(manager, giver, progression, ref sitesChanged, ref researchChanged);
            given++;
        }
        foreach (var giver in steps.Givers)
        {
            if (giver.Kind != StepKind.Railway || !steps.IsDone(giver, progression)) continue;
            foreach (var piece in giver.Pieces)
            {
                var state = manager.dataManager.constructionSiteData.Value.GetStateFor(piece.siteID);
                if (state.isConstructed) continue;
                state.isConstructed = true;
                sitesChanged = true;
                Log.Warning($"{Tag} Railway '{giver.Id}' (step {giver.Threshold}) lies below the saved progression {progression} but its piece '{piece.siteID}' is not saved as built; it is placed finished.");
            }
        }
        // Every site that has set up once has a state in the record; one below the counter with none was lost with
        // the record (or a part of it). A site that gives no step says nothing of the counter, so it is taken as built.
        foreach (var site in steps.Sites)
        {
            if (site.incrementProgression || site.revealAtProgression >= progression) continue;
            if (StepRegistry.FindSiteState(manager.dataManager, site.siteID) != null) continue;
            manager.dataManager.constructionSiteData.Value.GetStateFor(site.siteID).isConstructed = true;
            sitesChanged = true;
            Log.Warning($"{Tag} Site '{site.siteID}' (shown from progression {site.revealAtProgression}) lies below the saved progression {progression} but the site record holds nothing of it; it is placed finished.");
        }
        if (sitesChanged) manager.dataManager.constructionSiteData.Save();
        if (researchChanged) manager.dataManager.characterUpgraderData.Save();
        return progression;
    }

    static void Give(GameManager manager, StepGiver giver, int progression, ref bool sitesChanged, ref bool researchChanged)
    {
        var data = manager.dataManager;
        var prefs = manager.SceneObject.Runtime.Prefs;
        string why = $"lies below the saved progression {progression} but the save does not hold it done";
        switch (giver.Kind)
        {
            case StepKind.Site:
                data.constructionSiteData.Value.GetStateFor(giver.Id).isConstructed = true;
                sitesChanged = true;
                Log.Warning($"{Tag} Site '{giver.Id}' (shown from progression {giver.Threshold}) {why}; it is placed finished.");
                break;
            case StepKind.Research:
                var record = data.characterUpgraderData.Value;
                (record.completedUpgrades ??= new List<string>()).Add(giver.Id);
                researchChanged = true;
                Log.Warning($"{Tag} Research '{giver.Id}' (offered from progression {giver.Threshold}) {why}; it is recorded as completed.");
                break;
            case StepKind.Barrier:
                prefs.SetInt(giver.Key!, 1);
                Log.Warning($"{Tag} Barrier '{giver.Id}' (open from progression {giver.Threshold}) {why}; it is taken down.");
                break;
            case StepKind.Camp:
                prefs.SetInt(giver.Key!, 0);
                Log.Warning($"{Tag} Camp '{giver.Id}' (shown from progression {giver.Threshold}) {why}; it is recorded as cleared.");
                break;
        }
    }

    // With nothing built nothing can make resources: what the player carries, what the site holds and what
    // the pile shows must together meet the first site's needs, or the game is stuck at its first step.
    static void CoverTheFirstSite(GameManager manager, IReadOnlyList<ContructionSite> sites)
    {
        ContructionSite? first = null;
        foreach (var site in sites)
        {
            if (StepRegistry.FindSiteState(manager.dataManager, site.siteID) is { isConstructed: true }) return;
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
        var names = StepRegistry.FindSiteState(manager.dataManager, siteID)?.resources;
        if (names != null)
            foreach (var name in names)
                if (name == kind) n++;
        return n;
    }
}
