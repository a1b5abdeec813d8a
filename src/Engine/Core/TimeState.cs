namespace Stackyard.Engine.Core;

/// <summary>
/// Frame clock of one runtime. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, as game code expects. Pausing goes
/// through <see cref="Pause"/> alone: while anything holds the game the scale reads 0, and the scale that was
/// set comes back once the last holder lets go.
/// </summary>
public sealed class TimeState
{
    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;
    float _maximumDeltaTime = 0.25f;

    /// <summary>The one owner of pausing: who holds the game still, and whether anyone does.</summary>
    public GamePause Pause { get; } = new();

    /// <summary>
    /// Game time per real time: the scale set here, or 0 while <see cref="Pause"/> holds the game (real time goes
    /// on). Negative or non-finite values read as 0.
    /// </summary>
    public float TimeScale
    {
        get => Pause.IsPaused ? 0f : _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} is not valid; using 0.");
                value = 0f;
            }
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < 0.001f)
            {
                Log.Warning($"Fixed step {value} is not valid; keeping {_fixedDeltaTime}.");
                return;
            }
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame of game time; a stall beyond it is cut so physics cannot explode. Real time is not cut.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Maximum frame time {value} is not valid; keeping {_maximumDeltaTime}.");
                return;
            }
            _maximumDeltaTime = value;
        }
    }

    internal float FrameDelta;
    internal float RealDelta;
    internal double GameTime;
    internal double RealTime;
    internal double FixedTime;
    internal int Frames;
    internal bool InFixedStep;
    internal float Accumulator;

    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public float UnscaledDeltaTime => RealDelta;
    public float Time => InFixedStep ? (float)FixedTime : (float)GameTime;
    public float UnscaledTime => (float)RealTime;
    public int FrameCount => Frames;
    public bool InFixedTimeStep => InFixedStep;

    internal void Advance(float realDelta)
    {
        if (!(realDelta > 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        RealDelta = realDelta;
        Pause.DropDestroyedHolders();
        FrameDelta = Math.Min(realDelta, _maximumDeltaTime) * TimeScale;
        RealTime += realDelta;
        GameTime += FrameDelta;
        Frames++;
    }
}
