using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// Keeps the camera at a fixed viewing angle behind and above a follow target, at a camera distance the game
/// drives (20 to 35 units in play).
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? followTarget;
    public float cameraDistance = 27f;
}
