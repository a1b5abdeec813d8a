using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Progression;
using System.Collections;

namespace Stackyard.Game.Ui;

/// <summary>
/// Aims the one screen-edge arrow: at the tutorial's 3D arrow while the tutorial shows one, so the edge arrow
/// and the task always agree; otherwise at the construction site the player can build next (the open one
/// revealed first), so a site off screen is never lost. With neither the arrow has no target.
/// </summary>
public sealed class NextSiteArrow : Component
{
    const float CheckSeconds = 0.25f;

    public ScreenDirectionUI? arrow;

    readonly List<ContructionSite> _sites = new();
    readonly WaitRealSeconds _wait = new(CheckSeconds);

    /// <summary>The site the arrow points at, if any (none while it follows the tutorial).</summary>
    public ContructionSite? Target { get; private set; }

    /// <summary>The tutorial's 3D arrow the edge arrow follows, if any.</summary>
    public Transform? TutorialTarget { get; private set; }

    protected override void OnStart()
    {
        if (arrow == null) Log.Warning($"NextSiteArrow '{Name}': no arrow is set.");
        StartRoutine(Follow());
    }

    IEnumerator Follow()
    {
        while (true)
        {
            Pick();
            yield return _wait;
        }
    }

    /// <summary>Chooses the target now.</summary>
    public void Pick()
    {
        TutorialTarget = TutorialArrow();
        if (TutorialTarget != null)
        {
            Target = null;
            if (arrow != null && !arrow.IsDestroyed) arrow.target = TutorialTarget;
            return;
        }
        Registry<ContructionSite>.Of(SceneObject.Runtime).CopyTo(_sites);
        ContructionSite? best = null;
        for (int i = 0; i < _sites.Count; i++)
        {
            var s = _sites[i];
            if (s.Constructed || !s.SceneObject.ActiveInHierarchy) continue;
            if (best == null || s.revealAtProgression < best.revealAtProgression) best = s;
        }
        _sites.Clear();
        Target = best;
        if (arrow != null && !arrow.IsDestroyed) arrow.target = best?.Transform;
    }

    /// <summary>The tutorial's 3D arrow while it points somewhere.</summary>
    Transform? TutorialArrow()
    {
        foreach (var tutorial in Registry<TutorialController>.Of(SceneObject.Runtime))
            if (tutorial.ArrowTarget != null && tutorial.arrow is { IsDestroyed: false, ActiveInHierarchy: true } shown)
                return shown.Transform;
        return null;
    }
}
