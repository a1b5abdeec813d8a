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
/// finished when the game started is not celebrated again.
/// </summary>
public sealed class TownFinishedBanner : Component
{
    [Serialized] SceneObject? banner;
    public float showSeconds = 4f;

    readonly List<ContructionSite> _sites = new();
    readonly WaitRealSeconds _check = new(0.5f);
    GameManager? _manager;
    bool _celebrated;

    public bool Celebrated => _celebrated;

    protected override void OnStart()
    {
        banner?.SetActive(false);
        _manager = GameManager.Instance;
        // Sites finish after their building lands, a moment after the progression moves on.
        StartRoutine(Watch());
    }

    IEnumerator Watch()
    {
        yield return Wait.EndOfFrame;
        // Already finished at start: nothing to celebrate in this run.
        if (AllBuilt()) yield break;
        while (!AllBuilt()) yield return _check;
        Celebrate();
    }

    bool AllBuilt()
    {
        SceneObject.Runtime.FindObjectsOfType(_sites, includeInactive: true);
        bool any = false, all = true;
        for (int i = 0; i < _sites.Count; i++)
        {
            var s = _sites[i];
            if (s.IsDestroyed) continue;
            any = true;
            if (!s.Constructed) { all = false; break; }
        }
        _sites.Clear();
        return any && all;
    }

    void Celebrate()
    {
        if (_celebrated) return;
        _celebrated = true;
        Log.Info("[UI] The map is complete.");
        SoundsManager.Play(SoundType.CONSTRUCTION);
        Haptics.Current.Play(HapticPattern.Success);
        if (banner == null || banner.IsDestroyed) return;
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
            .OnComplete(() => { if (!banner.IsDestroyed) banner.SetActive(false); });
    }
}
