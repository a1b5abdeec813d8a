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
/// 2.1 seconds and before every write of the preference file (pause and quit included), so items just taken
/// out do not come back.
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
    PeriodicSave? _saving;
    SavedStack? _saved;
    bool _restored;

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
        var state = manager.dataManager.treasuryData.Value.GetStateFor(_siteID);
        _saved = new SavedStack(_inventory, $"[TREASURY] '{Name}'");
        _saved.Restore(state.resources, name => manager.GetResourceConfig(name), Transform.Position, immediate: false);
        _restored = true;
        _saving = new PeriodicSave(this, SaveInterval, WriteState);
        _saving.Begin();
    }

    protected override void OnDestroy() => _saving?.End();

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

    /// <summary>Writes the names of the stack's items in stack order (and saved names that did not fit).</summary>
    public void WriteState()
    {
        if (!_restored || _manager == null || _inventory == null || _inventory.IsDestroyed) return;
        var record = _manager.dataManager.treasuryData;
        var state = record.Value.GetStateFor(_siteID);
        state.resources ??= new List<string>();
        // The text in the store is the record's; an unchanged list needs no new text.
        if (_saved!.WriteTo(state.resources)) record.Save();
    }
}
