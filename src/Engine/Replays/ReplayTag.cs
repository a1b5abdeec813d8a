namespace Stackyard.Engine.Replays;

/// <summary>
/// The kinds of record in a replay file, one byte each. What is fed between two frames comes before the frame's
/// record; what outside hands did inside a frame (the bot's stick and clicks) comes right after it.
/// </summary>
public enum ReplayTag : byte
{
    /// <summary>A frame, with its frame time.</summary>
    Frame = 1,
    /// <summary>A frame with the same frame time as the one before.</summary>
    FrameSameTime = 2,

    Pointer = 10,
    PointerButton = 11,
    Key = 12,
    PadButton = 13,
    Stick = 14,
    Touch = 15,
    ReleaseAll = 16,
    Screen = 17,
    AppPause = 18,

    /// <summary>Names an object (by its path) once; the in-frame records refer to it by number.</summary>
    Target = 30,
    Override = 31,
    ClearOverride = 32,
    Click = 33,

    /// <summary>The run ended here, after the number of frames it holds.</summary>
    End = 99,
}
