using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Rails;
using Stackyard.Game.Units;

namespace Stackyard.Game.Core;

/// <summary>
/// What gives a progression step on this map, read once the whole map stands (its sections made, nothing set up
/// yet): every site that counts, every research of every research building (read from the building its site
/// raises, before that stands), every barrier, every camp and every railway of the current level. Each gives
/// exactly one step, so the map's last step is their number. Whether one is done is read from its own saved
/// record. The save repair, the tutorial, the bot and the map's documentation all read it: a new kind of step
/// is taught here and nowhere else.
/// </summary>
public sealed class StepRegistry
{
    readonly GameManager _manager;
    readonly PrefStore _prefs;
    readonly List<StepGiver> _givers = new();
    readonly List<ContructionSite> _sites = new();

    StepRegistry(GameManager manager)
    {
        _manager = manager;
        _prefs = manager.SceneObject.Runtime.Prefs;
    }

    /// <summary>Every step giver of this level, by the step it shows at (the map's order where two share one).</summary>
    public IReadOnlyList<StepGiver> Givers => _givers;
    /// <summary>Every construction site of this level, those that give no step included (a railway's pieces).</summary>
    public IReadOnlyList<ContructionSite> Sites => _sites;
    /// <summary>The map's last step: the counter once everything that gives one has given it.</summary>
    public int LastStep => _givers.Count;

    /// <summary>The giver whose step is worked at when the counter stands at <paramref name="step"/>, or none past the end.</summary>
    public StepGiver? AtStep(int step) => step >= 0 && step < _givers.Count ? _givers[step] : null;

    /// <summary>Reads the step givers of the map as it stands now.</summary>
    public static StepRegistry Read(GameManager manager)
    {
        var registry = new StepRegistry(manager);
        registry.ReadMap(manager.SceneObject.Runtime);
        return registry;
    }

    /// <summary>Whether the giver's own record says its step is given; a railway's record is the counter itself.</summary>
    public bool IsDone(StepGiver giver) => IsDone(giver, _manager.Progression);

    /// <summary>As <see cref="IsDone(StepGiver)"/>, with the counter at <paramref name="progression"/>.</summary>
    public bool IsDone(StepGiver giver, int progression)
    {
        var data = _manager.dataManager;
        switch (giver.Kind)
        {
            case StepKind.Site:
                return FindSiteState(data, giver.Id) is { isConstructed: true };
            case StepKind.Research:
                return data.characterUpgraderData.Value.completedUpgrades?.Contains(giver.Id) == true;
            case StepKind.Barrier:
                return _prefs.GetInt(giver.Key!, 0) == 1;
            case StepKind.Camp:
                // A count below 0 (a damaged store) means cleared too, as the camp itself reads it.
                return _prefs.HasKey(giver.Key!) && _prefs.GetInt(giver.Key!, 1) <= 0;
            case StepKind.Railway:
                return progression > giver.Threshold;
            default:
                return false;
        }
    }

    /// <summary>How many givers have not given their step yet; none left means the map's last step is reached.</summary>
    public int CountLeft()
    {
        int left = 0, progression = _manager.Progression;
        for (int i = 0; i < _givers.Count; i++)
            if (!IsDone(_givers[i], progression)) left++;
        return left;
    }

    /// <summary>A site's saved state, without adding one to the record as GetStateFor would.</summary>
    public static ConstructionSiteState? FindSiteState(DataManager data, string siteID)
    {
        var states = data.constructionSiteData.Value.states;
        if (states == null) return null;
        foreach (var state in states)
            if (state != null && state.siteID == siteID) return state;
        return null;
    }

    void ReadMap(Runtime runtime)
    {
        var found = new List<StepGiver>();
        int level = _manager.dataManager.levelData.Value.level;
        var seenResearch = new HashSet<string>(StringComparer.Ordinal);

        foreach (var site in runtime.FindObjectsOfType<ContructionSite>(includeInactive: true))
        {
            if (site.IsDestroyed || !InLevel(site.revealAtProgression)) continue;
            _sites.Add(site);
            if (site.incrementProgression) found.Add(new StepGiver(StepKind.Site, site.revealAtProgression, site.siteID ?? "", site));
            foreach (var research in ResearchesRaisedBy(runtime, site))
                AddResearch(found, seenResearch, research, site);
        }
        // A research building placed in the scene itself, not raised by a site.
        foreach (var upgrader in runtime.FindObjectsOfType<CharacterUpgrader>(includeInactive: true))
        {
            if (upgrader.IsDestroyed) continue;
            foreach (var research in upgrader.AllResearches)
                AddResearch(found, seenResearch, research, upgrader);
        }
        foreach (var barrier in runtime.FindObjectsOfType<SectorUnlock>(includeInactive: true))
        {
            // A barrier of a later level stands closed in this one and gives nothing here.
            if (barrier.IsDestroyed || !InLevel(barrier.revealAt)) continue;
            found.Add(new StepGiver(StepKind.Barrier, barrier.revealAt, barrier.id ?? "", barrier, barrier.KeyFor(level)));
        }
        foreach (var camp in runtime.FindObjectsOfType<WarZone>(includeInactive: true))
        {
            // An infinite zone never ends, and a camp without a spawn location is removed without a step.
            if (camp.IsDestroyed || camp.infiniteZone || camp.spawnLocations.Count == 0 || !InLevel(camp.revealAt)) continue;
            string key = string.Format(CultureInfo.InvariantCulture, WarZone.KeyFormat, camp.zoneID, level);
            found.Add(new StepGiver(StepKind.Camp, camp.revealAt, camp.zoneID ?? "", camp, key));
        }
        foreach (var railway in runtime.FindObjectsOfType<Railway>(includeInactive: true))
        {
            if (railway.IsDestroyed) continue;
            var pieces = new List<ContructionSite>();
            foreach (var piece in railway.allPieces)
                if (piece != null && !piece.IsDestroyed) pieces.Add(piece);
            int at = Railway.LevelOf(railway.allPieces);
            if (!InLevel(at)) continue;
            found.Add(new StepGiver(StepKind.Railway, at, railway.railwayID ?? "", railway, pieces: pieces));
        }
        // Stable: givers at one step keep the map's order.
        _givers.AddRange(found.OrderBy(g => g.Threshold));
    }

    bool InLevel(int threshold) => _manager.IsProgressionAllowed(threshold);

    void AddResearch(List<StepGiver> found, HashSet<string> seen, ResearchEntry? research, Component owner)
    {
        if (research == null || !InLevel(research.unlockAtProgression) || !seen.Add(research.upgradeIdentifier)) return;
        found.Add(new StepGiver(StepKind.Research, research.unlockAtProgression, research.upgradeIdentifier, owner));
    }

    // A research building stands only once its site is finished. A copy made under a hidden holder is never
    // created or enabled (it runs nothing, joins no registry) and shows the researches; it goes at once.
    static List<ResearchEntry?> ResearchesRaisedBy(Runtime runtime, ContructionSite site)
    {
        var template = site.config?.template;
        if (template == null || !template.HasComponent<CharacterUpgrader>()) return new List<ResearchEntry?>();
        var holder = new SceneObject(runtime, "StepRegistry.ResearchPreview");
        holder.SetActive(false);
        try
        {
            var copy = template.Instantiate(holder.Transform);
            var upgrader = copy?.GetComponent<CharacterUpgrader>();
            return upgrader != null ? new List<ResearchEntry?>(upgrader.AllResearches) : new List<ResearchEntry?>();
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }
}
