namespace Stackyard.Engine.Rendering;

/// <summary>
/// A clip of an <see cref="Animator"/>, authored in data. It starts when all its <see cref="conditions"/>
/// become true through a parameter change (a trigger it uses is consumed), when the animator is enabled and
/// <see cref="playOnEnable"/> is set, or through <see cref="Animator.Play"/>. Its <see cref="steps"/> run on
/// one timeline; at the end the method named <see cref="endEvent"/> is called on the components of the
/// animator's object (or of the child at <see cref="eventTarget"/>). A looping clip repeats while its
/// conditions hold. Starting a clip stops any other clip that moves the same property of the same part.
/// </summary>
public sealed class AnimatorClip
{
    public string name = "";
    public List<AnimatorCondition> conditions = new();
    public List<AnimatorStep> steps = new();
    public bool loop;
    public bool playOnEnable;
    /// <summary>Name of a parameterless method to call when the clip ends; empty for none.</summary>
    public string endEvent = "";
    public string eventTarget = "";

    public AnimatorClip() { }

    public AnimatorClip(string name) { this.name = name; }
}
