using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>Keeps its object's world rotation at none after every other update, so a sign stays upright while its parent turns.</summary>
public sealed class FixedRotation : Component
{
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
