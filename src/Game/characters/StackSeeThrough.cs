using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Characters;

/// <summary>
/// Keeps the player seen through its own load: each frame, the carried items that lie between the camera and
/// the player's body on the screen are drawn see-through, the rest as they are. An item that leaves the stack
/// gets its look back at once, so no building ever holds a faded item.
/// </summary>
public sealed class StackSeeThrough : Component
{
    /// <summary>Opacity of an item in front of the body.</summary>
    public float seeThroughAlpha = 0.3f;
    /// <summary>Half the size of an item in world units, for its rectangle on the screen.</summary>
    public float itemRadius = 0.25f;

    ResourceInventorySystem? _stack;
    readonly List<Resource> _held = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly HashSet<Resource> _faded = new();
    readonly HashSet<Resource> _fadeNow = new();
    readonly List<Resource> _restore = new();

    /// <summary>The carried items drawn see-through this frame.</summary>
    public IReadOnlyCollection<Resource> Faded => _faded;

    protected override void OnStart() => _stack = GetComponent<ResourceInventorySystem>();

    protected override void LateUpdate()
    {
        _fadeNow.Clear();
        var runtime = SceneObject.Runtime;
        var cam = Camera.MainOf(runtime);
        if (_stack != null && !_stack.IsDestroyed && _stack.Count > 0 && cam != null
            && PlayerCoverCheck.TryPlayerBox(runtime, out var body)
            && cam.TryWorldToScreenPoint(Transform.Position + new Vector3(0f, 1f, 0f), out var centre))
        {
            _stack.GetAll(_held);
            for (int i = 0; i < _held.Count; i++)
            {
                var item = _held[i];
                if (InFrontOfBody(cam, item.Transform.Position, body, centre.Z)) _fadeNow.Add(item);
            }
            _held.Clear();
        }
        foreach (var item in _faded)
            if (!_fadeNow.Contains(item)) _restore.Add(item);
        for (int i = 0; i < _restore.Count; i++)
        {
            _faded.Remove(_restore[i]);
            SetFade(_restore[i], 1f);
        }
        _restore.Clear();
        foreach (var item in _fadeNow)
            if (_faded.Add(item)) SetFade(item, seeThroughAlpha);
    }

    protected override void OnDisable()
    {
        foreach (var item in _faded) SetFade(item, 1f);
        _faded.Clear();
    }

    bool InFrontOfBody(Camera cam, Vector3 at, UiRect body, float bodyDepth)
    {
        if (!cam.TryWorldToScreenPoint(at, out var s) || s.Z >= bodyDepth) return false;
        // The item's half size on the screen at its depth.
        var edge = cam.WorldToScreenPoint(at + cam.Transform.Up * itemRadius);
        float r = MathF.Abs(edge.Y - s.Y);
        return s.X + r > body.X && s.X - r < body.XMax && s.Y + r > body.Y && s.Y - r < body.YMax;
    }

    void SetFade(Resource item, float fade)
    {
        if (item.IsDestroyed) return;
        item.SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].Fade = fade;
        _renderers.Clear();
    }
}
