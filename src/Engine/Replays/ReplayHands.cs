using Stackyard.Engine.Core;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Plays a replay's in-frame records (the recorded bot's stick and clicks) from its update, which takes the place
/// in the frame the bot's update had: both are made at the same moment of a run's start.
/// </summary>
public sealed class ReplayHands : Component
{
    public InputReplayer? Replayer;

    protected internal override void Update() => Replayer?.PlayHands(SceneObject.Runtime);
}
