using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// The base of the levelled buildings that keep saved stacks (producers, converters): stacks grown by level and
/// kept through <see cref="SavedStack"/>, so a quit, a pause or a kill at any moment finds the stacks as they are.
/// </summary>
public abstract class StackBuilding : Building
{
    readonly List<SavedStack> _kept = new();
    bool _noManagerReported;

    /// <summary>Every saved stack of the building has been restored; from then on the building writes them.</summary>
    protected bool Restored => _kept.Count > 0 && _kept.TrueForAll(s => s.Restored);

    /// <summary>Writes the building's stacks into its record now (they are also written on their own cadence).</summary>
    public void WriteState()
    {
        for (int i = 0; i < _kept.Count; i++) _kept[i].Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (int i = 0; i < _kept.Count; i++) _kept[i].End();
    }

    /// <summary>Adds slots to a stack and rebuilds its grid.</summary>
    protected static void GrowStack(ResourceInventorySystem? stack, int slots)
    {
        if (stack == null) return;
        stack.Capacity += slots;
        stack.SetupInventory();
    }

    /// <summary>Level 1 is the authored stack; each level above adds a slot. A broken saved level adds none.</summary>
    internal static int ExtraSlots(int level) => Math.Max(level - 1, 0);

    /// <summary>A saved stack of this building, ended with it.</summary>
    protected SavedStack Keep(SavedStack stack)
    {
        _kept.Add(stack);
        return stack;
    }

    /// <summary>The building's entry in a per-site record: its site id.</summary>
    protected string SiteKey => constructionSiteID ?? "";

    protected GameManager? Manager()
    {
        var manager = GameManager.Instance;
        if (manager == null && !_noManagerReported)
        {
            _noManagerReported = true;
            Log.Error($"{GetType().Name} '{Name}': there is no game manager; its stacks are neither restored nor saved.");
        }
        return manager;
    }
}
