using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Input;

/// <summary>
/// Pointer, touches and keys of one runtime. The backend (or a test) feeds it between frames; at the start of
/// each frame <see cref="BeginFrame"/> turns the feed into this frame's held/pressed/released states, which
/// stay fixed for the whole frame. Screen positions are pixels with x right and y up from the bottom-left
/// corner, the same space as <see cref="Rendering.Camera.WorldToScreenPoint"/> and the UI's screen rectangles.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;
    // A resting stick never reads exactly zero; below this it counts as centred.
    const float StickDeadZone = 0.2f;

    readonly Runtime _runtime;
    readonly ButtonState[] _keys = new ButtonState[KeyCount];
    readonly ButtonState[] _padButtons = new ButtonState[PadButtonCount];
    Vector2 _fedLeftStick;
    ButtonState _pointer;
    Vector2 _fedPointerPosition;
    Vector2 _lastPointerPosition;
    readonly List<FedTouch> _fedTouches = new();
    readonly List<Touch> _touches = new();

    internal InputState(Runtime runtime) { _runtime = runtime; }

    /// <summary>Writes down every feed and outside press while a run is recorded (none otherwise).</summary>
    public Replays.InputRecorder? Recorder { get; internal set; }

    // ------------------------------------------------------------ this frame

    public Vector2 PointerPosition { get; private set; }
    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld => _pointer.Held;
    public bool PointerPressed => _pointer.Pressed;
    public bool PointerReleased => _pointer.Released;

    public bool GetKey(Key key) => Valid(key) && _keys[(int)key].Held;
    public bool GetKeyDown(Key key) => Valid(key) && _keys[(int)key].Pressed;
    public bool GetKeyUp(Key key) => Valid(key) && _keys[(int)key].Released;

    /// <summary>Which key and gamepad button does each action; the player's own once the game has read them.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The action's key or gamepad button is held.</summary>
    public bool GetAction(InputAction action) => GetKey(Bindings.KeyOf(action)) || GetGamepadButton(Bindings.ButtonOf(action));

    /// <summary>The action's key or gamepad button went down this frame.</summary>
    public bool GetActionDown(InputAction action) => GetKeyDown(Bindings.KeyOf(action)) || GetGamepadButtonDown(Bindings.ButtonOf(action));

    /// <summary>A key that went down this frame (the first, in the order of <see cref="Key"/>), if any.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        for (int i = 1; i < _keys.Length; i++)
            if (_keys[i].Pressed) { key = (Key)i; return true; }
        key = Key.None;
        return false;
    }

    /// <summary>A gamepad button that went down this frame, if any.</summary>
    public bool TryGetGamepadButtonDown(out GamepadButton button)
    {
        for (int i = 1; i < _padButtons.Length; i++)
            if (_padButtons[i].Pressed) { button = (GamepadButton)i; return true; }
        button = GamepadButton.None;
        return false;
    }

    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].Held) return true;
            return false;
        }
    }

    public bool GetGamepadButton(GamepadButton button) => ValidPad(button) && _padButtons[(int)button].Held;
    public bool GetGamepadButtonDown(GamepadButton button) => ValidPad(button) && _padButtons[(int)button].Pressed;
    public bool GetGamepadButtonUp(GamepadButton button) => ValidPad(button) && _padButtons[(int)button].Released;

    /// <summary>The gamepad's left stick this frame: x right, y up (forward), length 0..1, zero inside the dead zone.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    // ------------------------------------------------------------------ feed

    /// <summary>Pointer position in screen pixels (y up from the bottom-left) and whether its main button is down.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        FeedPointerPosition(position);
        FeedPointerButton(down);
    }

    /// <summary>For window libraries that count y down from the top-left corner.</summary>
    public void FeedPointerFromTopLeft(Vector2 windowPosition, bool down) =>
        FeedPointer(new Vector2(windowPosition.X, _runtime.Screen.Height - windowPosition.Y), down);

    public void FeedPointerPosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.Warning($"Input: pointer position {position} is not a number; kept {_fedPointerPosition}.");
            return;
        }
        _fedPointerPosition = position;
        Recorder?.Pointer(position);
    }

    public void FeedPointerButton(bool down)
    {
        _pointer.Feed(down);
        Recorder?.PointerButton(down);
    }

    public void FeedKey(Key key, bool down)
    {
        if (!Valid(key))
        {
            Log.Warning($"Input: unknown key {(int)key} ignored.");
            return;
        }
        _keys[(int)key].Feed(down);
        Recorder?.Key(key, down);
    }

    public void FeedGamepadButton(GamepadButton button, bool down)
    {
        if (!ValidPad(button))
        {
            Log.Warning($"Input: unknown gamepad button {(int)button} ignored.");
            return;
        }
        _padButtons[(int)button].Feed(down);
        Recorder?.PadButton(button, down);
    }

    /// <summary>The left stick with y up (forward); window libraries that count y down flip it before feeding.</summary>
    public void FeedGamepadLeftStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        _fedLeftStick = stick;
        Recorder?.Stick(stick);
    }

    /// <summary>A finger with <paramref name="id"/> is at <paramref name="position"/> (down) or was lifted there (up).</summary>
    public void FeedTouch(int id, Vector2 position, bool down)
    {
        Recorder?.Touch(id, position, down);
        int i = FindFedTouch(id);
        if (i < 0)
        {
            if (!down) return;
            _fedTouches.Add(new FedTouch { Id = id, Position = position, Previous = position, Began = true });
            return;
        }
        var t = _fedTouches[i];
        t.Position = position;
        if (!down) t.Ended = true;
        _fedTouches[i] = t;
    }

    /// <summary>The window lost focus: everything held is released, so no key sticks down.</summary>
    public void ReleaseAll()
    {
        Recorder?.ReleaseAll();
        _pointer.Reset();
        for (int i = 0; i < _keys.Length; i++) _keys[i].Reset();
        for (int i = 0; i < _padButtons.Length; i++) _padButtons[i].Reset();
        _fedLeftStick = Vector2.Zero;
        for (int i = 0; i < _fedTouches.Count; i++)
        {
            var t = _fedTouches[i];
            t.Ended = true;
            _fedTouches[i] = t;
        }
    }

    // ----------------------------------------------------------------- frame

    /// <summary>Start of a frame: turns what was fed since the last frame into this frame's states.</summary>
    internal void BeginFrame()
    {
        _pointer.BeginFrame();
        for (int i = 0; i < _keys.Length; i++) _keys[i].BeginFrame();
        for (int i = 0; i < _padButtons.Length; i++) _padButtons[i].BeginFrame();
        GamepadLeftStick = StickWithDeadZone(_fedLeftStick);
        PointerDelta = _fedPointerPosition - _lastPointerPosition;
        PointerPosition = _fedPointerPosition;
        _lastPointerPosition = _fedPointerPosition;
        BuildTouches();
    }

    void BuildTouches()
    {
        _touches.Clear();
        for (int i = 0; i < _fedTouches.Count; i++)
        {
            var t = _fedTouches[i];
            var delta = t.Position - t.Previous;
            var phase = t.Ended ? TouchPhase.Ended
                : t.Began ? TouchPhase.Began
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _touches.Add(new Touch(t.Id, t.Position, delta, phase));
            t.Previous = t.Position;
            t.Began = false;
            _fedTouches[i] = t;
        }
        // Ended touches are reported for one frame, then forgotten.
        for (int i = _fedTouches.Count - 1; i >= 0; i--)
            if (_fedTouches[i].Ended) _fedTouches.RemoveAt(i);
    }

    int FindFedTouch(int id)
    {
        for (int i = 0; i < _fedTouches.Count; i++) if (_fedTouches[i].Id == id) return i;
        return -1;
    }

    static Vector2 StickWithDeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // Rescaled past the dead zone so a small push still moves slowly rather than jumping to 0.2.
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    static bool ValidPad(GamepadButton b) => (uint)b < (uint)PadButtonCount && b != GamepadButton.None;

    static bool Valid(Key key) => (uint)key < (uint)KeyCount && key != Key.None;

    struct FedTouch
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Previous;
        public bool Began;
        public bool Ended;
    }
}
