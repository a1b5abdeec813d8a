using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A storage building: items brought into its stack stay there until the player takes them out at the
/// withdraw zone. The stack is restored from the saved list at the start of the scene and saved every
/// 2.1 seconds, and also when the app is paused or quits, so items just taken out do not come back.
/// A treasury keeps the saved entry "treasury" unless the scene gives it a site id of its own.
/// </summary>
public class Treasury : Component
{
    public const string DefaultSiteID = "treasury";
    public const float SaveInterval = 2.1f;

    [Serialized] ResourceInventorySystem? _inventory;
    [Serialized] ResourceRelocator? _withdrawPoint;
    /// <summary>The saved entry this treasury keeps; a second treasury in a scene needs one of its own.</summary>
    [Serialized] string _siteID = DefaultSiteID;

    GameManager? _manager;
    Routine? _saving;
    bool _restored;
    // Saved names that could not become items here (no room, no item template); kept in the save, never lost.
    readonly List<string> _unrestored = new();
    readonly WaitSeconds _saveWait = new(SaveInterval);

    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public ResourceRelocator? WithdrawPoint { get => _withdrawPoint; set => _withdrawPoint = value; }
    public string SiteID { get => _siteID; set => _siteID = string.IsNullOrEmpty(value) ? DefaultSiteID : value; }

    // Restores once the game manager has read the saved records: it is created in the same scene load.
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"[TREASURY] '{Name}': there is no game manager; the stack is neither restored nor saved.");
            return;
        }
        _manager = manager;
        if (string.IsNullOrEmpty(_siteID)) _siteID = DefaultSiteID;
        ReportSharedEntry();
        if (_inventory == null)
        {
            _inventory = GetComponent<ResourceInventorySystem>();
            if (_inventory == null)
            {
                Log.Error($"[TREASURY] '{Name}' has no stack (_inventory); the saved items stay saved and nothing is stored here.");
                return;
            }
        }
        // The stack's own first enabling may come after this one; the restored items need its grid now.
        if (!_inventory.initialized) _inventory.SetupInventory();
        Restore(manager);
        _restored = true;
        _saving = StartRoutine(SaveState());
    }

    // Routines stop while the treasury is hidden; saving comes back with it.
    protected override void OnEnable()
    {
        if (!_restored) return;
        StopRoutine(_saving);
        _saving = StartRoutine(SaveState());
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) WriteState();
    }

    protected override void OnAppQuit() => WriteState();

    /// <summary>Every 2.1 seconds, writes the names of the stack's items in stack order.</summary>
    public IEnumerator SaveState()
    {
        while (true)
        {
            yield return _saveWait;
            WriteState();
        }
    }

    void Restore(GameManager manager)
    {
        var state = manager.dataManager.treasuryData.Value.GetStateFor(_siteID);
        state.resources ??= new List<string>();
        var rotation = Rotations.Euler(180f, 0f, 0f);
        foreach (var name in state.resources)
        {
            if (_inventory!.AvailableSpace <= 0)
            {
                Log.Warning($"[TREASURY] '{Name}': no room for the saved item '{name}' (capacity {_inventory.Capacity}); it stays in the save.");
                _unrestored.Add(name ?? "");
                continue;
            }
            var config = manager.GetResourceConfig(name ?? "");
            var item = config?.itemTemplate?.Instantiate<Resource>(Transform.Position, rotation);
            if (item == null)
            {
                Log.Error($"[TREASURY] '{Name}': the saved item '{name}' has no item to make; it stays in the save.");
                _unrestored.Add(name ?? "");
                continue;
            }
            item.IsPicked = true;
            if (_inventory.AddToInventory(item, immediate: false)) continue;
            Log.Warning($"[TREASURY] '{Name}': the stack refused the saved item '{name}'; it stays in the save.");
            SceneObject.Destroy(item.SceneObject);
            _unrestored.Add(name ?? "");
        }
    }

    // Two treasuries on one entry would overwrite each other's saves every tick and lose items.
    void ReportSharedEntry()
    {
        foreach (var other in SceneObject.FindObjectsOfType<Treasury>(includeInactive: true))
        {
            if (ReferenceEquals(other, this) || other.IsDestroyed || other._manager == null || other._siteID != _siteID) continue;
            Log.Error($"[TREASURY] '{Name}' and '{other.Name}' both keep the saved entry '{_siteID}'; give each treasury a site id of its own (_siteID).");
            return;
        }
    }

    void WriteState()
    {
        if (!_restored || _manager == null || _inventory == null || _inventory.IsDestroyed) return;
        var record = _manager.dataManager.treasuryData;
        var state = record.Value.GetStateFor(_siteID);
        state.resources ??= new List<string>();
        state.resources.Clear();
        foreach (var item in _inventory.GetAll()) state.resources.Add(item.KindName);
        state.resources.AddRange(_unrestored);
        record.Save();
    }
}
