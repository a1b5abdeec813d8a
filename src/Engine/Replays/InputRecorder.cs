using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Writes every input a run gets into a replay: what the backend feeds between frames (pointer, keys, touches,
/// gamepad, focus, window size), each frame with its frame time, and what outside hands do inside a frame (a
/// bot's stick override and button clicks), so playing the file back without those hands repeats the run frame
/// for frame. A value fed again unchanged is left out. The game itself never sets the stick or clicks by code.
/// </summary>
public sealed class InputRecorder
{
    readonly Runtime _runtime;
    ReplayWriter _writer;
    readonly Dictionary<SceneObject, int> _targets = new();
    readonly Dictionary<int, bool> _keys = new();
    readonly Dictionary<int, bool> _pads = new();
    bool? _pointerDown;
    Vector2? _pointer;
    Vector2? _stick;
    int _screenWidth = -1, _screenHeight = -1;
    float _lastFrameTime = float.NaN;
    bool _inFrame;

    InputRecorder(Runtime runtime, ReplayWriter writer)
    {
        _runtime = runtime;
        _writer = writer;
    }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Seconds of frame time recorded so far.</summary>
    public double Seconds { get; private set; }
    /// <summary>Runs at the end of every recorded frame (the ring looks at its keys and length there).</summary>
    public Action? FrameEnded;

    /// <summary>Records <paramref name="runtime"/>'s input from now on into <paramref name="stream"/>.</summary>
    public static InputRecorder Start(Runtime runtime, Stream stream, ReplayHeader header)
    {
        if (runtime.Input.Recorder != null) throw new InvalidOperationException("The runtime's input is already being recorded.");
        var recorder = new InputRecorder(runtime, new ReplayWriter(stream, header));
        runtime.Input.Recorder = recorder;
        return recorder;
    }

    /// <summary>Writes the end record and stops recording; the stream is closed.</summary>
    public void Finish()
    {
        if (_runtime.Input.Recorder == this) _runtime.Input.Recorder = null;
        _writer.End(Frames);
        _writer.Dispose();
    }

    /// <summary>Pushes what is buffered into the file (a copy taken now holds every frame so far).</summary>
    public void Flush() => _writer.Flush();

    /// <summary>Ends this file and goes on in a new one from this moment (the next frame is its first).</summary>
    public void Restart(Stream stream, ReplayHeader header)
    {
        _writer.End(Frames);
        _writer.Dispose();
        _writer = new ReplayWriter(stream, header);
        Frames = 0;
        Seconds = 0;
        _targets.Clear();
        _keys.Clear();
        _pads.Clear();
        _pointerDown = null;
        _pointer = null;
        _stick = null;
        _screenWidth = _screenHeight = -1;
        _lastFrameTime = float.NaN;
    }

    // ------------------------------------------------------------ between frames

    internal void Pointer(Vector2 position)
    {
        if (_pointer == position) return;
        _pointer = position;
        _writer.Vector(ReplayTag.Pointer, position.X, position.Y);
    }

    internal void PointerButton(bool down)
    {
        if (_pointerDown == down) return;
        _pointerDown = down;
        _writer.Flag(ReplayTag.PointerButton, down);
    }

    internal void Key(Key key, bool down) => Switch(_keys, ReplayTag.Key, (int)key, down);
    internal void PadButton(GamepadButton button, bool down) => Switch(_pads, ReplayTag.PadButton, (int)button, down);

    internal void Stick(Vector2 stick)
    {
        if (_stick == stick) return;
        _stick = stick;
        _writer.Vector(ReplayTag.Stick, stick.X, stick.Y);
    }

    internal void Touch(int id, Vector2 position, bool down) => _writer.Touch(id, position.X, position.Y, down);

    internal void ReleaseAll()
    {
        _writer.Tag(ReplayTag.ReleaseAll);
        // After a release everything reads up; the next feed of a held key must be written again.
        foreach (var k in _keys.Keys.ToList()) _keys[k] = false;
        foreach (var p in _pads.Keys.ToList()) _pads[p] = false;
        _pointerDown = false;
        _stick = Vector2.Zero;
    }

    internal void AppPause(bool paused) => _writer.Flag(ReplayTag.AppPause, paused);

    void Switch(Dictionary<int, bool> last, ReplayTag tag, int which, bool down)
    {
        if (last.TryGetValue(which, out var was) ? was == down : !down) return;
        last[which] = down;
        _writer.Switch(tag, which, down);
    }

    // ------------------------------------------------------------------ frames

    internal void FrameStarted(float frameTime)
    {
        var screen = _runtime.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            _writer.Screen(_screenWidth, _screenHeight);
        }
        _writer.Frame(frameTime, frameTime == _lastFrameTime);
        _lastFrameTime = frameTime;
        Frames++;
        Seconds += frameTime;
        _inFrame = true;
    }

    internal void FrameFinished()
    {
        _inFrame = false;
        FrameEnded?.Invoke();
    }

    // ------------------------------------------------------------- in a frame

    internal void Override(FloatingJoystick stick, Vector2? direction)
    {
        if (!_inFrame) return;
        int id = TargetOf(stick.SceneObject);
        if (direction is { } d) _writer.Override(id, d.X, d.Y);
        else _writer.OnTarget(ReplayTag.ClearOverride, id);
    }

    internal void Click(Button button)
    {
        if (!_inFrame) return;
        _writer.OnTarget(ReplayTag.Click, TargetOf(button.SceneObject));
    }

    int TargetOf(SceneObject obj)
    {
        if (_targets.TryGetValue(obj, out int id)) return id;
        id = _targets.Count;
        _targets[obj] = id;
        _writer.Target(id, ObjectPath.Of(obj));
        return id;
    }
}
