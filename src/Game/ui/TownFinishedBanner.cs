using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Ui;

/// <summary>
/// Celebrates the moment the map's last site is finished: a banner pops in over the world with a fanfare of
/// the construction sound and a success pulse, and goes again after a few seconds. A town that was already
/// finished when the game started is not celebrated again. The sites are gathered once, when the scene has
/// started, and looked at again only when the progression moves on (a finished site gives its step while its
/// building is still falling).
/// </summary>
public sealed class TownFinishedBanner : Component
{
    [Serialized] SceneObject? banner;
    public float showSeconds = 4f;
    /// <summary>Shown once the banner has gone (scene data; none in a scene without it).</summary>
    public EndScreen? endScreen;

    readonly List<ContructionSite> _sites = new();
    GameManager? _manager;
    TarnGameEventHandler<int>? _onProgression;
    bool _watching;
    bool _celebrated;
    bool _completeAtStart;

    public bool Celebrated => _celebrated;
    /// <summary>The map is complete: celebrated in this run, or already finished when the game started.</summary>
    public bool MapComplete => _celebrated || _completeAtStart;
    /// <summary>What pops in over the world, hidden until then (scene data).</summary>
    public SceneObject? Banner { get => banner; set => banner = value; }

    protected override void OnStart()
    {
        banner?.SetActive(false);
        _manager = GameManager.Instance;
        if (_manager == null) return;
        _onProgression = OnProgressionChanged;
        _manager.onProgressionChanged.Subscribe(_onProgression);
        StartRoutine(GatherSites());
    }

    protected override void OnDestroy()
    {
        if (_manager != null && _onProgression != null) _manager.onProgressionChanged.Unsubscribe(_onProgression);
    }

    // Every site has set itself up by the end of the first frame (one saved as finished is finished by then).
    IEnumerator GatherSites()
    {
        yield return Wait.EndOfFrame;
        SceneObject.Runtime.FindObjectsOfType(_sites, includeInactive: true);
        // Already finished at start: nothing to celebrate in this run.
        _completeAtStart = AllBuilt();
        _watching = !_completeAtStart;
    }

    void OnProgressionChanged(int progression)
    {
        if (_watching && AllBuilt()) Celebrate();
    }

    bool AllBuilt()
    {
        bool any = false;
        for (int i = 0; i < _sites.Count; i++)
        {
            var s = _sites[i];
            if (s.IsDestroyed) continue;
            any = true;
            if (!s.Finished) return false;
        }
        return any;
    }

    void Celebrate()
    {
        if (_celebrated) return;
        _celebrated = true;
        _watching = false;
        _sites.Clear();
        Log.Info("[UI] The map is complete.");
        SoundsManager.Play(SoundType.CONSTRUCTION);
        Haptics.Current.Play(HapticPattern.Success);
        if (banner == null || banner.IsDestroyed) { endScreen?.Show(); return; }
        banner.SetActive(true);
        var t = banner.Transform;
        t.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(showSeconds);
        if (banner == null || banner.IsDestroyed) yield break;
        banner.Transform.TweenScale(new Vector3(0f, 0f, 1f), 0.3f).SetEase(Ease.InBack).SetUpdate(true)
            .OnComplete(() =>
            {
                if (!banner.IsDestroyed) banner.SetActive(false);
                endScreen?.Show();
            });
    }
}
