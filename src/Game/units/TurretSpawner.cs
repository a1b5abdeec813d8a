/*
 * Makes one turret at start through the scene's unit registry, then hangs it under this site's
 * transform with its local pose reset, so the turret stands where the site stands and faces the
 * way it faces.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Units;

/// <summary>A turret site: places its turret, a stationary character of the player's team, through the unit registry.</summary>
public class TurretSpawner : Component
{
    [Serialized] Template? _turretTemplate;
    SceneObject? _turret;

    /// <summary>
    /// A turret destroyed since it was placed reads as null here, though the field still holds it.
    /// </summary>
    public SceneObject? Turret => _turret != null && !_turret.IsDestroyed ? _turret : null;
    public Template? TurretTemplate { get => _turretTemplate; set => _turretTemplate = value; }

    protected override void OnStart()
    {
        var registry = SpawnManager.Of(SceneObject.Runtime);
        if (registry == null)
        {
            Log.Error($"TurretSpawner '{Name}': there is no unit registry; no turret is placed.");
            return;
        }
        _turret = registry.Spawn(_turretTemplate, Transform.Position);
        if (_turret == null) return;
        _turret.Transform.SetParent(Transform, worldPositionStays: false);
        _turret.Transform.LocalPosition = Vector3.Zero;
        // With no turn of its own the turret takes the site's heading, which a
        // TurretMovementSystem on it turns the head back to when nothing is aimed at.
        _turret.Transform.LocalRotation = Quaternion.Identity;
    }
}
