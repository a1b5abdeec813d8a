using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;

namespace Stackyard.Game.Resources;

/// <summary>
/// What a workplace's workers carry, kept by the workplace: worker n's load is the entry "&lt;workplace&gt;#n" of
/// "worker_load_data". Workers are made again at every start, a little later; their saved loads are claimed at
/// the workplace's start (kept as names, so a quit before they come out loses nothing) and handed to worker n
/// when it comes out.
/// </summary>
public sealed class WorkerLoads
{
    readonly Component _workplace;
    readonly string _who;
    readonly Dictionary<int, SavedStack> _loads = new();
    string _id = "";

    public WorkerLoads(Component workplace, string who)
    {
        _workplace = workplace;
        _who = who;
    }

    /// <summary>Claims every saved load of the workplace's workers.</summary>
    public void Begin(string workplaceID)
    {
        _id = workplaceID;
        var record = GameManager.Instance?.dataManager.workerLoadData.Value;
        if (record == null) return;
        string prefix = _id + "#";
        for (int i = 0; i < record.states.Count; i++)
        {
            var id = record.states[i]?.siteID;
            if (id == null || !id.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (int.TryParse(id.AsSpan(prefix.Length), out int n) && n >= 0) Load(n);
        }
    }

    /// <summary>Worker <paramref name="index"/> came out: its saved load goes onto its stack, and its stack is kept.</summary>
    public void Hand(int index, ResourceInventorySystem? stack)
    {
        var load = Load(index);
        if (load != null && stack != null) load.Attach(stack, stack.Transform.Position, immediate: true);
    }

    public void End()
    {
        foreach (var load in _loads.Values) load.End();
        _loads.Clear();
    }

    SavedStack? Load(int index)
    {
        if (_loads.TryGetValue(index, out var load)) return load;
        string site = $"{_id}#{index}";
        load = new SavedStack(_workplace, null,
            SavedEntry.Names(site, () => GameManager.Instance?.dataManager.workerLoadData,
                d => d.GetStateFor(site).resources ??= new List<string>()),
            $"{_who} (worker {index})");
        if (!load.Begin(_workplace.Transform.Position, immediate: true)) return null;
        _loads.Add(index, load);
        return load;
    }
}
