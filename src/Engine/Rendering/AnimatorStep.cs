using System.Numerics;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// One movement of a clip: the part at <see cref="target"/> (a child path below the animator's object, empty
/// for the object itself) changes <see cref="property"/> to <see cref="to"/> (or by it, when
/// <see cref="relative"/>) over <see cref="duration"/> seconds, starting <see cref="delay"/> seconds into the
/// clip, from wherever the part is at that moment. Steps of a clip run side by side on one timeline.
/// </summary>
public sealed class AnimatorStep
{
    public string target = "";
    public AnimatorProperty property = AnimatorProperty.Position;
    public Vector3 to;
    public bool relative;
    public float delay;
    public float duration = 0.3f;
    public Ease ease = Ease.OutQuad;

    public AnimatorStep() { }

    public AnimatorStep(string target, AnimatorProperty property, Vector3 to, float duration, float delay = 0f, Ease ease = Ease.OutQuad, bool relative = false)
    {
        this.target = target;
        this.property = property;
        this.to = to;
        this.duration = duration;
        this.delay = delay;
        this.ease = ease;
        this.relative = relative;
    }

    internal float End => Math.Max(0f, float.IsFinite(delay) ? delay : 0f) + Math.Max(0f, float.IsFinite(duration) ? duration : 0f);
}
