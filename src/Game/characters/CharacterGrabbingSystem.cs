using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>
/// One hand that holds one object at a time, and a default object it takes back when it lets go. Holding
/// while already holding changes nothing; letting go of nothing changes nothing.
/// </summary>
public class CharacterGrabbingSystem : Component
{
    public SceneObject? holdedObject;
    public Transform? hand;
    public DefaultObjectStruct defaultObject;

    public SceneObject? HoldedObject => holdedObject != null && !holdedObject.IsDestroyed ? holdedObject : null;
    public DefaultObjectStruct DefaultObject => defaultObject;

    /// <summary>Puts the object in the hand at the given local placement (Euler degrees).</summary>
    public void HoldObject(SceneObject? gameObject, System.Numerics.Vector3 localPos, System.Numerics.Vector3 localEulerRot)
    {
        if (HoldedObject != null || gameObject == null || gameObject.IsDestroyed) return;
        if (hand == null || hand.SceneObject.IsDestroyed)
        {
            Log.Warning($"CharacterGrabbingSystem on '{Name}': no hand is set; '{gameObject.Name}' is not held.");
            return;
        }
        var t = gameObject.Transform;
        t.SetParent(hand, worldPositionStays: true);
        t.LocalPosition = localPos;
        t.LocalEulerAngles = localEulerRot;
        holdedObject = gameObject;
        var holdable = gameObject.GetComponent<HoldableObject>();
        if (holdable != null) holdable.carriedBy = this;
        gameObject.SetActive(true);
    }

    /// <summary>Lets go; the object stays shown only when it is holdable and not hidden on release.</summary>
    public void ReleaseObject(bool HoldDefatulObject)
    {
        var held = HoldedObject;
        if (held == null)
        {
            holdedObject = null;
            return;
        }
        held.Transform.SetParent(null, worldPositionStays: true);
        var holdable = held.GetComponent<HoldableObject>();
        held.SetActive(holdable != null && !holdable.hideOnRelease);
        if (holdable != null) holdable.carriedBy = null;
        holdedObject = null;
        if (HoldDefatulObject && defaultObject.GO != null && !defaultObject.GO.IsDestroyed)
            HoldObject(defaultObject.GO, defaultObject.localPos, defaultObject.localEulerRot);
    }

    public bool IsHolding(SceneObject? holdable) => holdable != null && HoldedObject == holdable;
}
