using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>Spins its object about its own up axis (loose pickups).</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 90f;
    /// <summary>On a loose item: stop, square to the stack, once it is picked up.</summary>
    public bool onlyWhileLoose;

    Stackyard.Game.Resources.Resource? _item;

    protected override void OnStart()
    {
        if (onlyWhileLoose) _item = GetComponent<Stackyard.Game.Resources.Resource>();
    }

    protected override void Update()
    {
        if (_item != null && !_item.IsDestroyed && (_item.IsPicked || !_item.loose))
        {
            Transform.LocalRotation = Quaternion.Identity;
            Enabled = false;
            return;
        }
        Transform.Rotate(Transform.Up, rotationSpeed * Time.DeltaTime, Space.World);
    }
}
