using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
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

    SavedStack? _saved;

    public ResourceInventorySystem? Inventory { get => _inventory; set => _inventory = value; }
    public ResourceRelocator? WithdrawPoint { get => _withdrawPoint; set => _withdrawPoint = value; }
    public string SiteID { get => _siteID; set => _siteID = string.IsNullOrEmpty(value) ? DefaultSiteID : value; }

    /// <summary>The saved stack, once the treasury has started.</summary>
    public SavedStack? Saved => _saved;

    // Restores once the game manager has read the saved records: it is created in the same scene load.
    protected override void OnStart()
    {
        if (GameManager.Instance == null)
        {
            Log.Error($"[TREASURY] '{Name}': there is no game manager; the stack is neither restored nor saved.");
            return;
        }
        if (string.IsNullOrEmpty(_siteID)) _siteID = DefaultSiteID;
        _inventory ??= GetComponent<ResourceInventorySystem>();
        if (_inventory == null)
        {
            Log.Error($"[TREASURY] '{Name}' has no stack (_inventory); the saved items stay saved and nothing is stored here.");
            return;
        }
        string site = _siteID;
        _saved = new SavedStack(this, _inventory,
            SavedEntry.Names(site, () => GameManager.Instance?.dataManager.treasuryData,
                d => d.GetStateFor(site).resources ??= new List<string>()),
            $"[TREASURY] '{Name}'");
        _saved.Begin(Transform.Position, immediate: false, SaveInterval);
    }

    protected override void OnDestroy() => _saved?.End();

    /// <summary>Writes the names of the stack's items in stack order (and saved names that did not fit).</summary>
    public void WriteState() => _saved?.Save();
}
