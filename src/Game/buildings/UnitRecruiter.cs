using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;

using Stackyard.Game.Units;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A robot station: a building whose level is the number of robot workers it keeps. Every 2 s, while fewer
/// robots than its level were made in this run, it opens its door and lets one out. Robots are made at the
/// door, outside the building's own footprint, so they stand on walkable ground; they are not registered
/// with the unit registry (nothing fights them) and a robot that dies is not replaced in the same run.
/// </summary>
public class UnitRecruiter : Building
{
    public const float CheckSeconds = 2f;
    public const float DoorSeconds = 0.3f;
    public const float DoorOpenHeight = -2f;
    const float WalkableSearch = 6f;

    public Transform? doorTransform;
    public Template? workerTemplate;
    public int activeUnits;
    WorkerLoads? _workerLoads;

    readonly WaitSeconds _check = new(CheckSeconds);
    readonly WaitSeconds _door = new(DoorSeconds);
    Vector3 _doorway;
    bool _doorwayKnown;

    /// <summary>The money price of the next robot.</summary>
    public int Price => UpgradePrice;

    /// <summary>The price with a rewarded video: a fifth, the remainder dropped.</summary>
    public int RewardedPrice => Price / 5;

    protected override void OnStart()
    {
        base.OnStart();
        if (level < 1) level = 1;
        if (workerTemplate == null) Log.Error($"UnitRecruiter '{Name}': no robot template (workerTemplate) is set; no robots come.");
        _workerLoads = new WorkerLoads(this, $"UnitRecruiter '{Name}'");
        _workerLoads.Begin(constructionSiteID ?? Name);
        StartRoutine(CreateWorkers());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _workerLoads?.End();
    }

    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        Log.Info($"[WAR] Robot station '{constructionSiteID}' at level {level}.");
    }

    /// <summary>Every 2 s: one more robot through the door while fewer than the level were made.</summary>
    public IEnumerator CreateWorkers()
    {
        yield return _check;
        while (true)
        {
            if (activeUnits < level && workerTemplate != null)
            {
                var door = doorTransform != null && !doorTransform.SceneObject.IsDestroyed ? doorTransform : null;
                if (door != null && !_doorwayKnown)
                {
                    _doorway = door.Position;
                    _doorwayKnown = true;
                }
                if (door != null)
                {
                    door.KillTweens();
                    door.TweenMoveY(DoorOpenHeight, DoorSeconds);
                    yield return _door;
                }
                var created = workerTemplate.Instantiate(SpawnPoint(), Quaternion.Identity);
                if (created != null)
                {
                    // What the robot of this number carried when the game last stopped goes back on its back.
                    _workerLoads?.Hand(activeUnits, created.GetComponent<ResourceInventorySystem>());
                    activeUnits++;
                }
            }
            yield return _check;
        }
    }

    // At the door on the ground, moved to the nearest walkable point: the station's own footprint blocks navigation.
    Vector3 SpawnPoint()
    {
        var at = _doorwayKnown ? _doorway : Transform.Position;
        at.Y = 0f;
        return SceneObject.Runtime.Navigation.TrySamplePosition(at, WalkableSearch, out var walkable) ? walkable : at;
    }
}
