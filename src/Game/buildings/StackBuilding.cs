using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// The base of the levelled buildings that keep saved stacks (producers, converters): stacks grown by level,
/// restored through <see cref="SavedStack"/>, and written on a fixed cadence and before every write of the
/// preference file, so a quit, a pause or a kill at any moment finds the stacks as they are.
/// </summary>
public abstract class StackBuilding : Building
{
    PeriodicSave? _saving;
    bool _noManagerReported;

    /// <summary>The saved stacks have been restored; from then on the building writes them.</summary>
    protected bool Restored { get; private set; }

    /// <summary>Brings the building's stacks into its record and saves it.</summary>
    public abstract void WriteState();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _saving?.End();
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

    /// <summary>From the end of the restore: writes every <paramref name="seconds"/> and before every store write.</summary>
    protected void BeginSaving(float seconds)
    {
        Restored = true;
        _saving ??= new PeriodicSave(this, seconds, WriteState);
        _saving.Begin();
    }

    /// <summary>The kind of a saved name; an unknown name is the black kind (the game manager says so once).</summary>
    protected static ResourceConfig? KindOf(string name) => GameManager.Instance?.GetResourceConfig(name);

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
