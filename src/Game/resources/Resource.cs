using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Game.Characters;

namespace Stackyard.Game.Resources;

/// <summary>
/// One resource item. It lies loose in the world until a stack takes it; the player picks a loose item up
/// by walking into its trigger zone when the stack on their back has room.
/// </summary>
public class Resource : Component
{
    [Serialized] ResourceConfig? config;
    bool isPicked;

    /// <summary>A worker unit may pick this loose item up.</summary>
    public bool canWorkerPick;
    /// <summary>The item lies free in the world; cleared once a stack holds it.</summary>
    public bool loose = true;

    public ResourceConfig? Config
    {
        get => config;
        set => config = value;
    }

    /// <summary>Someone has taken the item; taking it also closes it to workers.</summary>
    public bool IsPicked
    {
        get => isPicked;
        set
        {
            isPicked = value;
            if (value) canWorkerPick = false;
        }
    }

    /// <summary>The kind's name, or empty for an item whose template names no kind.</summary>
    public string KindName => config?.resourceName ?? "";

    protected override void OnTriggerEnter(Collider other) => TryPickUp(other.SceneObject);

    /// <summary>The player's stack takes the item when it has a free cell; a full stack leaves it lying.</summary>
    internal bool TryPickUp(SceneObject interactor)
    {
        if (isPicked || interactor.GetComponent<PlayerController>() == null) return false;
        // An item some stack holds is not lying free, even if its owner forgot to mark it picked: taking it
        // would leave it in two stacks at once.
        if (!loose) return false;
        var stack = interactor.GetComponent<ResourceInventorySystem>();
        if (stack == null || !stack.AddToInventory(this, immediate: false)) return false;
        canWorkerPick = false;
        isPicked = true;
        Haptics.Current.Play(HapticPattern.Light);
        return true;
    }
}
