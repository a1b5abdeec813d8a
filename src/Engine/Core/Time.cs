namespace Stackyard.Engine.Core;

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
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>The one owner of pausing: <c>Time.Pause.Hold(this)</c> while something holds the game, <c>Release</c> after.</summary>
    public static GamePause Pause => S.Pause;
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    public static float FixedTime => (float)S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedTimeStep => S.InFixedTimeStep;
}
