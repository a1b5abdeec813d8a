using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Characters;

/// <summary>What a hand holds when nothing else is held, and how it sits there.</summary>
public struct DefaultObjectStruct
{
    public SceneObject? GO;
    public Vector3 localPos;
    /// <summary>Degrees.</summary>
    public Vector3 localEulerRot;

    public DefaultObjectStruct(SceneObject? GO, Vector3 localPos, Vector3 localEulerRot)
    {
        this.GO = GO;
        this.localPos = localPos;
        this.localEulerRot = localEulerRot;
    }
}
