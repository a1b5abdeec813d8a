using System.Numerics;
using Stackyard.Engine.Input;

namespace Stackyard.Engine.Ui;

/// <summary>
/// Keyboard and gamepad use of the interface: one focused button at a time, moved by Tab (Shift+Tab back), the
/// shoulder buttons or the direction pad, pressed by Enter, Space or the gamepad's south button through
/// <see cref="Click"/>, so a focused press is refused exactly where a pointer press would be. Only buttons a
/// press could reach take focus (nothing behind a popup). When a popup opens its first button takes focus;
/// the back action (Esc, the east button) presses the open popup's close button.
/// </summary>
public sealed partial class UiSystem
{
    static readonly Comparison<Button> ReadingOrder = CompareReadingOrder;
    readonly List<Button> _reachable = new();
    Popup? _focusScope;

    /// <summary>The button that Enter, Space or the gamepad's south button presses, if any.</summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>The topmost open popup (the last one opened), if any.</summary>
    public Popup? OpenPopup => _popups.Count > 0 ? _popups[^1] : null;

    /// <summary>Set in a frame whose back action closed a popup, so the same press opens nothing else.</summary>
    public bool BackConsumedThisFrame { get; private set; }

    /// <summary>Gives focus to a button a press could reach; false (focus unchanged) when it cannot be reached.</summary>
    public bool Focus(Button? button)
    {
        if (button == null || !IsReachable(button)) return false;
        FocusedButton = button;
        return true;
    }

    /// <summary>Moves focus to the next (or previous) reachable button in reading order, wrapping round.</summary>
    public void MoveFocus(int step)
    {
        CollectReachable();
        if (_reachable.Count == 0) { FocusedButton = null; return; }
        int at = FocusedButton == null ? -1 : _reachable.IndexOf(FocusedButton);
        int next = at < 0 ? (step >= 0 ? 0 : _reachable.Count - 1) : ((at + step) % _reachable.Count + _reachable.Count) % _reachable.Count;
        FocusedButton = _reachable[next];
        _reachable.Clear();
    }

    void ProcessNavigation(InputState input)
    {
        BackConsumedThisFrame = false;
        var top = OpenPopup;
        if (top != _focusScope)
        {
            _focusScope = top;
            FocusedButton = null;
            if (top != null) FocusFirstIn(top);
        }
        if (FocusedButton != null && !IsReachable(FocusedButton)) FocusedButton = null;
        if (CapturingKeys) return;

        if (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            if (top != null && top.closeButton != null && !top.closeButton.IsDestroyed)
            {
                Click(top.closeButton);
                BackConsumedThisFrame = true;
            }
            return;
        }
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if ((input.GetKeyDown(Key.Tab) && !shift) || input.GetGamepadButtonDown(GamepadButton.RightShoulder)
            || input.GetGamepadButtonDown(GamepadButton.DpadDown) || input.GetGamepadButtonDown(GamepadButton.DpadRight))
            MoveFocus(1);
        else if ((input.GetKeyDown(Key.Tab) && shift) || input.GetGamepadButtonDown(GamepadButton.LeftShoulder)
            || input.GetGamepadButtonDown(GamepadButton.DpadUp) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            MoveFocus(-1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            if (FocusedButton != null) Click(FocusedButton);
            else MoveFocus(1);
        }
    }

    void FocusFirstIn(Popup popup)
    {
        CollectReachable();
        for (int i = 0; i < _reachable.Count; i++)
            if (_reachable[i].Transform.IsChildOf(popup.Transform)) { FocusedButton = _reachable[i]; break; }
        _reachable.Clear();
    }

    void CollectReachable()
    {
        _reachable.Clear();
        for (int i = 0; i < _buttons.Count; i++)
            if (IsReachable(_buttons[i])) _reachable.Add(_buttons[i]);
        _reachable.Sort(ReadingOrder);
    }

    /// <summary>Shown, interactable and not covered: a press at its centre would land on it.</summary>
    bool IsReachable(Button b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.interactable) return false;
        var rect = b.GetComponent<RectTransform>();
        if (rect == null || !TryGetScreenPoint(rect, out var point)) return false;
        return HitTestButton(point) == b;
    }

    // Top to bottom, then left to right, on the screen.
    static int CompareReadingOrder(Button a, Button b)
    {
        var pa = CentreOf(a);
        var pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > 1f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    static Vector2 CentreOf(Button b)
    {
        var rect = b.GetComponent<RectTransform>();
        return rect == null ? Vector2.Zero : rect.GetScreenRect().Center;
    }
}
