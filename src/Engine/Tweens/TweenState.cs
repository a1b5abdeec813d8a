using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

internal enum TweenKind
{
    Call,
    Move, LocalMove, MoveAxis, LocalMoveAxis, Jump, LocalJump,
    Rotate, LocalRotate, RotateBy, LookAt,
    Scale, PunchScale,
    Float, Vector2, Vector3,
    Color, Fade, Fill,
}

/// <summary>
/// One tween's data. States are pooled by the runner and reused; <see cref="Version"/> changes each time a
/// state ends, so an old <see cref="Tween"/> handle can never touch the tween that reuses its state.
/// </summary>
internal sealed class TweenState
{
    internal TweenRunner? Runner;
    internal int Version;
    internal bool Alive;
    internal bool Started;      // the delay is over and the start values are taken
    internal TweenKind Kind;
    internal object? Target;     // what Kill(target) and IsTweening(target) match
    internal SceneObject? Owner; // the object whose hiding or destruction ends the tween
    internal Component? OwnerComponent;

    internal float Duration;
    internal float Delay;
    internal float Elapsed;
    internal Ease Ease;
    internal bool RealTime;
    internal int Loops;          // total rounds; -1 forever
    internal int LoopsDone;
    internal LoopType LoopType;
    internal bool Reversed;

    // Start and end values; which fields mean what depends on the kind.
    internal Vector4 From, To;
    internal Quaternion QFrom, QTo;
    internal Vector3 Extra;      // rotation delta, up vector or punch
    internal float Power;        // jump height
    internal int Count;          // jumps or punch swings
    internal int Axis;
    internal bool Flag;          // world space (RotateBy), yaw only (LookAt), from given (Float/Vector)

    internal Transform? Transform;
    internal IColorTarget? ColorTarget;
    internal IFillTarget? FillTarget;
    internal Action<float>? FloatSetter;
    internal Func<float>? FloatGetter;
    internal Action<Vector2>? Vector2Setter;
    internal Func<Vector2>? Vector2Getter;
    internal Action<Vector3>? Vector3Setter;
    internal Func<Vector3>? Vector3Getter;
    internal Action? Completed;

    // Intrusive lists of the tweens sharing a target and sharing an owner.
    internal TweenState? NextOfTarget, PrevOfTarget, NextOfOwner, PrevOfOwner;

    internal void Reset()
    {
        Alive = false; Started = false;
        Target = null; Owner = null; OwnerComponent = null;
        Duration = 0; Delay = 0; Elapsed = 0; Ease = Tween.DefaultEase; RealTime = false;
        Loops = 1; LoopsDone = 0; LoopType = LoopType.Restart; Reversed = false;
        From = default; To = default; QFrom = Quaternion.Identity; QTo = Quaternion.Identity;
        Extra = default; Power = 0; Count = 0; Axis = 0; Flag = false;
        Transform = null; ColorTarget = null; FillTarget = null;
        FloatSetter = null; FloatGetter = null; Vector2Setter = null; Vector2Getter = null;
        Vector3Setter = null; Vector3Getter = null; Completed = null;
        NextOfTarget = PrevOfTarget = NextOfOwner = PrevOfOwner = null;
    }

    /// <summary>Where the tween applies: its target's object name, for log lines.</summary>
    internal string Describe() => Owner != null ? $"'{Owner.Name}'" : Target?.ToString() ?? "no target";
}
