using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;

namespace Stackyard.Game.Resources;

/// <summary>
/// The trigger zone in front of a relocator. Carriers that walk in are registered with it: the player always,
/// other carriers only with clearance for this zone. Leaving unregisters without any test.
/// </summary>
public class InteractionPoint : Component
{
    [Serialized] ResourceRelocator? relocator;
    bool _warnedNoRelocator;

    public ResourceRelocator? Relocator
    {
        get => relocator;
        set => relocator = value;
    }

    protected override void OnTriggerEnter(Collider other) => OnInteractorEntered(other.SceneObject);
    protected override void OnTriggerExit(Collider other) => OnInteractorLeft(other.SceneObject);

    /// <summary>The interactor's stack when it may use this zone, otherwise none.</summary>
    public ResourceInventorySystem? GetAuthorizedInvetory(SceneObject? interactor)
    {
        if (interactor == null) return null;
        var stack = interactor.GetComponent<ResourceInventorySystem>();
        if (stack == null) return null;
        if (Carriers.IsPlayer(interactor)) return stack;
        var pass = interactor.GetComponent<InteractionPass>();
        return pass != null && pass.HasPassForPoint(this) ? stack : null;
    }

    internal void OnInteractorEntered(SceneObject interactor)
    {
        var stack = GetAuthorizedInvetory(interactor);
        if (stack != null && HasRelocator()) relocator!.Register(stack);
    }

    internal void OnInteractorLeft(SceneObject interactor)
    {
        var stack = interactor.GetComponent<ResourceInventorySystem>();
        if (stack != null && HasRelocator()) relocator!.Unregister(stack);
    }

    bool HasRelocator()
    {
        if (relocator != null) return true;
        if (!_warnedNoRelocator)
        {
            _warnedNoRelocator = true;
            Log.Warning($"[ZONE] Interaction point '{Name}' feeds no relocator; carriers entering it are ignored.");
        }
        return false;
    }
}
