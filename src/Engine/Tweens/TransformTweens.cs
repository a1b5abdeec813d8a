using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Tweens;

/// <summary>
/// Tweens of a transform: moves, jumps, rotations, look-at turns and scales. Each is matched by the transform
/// (<see cref="KillTweens"/>) and ends with the transform's object.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.Move, to, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.LocalMove, to, duration);

    public static Tween TweenMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 0, to, duration);
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 1, to, duration);
    public static Tween TweenMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 2, to, duration);
    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 0, to, duration);
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 1, to, duration);
    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 2, to, duration);

    /// <summary>Moves to <paramref name="to"/> in <paramref name="jumps"/> hops of <paramref name="height"/> (items thrown onto a pile).</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float height, int jumps, float duration) =>
        Jump(t, TweenKind.Jump, to, height, jumps, duration);

    public static Tween TweenLocalJump(this Transform t, Vector3 to, float height, int jumps, float duration) =>
        Jump(t, TweenKind.LocalJump, to, height, jumps, duration);

    /// <summary>Turns to the world rotation given as Euler degrees, the short way.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Rot(t, TweenKind.Rotate, Rotations.Euler(eulerDegrees), duration);

    public static Tween TweenRotate(this Transform t, Quaternion rotation, float duration) =>
        Rot(t, TweenKind.Rotate, rotation, duration);

    /// <summary>Turns to the local rotation given as Euler degrees, the short way.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Rot(t, TweenKind.LocalRotate, Rotations.Euler(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion rotation, float duration) =>
        Rot(t, TweenKind.LocalRotate, rotation, duration);

    /// <summary>
    /// Turns by <paramref name="eulerDegrees"/> from wherever the rotation is when the tween starts; amounts
    /// beyond 360 degrees spin that many times. Self turns about the local axes, World about the world axes.
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 eulerDegrees, float duration, Space space = Space.Self)
    {
        var tw = Start(t, TweenKind.RotateBy, duration);
        var s = tw.Raw;
        s.Extra = eulerDegrees;
        s.Flag = space == Space.World;
        return tw;
    }

    /// <summary>
    /// Turns to face <paramref name="worldPoint"/> (the direction is taken when the tween starts). With
    /// <paramref name="yawOnly"/> it turns about the vertical axis only, as turret heads do.
    /// </summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null, bool yawOnly = false)
    {
        var tw = Start(t, TweenKind.LookAt, duration);
        var s = tw.Raw;
        s.To = new Vector4(worldPoint, 0);
        s.Extra = up ?? Vector3.UnitY;
        s.Flag = yawOnly;
        return tw;
    }

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.Scale, to, duration);
    public static Tween TweenScale(this Transform t, float uniform, float duration) => Vec(t, TweenKind.Scale, new Vector3(uniform), duration);

    /// <summary>A scale kick that swings <paramref name="swings"/> half-times and dies out, back at the starting size.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int swings = 6)
    {
        var tw = Start(t, TweenKind.PunchScale, duration);
        var s = tw.Raw;
        s.Extra = punch;
        s.Count = Math.Max(1, swings);
        return tw;
    }

    /// <summary>Ends the transform's tweens; with <paramref name="complete"/> they land on their end values and complete.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => t.SceneObject.Runtime.Tweens.Kill(t, complete);

    public static bool IsTweening(this Transform t) => t.SceneObject.Runtime.Tweens.IsTweening(t);

    // ---------------------------------------------------------------- helpers

    static Tween Start(Transform t, TweenKind kind, float duration)
    {
        var tw = t.SceneObject.Runtime.Tweens.Create(kind, t, duration);
        tw.Raw.Transform = t;
        return tw;
    }

    static Tween Vec(Transform t, TweenKind kind, Vector3 to, float duration)
    {
        var tw = Start(t, kind, duration);
        tw.Raw.To = new Vector4(to, 0);
        return tw;
    }

    static Tween Axis(Transform t, TweenKind kind, int axis, float to, float duration)
    {
        var tw = Start(t, kind, duration);
        var s = tw.Raw;
        s.Axis = axis;
        s.To.X = to;
        return tw;
    }

    static Tween Jump(Transform t, TweenKind kind, Vector3 to, float height, int jumps, float duration)
    {
        var tw = Vec(t, kind, to, duration);
        var s = tw.Raw;
        s.Power = height;
        s.Count = Math.Max(1, jumps);
        return tw;
    }

    static Tween Rot(Transform t, TweenKind kind, Quaternion to, float duration)
    {
        var tw = Start(t, kind, duration);
        tw.Raw.QTo = Quaternion.Normalize(to);
        return tw;
    }
}
