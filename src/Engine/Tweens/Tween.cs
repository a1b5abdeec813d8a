using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>
/// Handle of a running tween, with the fluent settings:
/// <c>transform.TweenMove(target, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(Landed)</c>.
/// A handle outlives its tween harmlessly: once the tween has ended every call on it does nothing, even after
/// the pooled state behind it serves another tween. <c>default(Tween)</c> is a handle of no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    readonly TweenState? _state;
    readonly int _version;

    internal Tween(TweenState state, int version) { _state = state; _version = version; }

    TweenState? Live => _state != null && _state.Version == _version && _state.Alive ? _state : null;

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsActive => Live != null;
    public float Duration => Live?.Duration ?? 0f;
    public float Delay => Live?.Delay ?? 0f;

    public Tween SetEase(Ease ease) { if (Live is { } s) s.Ease = ease; return this; }

    /// <summary>Waits this long before starting; the start values are read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>Real time runs on while the time scale is 0 (menus shown over a paused game).</summary>
    public Tween SetUpdate(bool realTime) { if (Live is { } s) s.RealTime = realTime; return this; }

    /// <summary>Plays <paramref name="loops"/> rounds in all (-1: forever); the completion runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s) { s.Loops = loops < 0 ? -1 : Math.Max(1, loops); s.LoopType = type; }
        return this;
    }

    /// <summary>What <see cref="Kill(object, bool)"/> and <see cref="IsTweening"/> match this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } s) s.Runner!.Retarget(s, target);
        return this;
    }

    /// <summary>Ties the tween to an object: hiding or destroying it ends the tween quietly.</summary>
    public Tween SetLink(SceneObject? owner)
    {
        if (Live is { } s) s.Runner!.Relink(s, owner);
        return this;
    }

    /// <summary>Runs once the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } s) s.Completed = callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first lands on its end value and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } s) return;
        if (complete) s.Runner!.Complete(s); else s.Runner!.End(s);
    }

    public void Complete() => Kill(complete: true);

    // ------------------------------------------------------------ factories

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Current.Create(TweenKind.Float, null, duration);
        var s = t.Raw;
        s.FloatSetter = setter;
        s.From.X = from; s.To.X = to; s.Flag = true;
        return t;
    }

    /// <summary>Tweens a value read through <paramref name="getter"/> when the tween starts.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = Current.Create(TweenKind.Float, null, duration);
        var s = t.Raw;
        s.FloatGetter = getter; s.FloatSetter = setter; s.To.X = to;
        return t;
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = Current.Create(TweenKind.Vector2, null, duration);
        var s = t.Raw;
        s.Vector2Getter = getter; s.Vector2Setter = setter; s.To = new Vector4(to.X, to.Y, 0, 0);
        return t;
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = Current.Create(TweenKind.Vector3, null, duration);
        var s = t.Raw;
        s.Vector3Getter = getter; s.Vector3Setter = setter; s.To = new Vector4(to, 0);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (game time unless set to real time).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        var t = Current.Create(TweenKind.Call, null, seconds);
        t.Raw.Completed = callback;
        return t;
    }

    /// <summary>Ends every tween on <paramref name="target"/> in the current runtime; see <see cref="TweenRunner.Kill"/>.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target == null ? 0 : RunnerOf(target).Kill(target, complete);

    public static bool IsTweening(object? target) => target != null && RunnerOf(target).IsTweening(target);

    // --------------------------------------------------------------- plumbing

    // The state even when the tween already ended at creation; the factories fill it in either way (harmless:
    // an ended state is reset before it is reused).
    internal TweenState Raw => _state!;

    static TweenRunner Current => Runtime.Current.Tweens;

    internal static TweenRunner RunnerOf(object target) =>
        TweenRunner.OwnerOf(target)?.Runtime.Tweens ?? Runtime.Current.Tweens;

    public bool Equals(Tween other) => _state == other._state && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
