using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>The player's load against its capacity, "carried/capacity", refreshed by the load counters' events.</summary>
public class PlayerHandUI : Component
{
    [Serialized] internal Text? amountText;
    /// <summary>The player's stack, found once the player exists.</summary>
    internal ResourceInventorySystem? playerInventory;

    WaitUntil? _playerExists;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the very manager that holds the handler, whatever
    /// GameManager.Instance returns by then.
    /// </summary>
    GameManager? _subscribedTo;
    TarnGameEventHandler<int>? _handler;
    bool _noTextReported;

    // Kept: hidden before the player showed up, the counter waits for it again once shown.
    protected override void OnStart() => StartKeptRoutine(StartAfterPlayer);

    protected override void OnDestroy()
    {
        if (_subscribedTo == null || _handler == null) return;
        _subscribedTo.onBlackChanged.Unsubscribe(_handler);
        _subscribedTo.onDiamondChanged.Unsubscribe(_handler);
        _subscribedTo.onWhiteChanged.Unsubscribe(_handler);
        _subscribedTo.onInventorySizeChanged.Unsubscribe(_handler);
        _subscribedTo = null;
    }

    /// <summary>Shows the carried count from the resource record against the stack's capacity; the argument is not used.</summary>
    public void UpdateUI(int notUsed)
    {
        if (amountText == null || amountText.IsDestroyed)
        {
            if (!_noTextReported)
            {
                _noTextReported = true;
                Log.Warning($"PlayerHandUI on '{Name}': no amount text is set; the load is not shown.");
            }
            return;
        }
        var record = GameManager.Instance?.dataManager.resourceData.Value;
        // Summed wide: three large saved counts must not wrap round to a negative load.
        long carried = record == null ? 0 : Math.Max(0L, (long)record.black + record.white + record.diamond);
        int capacity = playerInventory != null && !playerInventory.IsDestroyed ? playerInventory.Capacity : 0;
        amountText.text = carried.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);
    }

    IEnumerator StartAfterPlayer()
    {
        _playerExists ??= new WaitUntil(PlayerExists);
        yield return _playerExists;
        var player = PlayerController.Of(SceneObject.Runtime)!;
        playerInventory = player.GetComponent<ResourceInventorySystem>();
        if (playerInventory == null)
            Log.Warning($"PlayerHandUI on '{Name}': the player '{player.Name}' carries no ResourceInventorySystem; its capacity shows as 0.");
        UpdateUI(0);

        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning($"PlayerHandUI on '{Name}': there is no game manager; the load is not followed.");
            yield break;
        }
        _handler ??= UpdateUI;
        manager.onBlackChanged.Subscribe(_handler);
        manager.onDiamondChanged.Subscribe(_handler);
        manager.onWhiteChanged.Subscribe(_handler);
        manager.onInventorySizeChanged.Subscribe(_handler);
        _subscribedTo = manager;
    }

    bool PlayerExists() => PlayerController.Of(SceneObject.Runtime) != null;
}
