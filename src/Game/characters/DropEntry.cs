using System.Numerics;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>One row of a loot table.</summary>
public sealed class DropEntry
{
    /// <summary>Weight of the row; 0 (or less) never drops.</summary>
    public int dropChanceFactor;
    /// <summary>What is thrown; a chosen row without one drops nothing.</summary>
    public Template? droppedObject;
    /// <summary>Initial rotation in degrees, and the base of the spin.</summary>
    public Vector3 rotationOffset;
    /// <summary>Offset from the character's ground position; its height is measured from 0.</summary>
    public Vector3 positionOffset;
}
