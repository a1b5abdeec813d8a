namespace Stackyard.Engine.Routines;

/// <summary>
/// What a routine can yield. <c>yield return null</c> waits one frame; a nested <see cref="System.Collections.IEnumerator"/>
/// runs inline as a sub-routine; a <see cref="Routine"/> waits until that routine ends. Wait objects hold no
/// per-routine state, so one instance can be cached in a field and yielded again and again.
/// </summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedStep FixedStep = new();
}

/// <summary>Game seconds (scaled by the time scale).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; set; }
}

/// <summary>Real seconds (ignores the time scale).</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; set; }
}

/// <summary>Resumes after drawing, at the end of the current frame.</summary>
public sealed class WaitEndOfFrame : Wait { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : Wait { }

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}
