using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>
/// A "FULL" chip over a carried stack while the stack cannot take another item, so a full load says so where
/// the player looks, not only in the counter. It rides over the carrier's middle, above its head and above
/// the stack's top layer (whichever is higher), so it never lies over the carrier itself, whichever way the
/// carrier faces.
/// </summary>
public sealed class StackFullSign : Component
{
    [Serialized] internal ResourceInventorySystem? stack;
    [Serialized] internal SceneObject? sign;
    /// <summary>World units between the top layer (or the head) and the chip's centre.</summary>
    public float gap = 0.75f;
    /// <summary>The carrier's head and health bar, in world units above its feet.</summary>
    public float headHeight = 2.9f;

    /// <summary>Whether the chip is up now.</summary>
    public bool IsShown => sign != null && !sign.IsDestroyed && sign.ActiveSelf;

    protected override void LateUpdate()
    {
        if (stack == null || stack.IsDestroyed || sign == null || sign.IsDestroyed) return;
        bool full = stack.initialized && stack.Capacity > 0 && stack.AvailableSpace == 0;
        if (sign.ActiveSelf != full) sign.SetActive(full);
        if (!full) return;
        int across = Math.Max(1, stack.inventorySize.x * stack.inventorySize.z);
        int layers = (stack.Count + across - 1) / across;
        var feet = Transform.Position;
        float top = stack.Container.Position.Y + layers * stack.resourceSize.Y;
        sign.Transform.Position = new Vector3(feet.X, MathF.Max(top, feet.Y + headHeight) + gap, feet.Z);
    }
}
