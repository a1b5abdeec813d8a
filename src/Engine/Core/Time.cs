namespace Stackyard.Engine.Core;

/// <summary>
/// Frame clock of one runtime. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as game code expects.
/// </summary>
public sealed class TimeState
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    /// <summary>Longest frame the clock accepts; a stall beyond it is cut so physics cannot explode.</summary>
    public float MaximumDeltaTime = 0.25f;

    internal float FrameDelta;
    internal float RealDelta;
    internal double GameTime;
    internal double RealTime;
    internal double FixedTime;
    internal int Frames;
    internal bool InFixedStep;
    internal float Accumulator;

    public float DeltaTime => InFixedStep ? FixedDeltaTime * (TimeScale > 0 ? 1 : 0) : FrameDelta;
    public float UnscaledDeltaTime => RealDelta;
    public float Time => InFixedStep ? (float)FixedTime : (float)GameTime;
    public float UnscaledTime => (float)RealTime;
    public int FrameCount => Frames;
    public bool InFixedTimeStep => InFixedStep;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        RealDelta = realDelta;
        FrameDelta = realDelta * Math.Max(0f, TimeScale);
        RealTime += realDelta;
        GameTime += FrameDelta;
        Frames++;
    }
}

/// <summary>Static view of the current runtime's clock.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Game seconds since the runtime started (scaled).</summary>
    public static float GameTime => S.Time;
    /// <summary>Real seconds since the runtime started.</summary>
    public static float RealTime => S.UnscaledTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static int FrameCount => S.FrameCount;
    public static bool InFixedTimeStep => S.InFixedTimeStep;
}
