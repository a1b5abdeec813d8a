/*
 * Plays one clip by writing interpolated local position, rotation or scale to the transforms its
 * steps name. Animator builds a player per clip, calls Start, then Advance each update; when
 * Advance returns true it handles the end event and may start the next cycle. The arrays run
 * parallel to the clip's steps and are sized in the constructor, so the step list must keep its
 * count and order while the player lives.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Rendering;

/// <summary>The running state of one animator clip: its clock, its resolved parts and where each step started.</summary>
internal sealed class AnimatorClipPlayer
{
    public readonly AnimatorClip Clip;
    /// <summary>
    /// Null marks a step to skip, either because the step itself is null or because its path was
    /// not found.
    /// </summary>
    readonly Transform?[] _targets;
    /// <summary>
    /// Holds the property's value at the moment the step began; valid only where _begun is true.
    /// </summary>
    readonly Vector3[] _from;
    readonly bool[] _begun;
    readonly float _length;
    float _time;
    bool _missingReported;

    public bool Playing { get; private set; }
    /// <summary>
    /// Written by Animator with the last condition result, so that it can tell conditions becoming
    /// true from staying true.
    /// </summary>
    public bool WasMet;

    public AnimatorClipPlayer(AnimatorClip clip, Transform root)
    {
        Clip = clip;
        int n = clip.steps?.Count ?? 0;
        _targets = new Transform?[n];
        _from = new Vector3[n];
        _begun = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var step = clip.steps![i];
            if (step == null) continue;
            _targets[i] = string.IsNullOrEmpty(step.target) ? root : root.Find(step.target);
            if (_targets[i] == null)
                Log.Error($"Animator on '{root.Name}': clip '{clip.name}' moves '{step.target}', which is not a child path of '{root.Name}'; that step is skipped.");
            // Runs for a step with a missing target too, so that step still takes up its time on
            // the timeline.
            _length = Math.Max(_length, step.End);
        }
    }

    /// <summary>Whether this clip and <paramref name="other"/> move the same property of the same part.</summary>
    public bool Overlaps(AnimatorClipPlayer other)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] == null) continue;
            for (int j = 0; j < other._targets.Length; j++)
                if (other._targets[j] == _targets[i] && other.Clip.steps[j].property == Clip.steps[i].property) return true;
        }
        return false;
    }

    /// <summary>Starts from the beginning, or <paramref name="at"/> seconds in (a loop carries its overshoot).</summary>
    public void Start(float at = 0f)
    {
        Playing = true;
        _time = at;
        // Makes each step read its start value afresh, so a looping relative step of 90 degrees
        // continues from where the last cycle ended.
        Array.Clear(_begun);
    }

    /// <summary>Seconds the clock ran past the end in the last cycle.</summary>
    public float Overshoot => Math.Max(0f, _time - _length);

    public void Stop() => Playing = false;

    /// <summary>Advances the clip; true when a cycle ended in this call.</summary>
    public bool Advance(float dt)
    {
        if (!Playing) return false;
        // The clock is left unclamped for Overshoot: with length 1, going from 0.9 by 0.25 leaves
        // 0.15 to carry over.
        _time += dt;
        float t = Math.Min(_time, _length);
        // Steps run in list order and finished ones keep writing their end value, so of two steps
        // on the same property the later one wins once its delay has passed.
        for (int i = 0; i < _targets.Length; i++) Apply(i, t);
        if (_time < _length) return false;
        Playing = false;
        return true;
    }

    void Apply(int i, float t)
    {
        var part = _targets[i];
        if (part == null || part.SceneObject.IsDestroyed) return;
        var step = Clip.steps[i];
        float delay = Math.Max(0f, float.IsFinite(step.delay) ? step.delay : 0f);
        if (t < delay) return;
        if (!_begun[i])
        {
            _begun[i] = true;
            // Read only after the delay, so a step can continue from what an earlier one in the
            // list has just written.
            _from[i] = Read(part, step.property);
        }
        float duration = Math.Max(0f, float.IsFinite(step.duration) ? step.duration : 0f);
        // A zero duration jumps straight to the end and avoids dividing by zero.
        float u = duration <= 0f ? 1f : Math.Clamp((t - delay) / duration, 0f, 1f);
        float e = Easing.Evaluate(step.ease, u);
        var from = _from[i];
        var to = step.relative ? from + step.to : step.to;
        // Relative turns keep their full amount, so 720 degrees still spins twice.
        if (step.property == AnimatorProperty.Rotation && !step.relative) to = NearestTurn(from, to);
        // Lands exactly on the target, and an easing result above 1 is held there.
        var value = e >= 1f ? to : from + (to - from) * e;
        switch (step.property)
        {
            case AnimatorProperty.Position: part.LocalPosition = value; break;
            case AnimatorProperty.Rotation: part.LocalEulerAngles = value; break;
            default: part.LocalScale = value; break;
        }
    }

    static Vector3 Read(Transform part, AnimatorProperty property) => property switch
    {
        AnimatorProperty.Position => part.LocalPosition,
        AnimatorProperty.Rotation => part.LocalEulerAngles,
        _ => part.LocalScale,
    };

    // An absolute turn goes the short way round on each axis.
    static Vector3 NearestTurn(Vector3 from, Vector3 to) =>
        new(from.X + Wrap180(to.X - from.X), from.Y + Wrap180(to.Y - from.Y), from.Z + Wrap180(to.Z - from.Z));

    /// <summary>
    /// Brings a difference into -180 to 180: turning from 350 to 10 gives -340, which becomes 20,
    /// so the turn ends at 370.
    /// </summary>
    static float Wrap180(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    public void ReportMissingEvent(string objectName)
    {
        // Without this flag a looping clip would log the same error every cycle.
        if (_missingReported) return;
        _missingReported = true;
        Log.Error($"Animator on '{objectName}': clip '{Clip.name}' ends with '{Clip.endEvent}', but no component there has a method '{Clip.endEvent}()'.");
    }
}
