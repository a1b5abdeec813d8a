using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;

namespace Stackyard.Game.Resources;

/// <summary>
/// The items lying loose on the ground (loot, the gift crate's items, dug diamonds) are saved in
/// "loose_item_data" before every write of the preference file and come back where they lay at the next start.
/// The authored piles keep their own counts and are left out; an item some stack holds, or that is being made,
/// is not loose.
/// </summary>
public sealed class LooseItems : Component
{
    /// <summary>Saved positions closer than this count as unchanged: an item at rest is not saved again.</summary>
    const float Still = 0.01f;

    GameManager? _manager;
    PrefStore? _store;

    /// <summary>An item was left lying (loot thrown, a diamond broken out, a gift laid): the file follows soon.</summary>
    public static void Dropped(Resource? item)
    {
        if (item != null && !item.IsDestroyed) item.SceneObject.Runtime.Prefs.RequestWrite();
    }

    /// <summary>Whether the item lies free on the ground, saved by this record.</summary>
    public static bool IsLoose(Resource item) =>
        item.loose && !item.IsPicked && item.Holder == null && !item.InPile && !item.IsDestroyed && item.SceneObject.ActiveInHierarchy;

    /// <summary>From the manager's level start: the saved items are laid out again and the record follows the world.</summary>
    internal void Begin(GameManager manager)
    {
        _manager = manager;
        var record = manager.dataManager.looseItemData.Value;
        record.items ??= new List<LooseItemState>();
        for (int i = 0; i < record.items.Count; i++)
        {
            var saved = record.items[i];
            if (saved == null) continue;
            var item = ResourceItems.Make(manager.GetResourceConfig(saved.resource ?? ""),
                new Vector3(saved.x, saved.y, saved.z), Quaternion.Identity);
            if (item == null)
            {
                Log.Error($"[SAVE] A loose '{saved.resource}' cannot be made again; it stays in \"{LooseItemData.Key}\".");
                continue;
            }
            item.canWorkerPick = saved.canWorkerPick;
        }
        if (_store == null)
        {
            _store = SceneObject.Runtime.Prefs;
            _store.BeforeWrite += Write;
        }
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.BeforeWrite -= Write;
        _store = null;
    }

    /// <summary>Adds the loose items of the world to <paramref name="census"/>.</summary>
    public void CountInto(ref ItemCensus census)
    {
        foreach (var item in Registry<Resource>.Of(SceneObject.Runtime))
            if (IsLoose(item)) census.Add(item.KindName);
    }

    /// <summary>Adds the loose items the store's text holds to <paramref name="census"/>.</summary>
    public static void CountStoredInto(PrefStore store, ref ItemCensus census)
    {
        var text = store.GetString(LooseItemData.Key, null!);
        if (text == null || !JsonRecord.TryFromJson<LooseItemData>(text, out var stored, out _) || stored?.items == null) return;
        for (int i = 0; i < stored.items.Count; i++) census.Add(stored.items[i]?.resource);
    }

    // Called before every write of the file, which comes twice a second while anything changes: a world of
    // unchanged loose items is compared in place, and a changed one reuses the record's entries.
    void Write()
    {
        var manager = _manager;
        if (manager == null || manager.IsDestroyed) return;
        var record = manager.dataManager.looseItemData;
        var saved = record.Value.items ??= new List<LooseItemState>();
        var items = Registry<Resource>.Of(SceneObject.Runtime);
        int n = 0;
        bool same = true;
        foreach (var item in items)
        {
            if (!IsLoose(item)) continue;
            if (same && (n >= saved.Count || !Same(saved[n], item))) same = false;
            n++;
        }
        if (same && n == saved.Count) return;
        n = 0;
        foreach (var item in items)
        {
            if (!IsLoose(item)) continue;
            if (n == saved.Count || saved[n] == null) Put(saved, n, new LooseItemState());
            var state = saved[n++]!;
            var p = RestingPlace(item);
            state.resource = item.KindName;
            state.x = p.X; state.y = p.Y; state.z = p.Z;
            state.canWorkerPick = item.canWorkerPick;
        }
        saved.RemoveRange(n, saved.Count - n);
        record.Save();
    }

    // A thrown item is kept where it lands, not at a point of its flight.
    static Vector3 RestingPlace(Resource item) => item.Landing ?? item.Transform.Position;

    static void Put(List<LooseItemState> list, int i, LooseItemState state)
    {
        if (i == list.Count) list.Add(state);
        else list[i] = state;
    }

    static bool Same(LooseItemState? a, Resource item)
    {
        if (a == null || a.resource != item.KindName || a.canWorkerPick != item.canWorkerPick) return false;
        var p = RestingPlace(item);
        return MathF.Abs(a.x - p.X) <= Still && MathF.Abs(a.y - p.Y) <= Still && MathF.Abs(a.z - p.Z) <= Still;
    }
}
