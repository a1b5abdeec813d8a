using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>
/// How full a stack is, on a label beside it: "held/capacity", or "FULL" when no place is left (also before
/// the stack has set up its grid). Read every frame before drawing; the text is rebuilt only when it changes.
/// </summary>
public class InventoryDisplayer : Component
{
    const string FullText = "FULL";

    [Serialized] internal ResourceInventorySystem? inventory;
    [Serialized] internal Text? amount;

    int _shownHeld = -1;
    int _shownCapacity = -1;
    bool _shownFull;
    bool _missingReported;

    protected override void LateUpdate()
    {
        if (inventory == null || inventory.IsDestroyed || amount == null || amount.IsDestroyed)
        {
            ReportMissingOnce();
            return;
        }
        int capacity = inventory.Capacity;
        int available = inventory.AvailableSpace;
        if (available == 0)
        {
            if (_shownFull && amount.text == FullText) return;
            amount.text = FullText;
            _shownFull = true;
            return;
        }
        int held = capacity - available;
        if (!_shownFull && held == _shownHeld && capacity == _shownCapacity) return;
        amount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", held, capacity);
        _shownFull = false;
        _shownHeld = held;
        _shownCapacity = capacity;
    }

    void ReportMissingOnce()
    {
        if (_missingReported) return;
        _missingReported = true;
        string what = inventory == null || inventory.IsDestroyed ? "no stack (inventory)" : "no text (amount)";
        Log.Warning($"InventoryDisplayer on '{Name}': {what} is set; nothing is shown.");
    }
}
