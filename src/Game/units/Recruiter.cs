using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Units;

/// <summary>
/// A barracks: every item of its kind lying in its stack stands for one soldier, who waits in a formation of
/// three a row in front of it. A soldier who dies costs its item. The count is kept per level under
/// "recruiter{siteID}_{level}", and at start the stack and the soldiers are made again from it, so the army
/// survives a restart.
/// </summary>
public class Recruiter : Component
{
    public const string KeyFormat = "recruiter{0}_{1}";
    public const float FormationDepth = 3.8f;

    public Template? unitTemplate;
    public ResourceInventorySystem? inventorySystem;
    public ResourceRelocator? relocationPoint;
    [Serialized] List<SceneObject> units = new();
    /// <summary>The barracks' own name in its storage key; the site id of its building when left empty.</summary>
    public string siteID = "";
    public SpawnManager? spawnManager;

    string _key = "";
    SavedStack? _saved;

    /// <summary>The living soldiers, in order of creation.</summary>
    public List<SceneObject> Units => units;

    public string StorageKey => _key;

    /// <summary>The kind that counts: what the player delivers at the relocation zone.</summary>
    public ResourceConfig? Kind => relocationPoint != null && !relocationPoint.IsDestroyed ? relocationPoint.Resource : null;

    protected override void OnStart()
    {
        units.Clear();
        spawnManager ??= SpawnManager.Of(SceneObject.Runtime);
        if (string.IsNullOrEmpty(siteID)) siteID = GetComponentInParent<Building>()?.constructionSiteID ?? "";
        if (string.IsNullOrEmpty(siteID)) siteID = Name;
        var manager = GameManager.Instance;
        int level = manager?.dataManager.levelData.Value.level ?? 0;
        _key = string.Format(CultureInfo.InvariantCulture, KeyFormat, siteID, level);
        if (inventorySystem == null || Kind == null)
        {
            Log.Error($"Recruiter '{Name}': no stack (inventorySystem) or no delivery zone with a kind (relocationPoint); no soldiers are made.");
            return;
        }
        // Every item of the stack is a soldier of the kind; the count is the stored shape.
        _saved = new SavedStack(this, inventorySystem, SavedEntry.Count(_key, () => Kind?.resourceName ?? ""), $"Recruiter '{Name}'");
        if (!_saved.Begin(inventorySystem.Container.Position, immediate: true)) return;
        StartRoutine(RecruitUnits());
    }

    protected override void OnDestroy()
    {
        _saved?.End();
        for (int i = 0; i < units.Count; i++) HealthOf(units[i])?.OnCharacterDied.Unsubscribe(OnUnitDied);
    }

    /// <summary>A soldier died: it leaves the army and its item leaves the stack for good.</summary>
    public void OnUnitDied(Character unit)
    {
        if (unit == null) return;
        units.Remove(unit.SceneObject);
        HealthOf(unit.SceneObject)?.OnCharacterDied.Unsubscribe(OnUnitDied);
        if (inventorySystem == null || inventorySystem.IsDestroyed) return;
        // Taken out without a receiver the item would stay visible in its old cell.
        var item = inventorySystem.RelocateResource(Kind, null, true);
        ResourceItems.Discard(item);
        _saved?.Save();
    }

    /// <summary>Follow sends every soldier after the player; Disband sends them back to formation.</summary>
    public void ExecuteCommand(CommandType _command)
    {
        Transform? player = _command == CommandType.Follow ? PlayerTransform() : null;
        for (int i = 0; i < units.Count; i++)
        {
            var soldier = units[i]?.GetComponent<SoldierAIController>();
            if (soldier != null) soldier.Follow = player;
        }
        Log.Info($"[WAR] Barracks '{siteID}': {units.Count} soldiers {(player != null ? "follow the player" : "return to formation")}.");
    }

    /// <summary>Formation slot <paramref name="index"/>: three a row in front of the barracks, rows going towards +z.</summary>
    public Vector3 Slot(int index)
    {
        var p = Transform.Position;
        return new Vector3(p.X + (index % 3) - 1, 0f, p.Z - FormationDepth + (index / 3) - 1);
    }

    /// <summary>The slot of this soldier, by its place in <see cref="Units"/>; the barracks itself for a stranger.</summary>
    public Vector3 SlotOf(SceneObject soldier)
    {
        int index = units.IndexOf(soldier);
        return index >= 0 ? Slot(index) : Transform.Position;
    }

    /// <summary>Every frame: one soldier per item of the kind in the stack.</summary>
    public IEnumerator RecruitUnits()
    {
        while (true)
        {
            if (inventorySystem != null && !inventorySystem.IsDestroyed)
            {
                units.RemoveAll(u => u == null || u.IsDestroyed);
                int wanted = inventorySystem.GetAmount(Kind);
                while (units.Count < wanted)
                {
                    var soldier = spawnManager?.Spawn(unitTemplate, Slot(units.Count));
                    if (soldier == null) break;
                    units.Add(soldier);
                    HealthOf(soldier)?.OnCharacterDied.Subscribe(OnUnitDied);
                    var controller = soldier.GetComponent<SoldierAIController>();
                    if (controller != null) controller.Group = this;
                }
                _saved?.Save();
            }
            yield return Wait.EndOfFrame;
        }
    }

    Transform? PlayerTransform()
    {
        var player = spawnManager?.player;
        if (player != null && !player.IsDestroyed) return player.Transform;
        return PlayerController.Of(SceneObject.Runtime)?.Transform;
    }

    static CharacterHealthSystem? HealthOf(SceneObject? obj) =>
        obj == null || obj.IsDestroyed ? null : obj.GetComponent<CharacterHealthSystem>();
}
