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

    readonly Runtime _runtime;
    readonly ButtonState[] _keys = new ButtonState[KeyCount];
    ButtonState _pointer;
    Vector2 _fedPointerPosition;
    Vector2 _lastPointerPosition;
    readonly List<FedTouch> _fedTouches = new();
    readonly List<Touch> _touches = new();

    internal InputState(Runtime runtime) { _runtime = runtime; }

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

    public bool AnyKeyHeld
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i].Held) return true;
            return false;
        }
    }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    // ------------------------------------------------------------------ feed

    /// <summary>Pointer position in screen pixels (y up from the bottom-left) and whether its main button is down.</summary>
    public void FeedPointer(Vector2 position, bool down)
    {
        FeedPointerPosition(position);
        _pointer.Feed(down);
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
    }

    public void FeedPointerButton(bool down) => _pointer.Feed(down);

    public void FeedKey(Key key, bool down)
    {
        if (!Valid(key))
        {
            Log.Warning($"Input: unknown key {(int)key} ignored.");
            return;
        }
        _keys[(int)key].Feed(down);
    }

    /// <summary>A finger with <paramref name="id"/> is at <paramref name="position"/> (down) or was lifted there (up).</summary>
    public void FeedTouch(int id, Vector2 position, bool down)
    {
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
        _pointer.Reset();
        for (int i = 0; i < _keys.Length; i++) _keys[i].Reset();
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
