using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>An object a hand can hold: whether it vanishes when let go, and who carries it now.</summary>
public class HoldableObject : Component
{
    public bool hideOnRelease;
    public CharacterGrabbingSystem? carriedBy;

    public bool HideOnRelease { get => hideOnRelease; set => hideOnRelease = value; }
    public CharacterGrabbingSystem? CarriedBy { get => carriedBy; set => carriedBy = value; }
}
