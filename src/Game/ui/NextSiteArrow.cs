using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Progression;
using System.Collections;

namespace Stackyard.Game.Ui;

/// <summary>
/// Points the screen-edge arrow at the construction site the player can build next (the open one revealed
/// first), so a site off screen is never lost; with nothing left to build the arrow has no target.
/// </summary>
public sealed class NextSiteArrow : Component
{
    const float CheckSeconds = 0.25f;

    public ScreenDirectionUI? arrow;

    readonly List<ContructionSite> _sites = new();
    readonly WaitRealSeconds _wait = new(CheckSeconds);

    /// <summary>The site the arrow points at, if any.</summary>
    public ContructionSite? Target { get; private set; }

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
}
