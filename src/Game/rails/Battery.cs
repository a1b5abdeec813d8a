using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

using Stackyard.Game.Buildings;

namespace Stackyard.Game.Rails;

/// <summary>
/// The battery of a railway: <c>White</c> items in its stack charge it, 100 units each, and the railway's
/// wagon spends one unit per step. The item that gives a charge stays in the stack while its units are spent
/// and is used up at the next refill. A row of pins shows how full the stack is; a sign shows while it is
/// empty. The stack, the charge and the item being used up are kept in "battery_data" under the railway's id.
/// </summary>
public class Battery : Component
{
    public const int ChargePerItem = 100;
    public const float PinInterval = 0.3f;
    const string ChargeKindName = nameof(ResourceTypes.White);

    /// <summary>Indicator pins, lowest first.</summary>
    public List<SceneObject?> batteryPieces = new();
    /// <summary>Shown while the charge is 0 or less.</summary>
    public SceneObject? noEnergy;
    /// <summary>The railway this battery powers.</summary>
    public string railwayID = "";
    /// <summary>Units left; the wagon takes one per step.</summary>
    public int charge;
    public ResourceInventorySystem? myInventory;
    /// <summary>One White item of the stack is being used up and goes at the next refill.</summary>
    public bool removeAfter;

    // Kinds are matched by name, so a stand-in with the right name finds the scene's White items too.
    static readonly ResourceConfig FallbackChargeKind = new() { resourceName = ChargeKindName };

    readonly WaitSeconds _pinInterval = Wait.Seconds(PinInterval);
    WaitUntil? _untilStackReady;
    bool _noStackReported;
    SavedStack? _saved;

    /// <summary>The first refill charges from whatever the scene put into the stack.</summary>
    protected override void OnStart()
    {
        Restore();
        Refill();
        if (Stack() == null) return;
        _untilStackReady ??= Wait.Until(StackReady);
        StartKeptRoutine(UpdatePins);   // kept: hiding stops it, and a battery shown again shows its pins again
    }

    /// <summary>
    /// Does nothing while charge is left. Otherwise the item whose charge is spent leaves the stack, and the next
    /// <c>White</c> item, if any, gives a fresh charge and is marked to go at the refill after that.
    /// </summary>
    public void Refill()
    {
        if (charge > 0) return;
        var kind = ChargeKind();
        var stack = Stack();
        if (stack != null)
        {
            if (removeAfter)
            {
                // A marked item that someone else already took leaves nothing to remove; the next one must not
                // be used up without giving its charge.
                if (stack.GetAmount(kind) > 0) ResourceItems.Discard(stack.RelocateResource(kind, null, rearrange: true));
                removeAfter = false;
            }
            if (stack.GetAmount(kind) > 0)
            {
                removeAfter = true;
                charge = ChargePerItem;
            }
        }
        if (noEnergy != null && !noEnergy.IsDestroyed) noEnergy.SetActive(charge <= 0);
    }

    protected override void OnDestroy() => _saved?.End();

    // The White items, the charge and the item being used up come back as they were.
    void Restore()
    {
        var manager = GameManager.Instance;
        var stack = Stack();
        if (manager == null || stack == null) return;
        string site = railwayID ?? "";
        var state = manager.dataManager.batteryData.Value.GetStateFor(site);
        _saved = new SavedStack(this, stack,
            SavedEntry.Names(site, () => GameManager.Instance?.dataManager.batteryData,
                d => d.GetStateFor(site).resources ??= new List<string>()),
            $"Battery '{Name}' (railway '{railwayID}')") { AfterWrite = _ => WriteCharge() };
        if (!_saved.Begin(stack.Container.Position, immediate: true)) return;
        charge = Math.Max(0, state.charge);
        removeAfter = state.removeAfter && stack.GetAmount(ChargeKind()) > 0;
    }

    void WriteCharge()
    {
        var record = GameManager.Instance?.dataManager.batteryData;
        if (record == null) return;
        var state = record.Value.GetStateFor(railwayID ?? "");
        if (state.charge == charge && state.removeAfter == removeAfter) return;
        state.charge = charge;
        state.removeAfter = removeAfter;
        record.Save();
    }

    /// <summary>The share of the stack in use, 0 .. 1; 0 for a stack without slots.</summary>
    public float FillFraction()
    {
        var stack = Stack();
        if (stack == null || stack.Capacity <= 0) return 0f;
        int used = stack.Capacity - stack.AvailableSpace;
        return Math.Clamp((float)used / stack.Capacity, 0f, 1f);
    }

    /// <summary>Pin i of N is shown exactly when the stack is at least (i + 1) / N full.</summary>
    public void ShowPins()
    {
        float fill = FillFraction();
        int count = batteryPieces.Count;
        for (int i = 0; i < count; i++)
        {
            var pin = batteryPieces[i];
            if (pin == null || pin.IsDestroyed) continue;
            pin.SetActive(fill >= (float)(i + 1) / count);
        }
    }

    IEnumerator UpdatePins()
    {
        while (true)
        {
            if (!StackReady()) yield return _untilStackReady;
            ShowPins();
            yield return _pinInterval;
        }
    }

    bool StackReady() => myInventory != null && !myInventory.IsDestroyed && myInventory.initialized;

    ResourceInventorySystem? Stack()
    {
        if (myInventory != null && !myInventory.IsDestroyed) return myInventory;
        if (!_noStackReported)
        {
            _noStackReported = true;
            Log.Error($"Battery '{Name}' (railway '{railwayID}'): no stack is set (myInventory); it never charges.");
        }
        return null;
    }

    static ResourceConfig ChargeKind() => GameManager.Instance?.white ?? FallbackChargeKind;
}
