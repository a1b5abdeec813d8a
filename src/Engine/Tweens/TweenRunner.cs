using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>
/// Advances the runtime's tweens once per frame, after the routines; a tween started during a frame gets that
/// frame's time, one started by a completion waits for the next frame. A tween takes its start values when
/// its delay is over, so a delayed tween starts from wherever the thing is by then. A tween belongs to its
/// target's object (a transform's, a component's, or the one given to SetLink) and ends quietly, without its
/// completion, when that object is hidden or destroyed; one started on an object that is already hidden runs
/// (an item may fly into a hidden stack). States are pooled: steady state allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    // Made ready with the runtime: a fight starts hundreds of tweens at once (every dying unit greys each of its
    // parts), and states and lists grown then, in the middle of it, are what a frame of it would allocate.
    const int Ready = 512;

    readonly Runtime _runtime;
    readonly List<TweenState> _active = new(Ready);
    readonly Stack<TweenState> _pool = new(Ready);
    readonly Dictionary<object, TweenState> _byTarget = new(Ready, ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, TweenState> _byOwner = new(Ready, ReferenceEqualityComparer.Instance);
    int _live;

    internal TweenRunner(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < Ready; i++) _pool.Push(new TweenState());
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count => _live;

    /// <summary>Whether any tween runs (or waits for its delay) on <paramref name="target"/>.</summary>
    public bool IsTweening(object? target) => target != null && _byTarget.ContainsKey(target);

    /// <summary>
    /// Ends every tween on <paramref name="target"/>. With <paramref name="complete"/> each jumps to its end
    /// value and its completion runs; otherwise it stops where it is. Returns how many ended.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null || !_byTarget.TryGetValue(target, out var s)) return 0;
        int n = 0;
        while (s != null)
        {
            var next = s.NextOfTarget;
            if (s.Alive)
            {
                if (complete) Finish(s); else End(s);
                n++;
            }
            s = next;
        }
        return n;
    }

    /// <summary>Ends every tween of the runtime.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0, count = _active.Count; // tweens started by completions here are left running
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive) continue;
            if (complete) Finish(s); else End(s);
            n++;
        }
        return n;
    }

    // ---------------------------------------------------------------- creation

    internal Tween Create(TweenKind kind, object? target, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Runner = this;
        s.Kind = kind;
        s.Alive = true;
        s.Duration = duration > 0 && float.IsFinite(duration) ? duration : 0f;
        if (!(duration >= 0) || !float.IsFinite(duration))
            Log.Warning($"Tween {kind} on {target?.ToString() ?? "no target"}: duration {duration} is not valid; using 0.");
        _active.Add(s);
        _live++;
        Retarget(s, target);
        var handle = new Tween(s, s.Version);
        if (s.Owner != null && s.Owner.IsDestroyed) End(s); // nothing to move: a dead handle, quietly
        return handle;
    }

    internal static SceneObject? OwnerOf(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };

    internal void Retarget(TweenState s, object? target)
    {
        if (s.Target != null) UnlinkTarget(s);
        s.Target = target;
        if (target == null) return;
        if (_byTarget.TryGetValue(target, out var head)) { s.NextOfTarget = head; head.PrevOfTarget = s; }
        _byTarget[target] = s;
        if (s.Owner == null && OwnerOf(target) is { } owner) Relink(s, owner);
    }

    internal void Relink(TweenState s, SceneObject? owner)
    {
        if (s.Owner != null) UnlinkOwner(s);
        s.Owner = owner;
        s.OwnerComponent = s.Target as Component;
        if (owner == null) return;
        if (_byOwner.TryGetValue(owner, out var head)) { s.NextOfOwner = head; head.PrevOfOwner = s; }
        _byOwner[owner] = s;
    }

    // ------------------------------------------------------------------ frame

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens started by a completion in this pass wait for the next frame.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _active[i];
            if (!s.Alive) continue;
            if ((s.Owner != null && s.Owner.IsDestroyed) || (s.OwnerComponent != null && s.OwnerComponent.IsDestroyed))
            {
                End(s);
                continue;
            }
            Step(s, s.RealTime ? unscaledDeltaTime : deltaTime);
        }
        Compact();
    }

    /// <summary>The object was hidden: its tweens stop where they are.</summary>
    internal void OnObjectHidden(SceneObject obj) => KillOwned(obj);

    /// <summary>A component was destroyed: tweens that drive it end quietly.</summary>
    internal void OnComponentDestroyed(Component c)
    {
        if (_byTarget.ContainsKey(c)) Kill(c);
    }

    /// <summary>The object was destroyed: its tweens end quietly.</summary>
    internal void OnObjectDestroyed(SceneObject obj) => KillOwned(obj);

    void KillOwned(SceneObject obj)
    {
        if (!_byOwner.TryGetValue(obj, out var s)) return;
        while (s != null)
        {
            var next = s.NextOfOwner;
            if (s.Alive) End(s);
            s = next;
        }
    }

    void Step(TweenState s, float dt)
    {
        s.Elapsed += dt;
        if (!s.Started)
        {
            if (s.Elapsed < s.Delay - 1e-6f) return;
            s.Elapsed -= s.Delay;
            if (s.Elapsed < 0) s.Elapsed = 0;
            if (!Begin(s)) return;
        }
        float d = s.Duration;
        if (s.Elapsed < d - 1e-6f)
        {
            Apply(s, s.Elapsed / d);
            return;
        }
        // A round is over.
        s.LoopsDone++;
        if (s.Loops < 0 || s.LoopsDone < s.Loops)
        {
            Apply(s, 1f);
            s.Elapsed = d > 0 ? s.Elapsed - d : 0f;
            if (s.Elapsed > d) s.Elapsed = 0f; // a long stall does not run several rounds at once
            if (s.LoopType == LoopType.Yoyo) s.Reversed = !s.Reversed;
            if (s.Alive && d > 0) Apply(s, s.Elapsed / d);
            return;
        }
        Finish(s);
    }

    /// <summary>Takes the start values. False when that failed and the tween was ended.</summary>
    bool Begin(TweenState s)
    {
        s.Started = true;
        try
        {
            var t = s.Transform;
            switch (s.Kind)
            {
                case TweenKind.Move:
                case TweenKind.Jump: s.From = new Vector4(t!.Position, 0); break;
                case TweenKind.LocalMove:
                case TweenKind.LocalJump: s.From = new Vector4(t!.LocalPosition, 0); break;
                case TweenKind.MoveAxis: s.From.X = Component(t!.Position, s.Axis); break;
                case TweenKind.LocalMoveAxis: s.From.X = Component(t!.LocalPosition, s.Axis); break;
                case TweenKind.Rotate: s.QFrom = t!.Rotation; break;
                case TweenKind.LocalRotate: s.QFrom = t!.LocalRotation; break;
                case TweenKind.RotateBy: s.QFrom = s.Flag ? t!.Rotation : t!.LocalRotation; break;
                case TweenKind.LookAt:
                    s.QFrom = t!.Rotation;
                    var dir = new Vector3(s.To.X, s.To.Y, s.To.Z) - t.Position;
                    if (s.Flag) dir.Y = 0;
                    s.QTo = dir.LengthSquared() < 1e-12f ? s.QFrom : Rotations.LookRotation(dir, s.Extra);
                    break;
                case TweenKind.Scale:
                case TweenKind.PunchScale: s.From = new Vector4(t!.LocalScale, 0); break;
                case TweenKind.Float: if (!s.Flag) s.From.X = s.FloatGetter!(); break;
                case TweenKind.Vector2: if (!s.Flag) { var v = s.Vector2Getter!(); s.From = new Vector4(v.X, v.Y, 0, 0); } break;
                case TweenKind.Vector3: if (!s.Flag) s.From = new Vector4(s.Vector3Getter!(), 0); break;
                case TweenKind.Color: { var c = s.ColorTarget!.Color; s.From = new Vector4(c.R, c.G, c.B, c.A); } break;
                case TweenKind.Fade: s.From.X = s.ColorTarget!.Color.A; break;
                case TweenKind.Fill: s.From.X = s.FillTarget!.FillAmount; break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Fail(s, "start", ex);
            return false;
        }
    }

    /// <summary>Sets the value at raw progress <paramref name="p"/> of the current round.</summary>
    void Apply(TweenState s, float p)
    {
        float t = s.Reversed ? 1f - p : p;
        float e = Easing.Evaluate(s.Ease, t);
        try
        {
            var tr = s.Transform;
            switch (s.Kind)
            {
                case TweenKind.Call: break;
                case TweenKind.Move: tr!.Position = Lerp3(s.From, s.To, e); break;
                case TweenKind.LocalMove: tr!.LocalPosition = Lerp3(s.From, s.To, e); break;
                case TweenKind.MoveAxis: tr!.Position = WithComponent(tr.Position, s.Axis, Lerp(s.From.X, s.To.X, e)); break;
                case TweenKind.LocalMoveAxis: tr!.LocalPosition = WithComponent(tr.LocalPosition, s.Axis, Lerp(s.From.X, s.To.X, e)); break;
                case TweenKind.Jump: tr!.Position = JumpAt(s, e, t); break;
                case TweenKind.LocalJump: tr!.LocalPosition = JumpAt(s, e, t); break;
                case TweenKind.Rotate: tr!.Rotation = Slerp(s.QFrom, s.QTo, e); break;
                case TweenKind.LocalRotate: tr!.LocalRotation = Slerp(s.QFrom, s.QTo, e); break;
                case TweenKind.LookAt: tr!.Rotation = Slerp(s.QFrom, s.QTo, e); break;
                case TweenKind.RotateBy:
                    var turn = Rotations.Euler(s.Extra * e);
                    if (s.Flag) tr!.Rotation = turn * s.QFrom;
                    else tr!.LocalRotation = s.QFrom * turn;
                    break;
                case TweenKind.Scale: tr!.LocalScale = Lerp3(s.From, s.To, e); break;
                case TweenKind.PunchScale:
                    // A swing that dies out: back to the start size at the end whatever the ease.
                    float swing = MathF.Sin(MathF.PI * s.Count * t) * (1f - t);
                    tr!.LocalScale = new Vector3(s.From.X, s.From.Y, s.From.Z) + s.Extra * swing;
                    break;
                case TweenKind.Float: s.FloatSetter!(Lerp(s.From.X, s.To.X, e)); break;
                case TweenKind.Vector2: s.Vector2Setter!(new Vector2(Lerp(s.From.X, s.To.X, e), Lerp(s.From.Y, s.To.Y, e))); break;
                case TweenKind.Vector3: s.Vector3Setter!(Lerp3(s.From, s.To, e)); break;
                case TweenKind.Color:
                    var v = Vector4.Clamp(Vector4.Lerp(s.From, s.To, e), Vector4.Zero, Vector4.One);
                    s.ColorTarget!.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case TweenKind.Fade:
                    var c = s.ColorTarget!.Color;
                    c.A = Math.Clamp(Lerp(s.From.X, s.To.X, e), 0f, 1f);
                    s.ColorTarget.Color = c;
                    break;
                case TweenKind.Fill: s.FillTarget!.FillAmount = Math.Clamp(Lerp(s.From.X, s.To.X, e), 0f, 1f); break;
            }
        }
        catch (Exception ex)
        {
            Fail(s, "update", ex);
        }
    }

    /// <summary>Lands on the end value, ends the tween and runs its completion.</summary>
    void Finish(TweenState s)
    {
        if (!s.Started && !Begin(s)) return;
        Apply(s, 1f);
        if (!s.Alive) return;
        var done = s.Completed;
        var owner = s.Owner;
        var target = s.Target;
        End(s);
        if (done == null) return;
        try { done(); }
        catch (Exception ex)
        {
            string where = owner != null ? $"'{owner.Name}'" : target?.ToString() ?? "no target";
            Log.Error($"Tween completion on {where} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    /// <summary>Ends the tween without its completion; the state goes back to the pool after this frame's pass.</summary>
    internal void End(TweenState s)
    {
        if (!s.Alive) return;
        s.Alive = false;
        s.Version++;
        _live--;
        if (s.Target != null) UnlinkTarget(s);
        if (s.Owner != null) UnlinkOwner(s);
    }

    internal void Complete(TweenState s) { if (s.Alive) Finish(s); }

    void Fail(TweenState s, string phase, Exception ex)
    {
        Log.Error($"Tween {s.Kind} on {s.Describe()} failed at {phase}: {ex.GetType().Name}: {ex.Message}");
        End(s);
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.Alive) { _active[w++] = s; continue; }
            s.Reset();
            _pool.Push(s);
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    void UnlinkTarget(TweenState s)
    {
        var target = s.Target!;
        if (s.PrevOfTarget != null) s.PrevOfTarget.NextOfTarget = s.NextOfTarget;
        else if (s.NextOfTarget != null) _byTarget[target] = s.NextOfTarget;
        else _byTarget.Remove(target);
        if (s.NextOfTarget != null) s.NextOfTarget.PrevOfTarget = s.PrevOfTarget;
        s.NextOfTarget = s.PrevOfTarget = null;
    }

    void UnlinkOwner(TweenState s)
    {
        var owner = s.Owner!;
        if (s.PrevOfOwner != null) s.PrevOfOwner.NextOfOwner = s.NextOfOwner;
        else if (s.NextOfOwner != null) _byOwner[owner] = s.NextOfOwner;
        else _byOwner.Remove(owner);
        if (s.NextOfOwner != null) s.NextOfOwner.PrevOfOwner = s.PrevOfOwner;
        s.NextOfOwner = s.PrevOfOwner = null;
    }

    // ---------------------------------------------------------------- values

    static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    static Vector3 Lerp3(Vector4 a, Vector4 b, float t) =>
        new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));

    static Quaternion Slerp(Quaternion a, Quaternion b, float t) => t >= 1f ? b : Quaternion.Slerp(a, b, t);

    // Eased travel plus a height arc over linear time: Count hops of Power height, landing exactly on the end.
    static Vector3 JumpAt(TweenState s, float e, float t)
    {
        var p = Lerp3(s.From, s.To, e);
        if (t >= 1f || s.Count <= 0) return p;
        float hop = t * s.Count;
        hop -= MathF.Floor(hop);
        p.Y += s.Power * 4f * hop * (1f - hop);
        return p;
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
        return v;
    }
}
