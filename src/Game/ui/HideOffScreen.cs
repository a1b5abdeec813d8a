using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Ui;

/// <summary>
/// Stops drawing its object while it lies far outside the screen, checked every half to whole second. The
/// margins differ per side: 1500 pixels left and right, 2500 below, 500 above.
/// </summary>
public sealed class HideOffScreen : Component
{
    const float SideMargin = 1500f, BottomMargin = 2500f, TopMargin = 500f;

    [Stackyard.Engine.Data.Serialized] MeshRenderer? _renderer;
    /// <summary>Switch the renderers of the children with it (a tree's trunk and crowns).</summary>
    public bool includeChildren = true;

    readonly List<MeshRenderer> _others = new();
    readonly WaitSeconds _pause = new(1f);

    public MeshRenderer? Renderer => _renderer;

    protected override void OnStart()
    {
        _renderer ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        if (includeChildren)
        {
            _others.AddRange(SceneObject.GetComponentsInChildren<MeshRenderer>());
            _others.Remove(_renderer!);
        }
        if (_renderer == null)
        {
            Log.Warning($"HideOffScreen '{Name}': no renderer to switch; it does nothing.");
            return;
        }
        StartRoutine(AdjustVisibility());
    }

    /// <summary>One check: switches the renderer for where the object lies on the screen now.</summary>
    public void Check()
    {
        var cam = Camera.MainOf(SceneObject.Runtime);
        if (_renderer == null || _renderer.IsDestroyed || cam == null) return;
        var s = cam.WorldToScreenPoint(Transform.Position);
        var screen = SceneObject.Runtime.Screen;
        float x = s.X, y = s.Y, w = screen.Width, h = screen.Height;
        if ((x < -SideMargin && _renderer.Enabled) || y < -BottomMargin || x > w + SideMargin || y > h + TopMargin)
            Switch(false);
        if (!_renderer.Enabled && x >= -SideMargin && x <= w + SideMargin && y > -BottomMargin && y <= h + TopMargin)
            Switch(true);
    }

    void Switch(bool on)
    {
        _renderer!.Enabled = on;
        for (int i = 0; i < _others.Count; i++)
            if (!_others[i].IsDestroyed) _others[i].Enabled = on;
    }

    IEnumerator AdjustVisibility()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            Check();
            _pause.Duration = GameRandom.Current.Range(0.5f, 1f);
            yield return _pause;
            yield return Wait.EndOfFrame;
        }
    }
}
