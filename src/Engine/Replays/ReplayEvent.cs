namespace Stackyard.Engine.Replays;

/// <summary>One record of a replay file, read back.</summary>
public readonly record struct ReplayEvent(ReplayTag Tag, int A = 0, int B = 0, float X = 0f, float Y = 0f, bool On = false)
{
    /// <summary>Whether outside hands did this inside a frame (played back at the bot's place in the frame).</summary>
    public bool InFrame => Tag is ReplayTag.Override or ReplayTag.ClearOverride or ReplayTag.Click;
}
