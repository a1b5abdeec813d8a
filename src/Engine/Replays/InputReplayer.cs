using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Plays a replay file back: before each frame it feeds what was fed before that frame in the recorded run and
/// hands the loop the frame's time; inside the frame, at the place the recorded outside hands had (see
/// <see cref="ReplayHands"/>), it sets the stick and clicks the buttons they did. The window size of the record
/// holds for every frame, whatever the window does meanwhile.
/// </summary>
public sealed class InputReplayer : IFrameSource
{
    readonly ReplayFile _file;
    readonly Dictionary<int, SceneObject?> _found = new();
    int _next;
    int _screenWidth, _screenHeight;
    bool _leftTheRun;

    public InputReplayer(ReplayFile file)
    {
        _file = file;
        _screenWidth = file.Header.ScreenWidth;
        _screenHeight = file.Header.ScreenHeight;
    }

    public ReplayFile File => _file;
    /// <summary>Frames played so far.</summary>
    public int Frames { get; private set; }
    public bool Finished => Frames >= _file.Frames;

    /// <summary>Puts the hands that play the in-frame records where a bot started now would be: on an object of its own that survives scene changes.</summary>
    public ReplayHands StartHands(Runtime runtime)
    {
        var obj = new SceneObject(runtime, "Replay");
        SceneObject.DontDestroyOnLoad(obj);
        var hands = obj.AddComponent<ReplayHands>();
        hands.Replayer = this;
        return hands;
    }

    public bool TryBeginFrame(Runtime runtime, out float frameTime)
    {
        // In-frame records whose hands did not get to run (none started yet) go in before the next frame.
        PlayHands(runtime);
        var events = _file.Events;
        while (_next < events.Count)
        {
            var e = events[_next++];
            if (e.Tag == ReplayTag.Frame)
            {
                runtime.Screen.Width = _screenWidth;
                runtime.Screen.Height = _screenHeight;
                Frames++;
                frameTime = e.X;
                return true;
            }
            Feed(runtime, e);
        }
        frameTime = 0f;
        return false;
    }

    /// <summary>Plays the in-frame records of the frame under way.</summary>
    public void PlayHands(Runtime runtime)
    {
        var events = _file.Events;
        while (_next < events.Count && events[_next].InFrame)
        {
            var e = events[_next++];
            switch (e.Tag)
            {
                case ReplayTag.Override:
                    Find<FloatingJoystick>(runtime, e.A)?.SetOverride(new Vector2(e.X, e.Y));
                    break;
                case ReplayTag.ClearOverride:
                    Find<FloatingJoystick>(runtime, e.A)?.ClearOverride();
                    break;
                case ReplayTag.Click:
                    runtime.Ui.Click(Find<Button>(runtime, e.A));
                    break;
            }
        }
    }

    void Feed(Runtime runtime, ReplayEvent e)
    {
        var input = runtime.Input;
        switch (e.Tag)
        {
            case ReplayTag.Pointer: input.FeedPointerPosition(new Vector2(e.X, e.Y)); break;
            case ReplayTag.PointerButton: input.FeedPointerButton(e.On); break;
            case ReplayTag.Key: input.FeedKey((Key)e.A, e.On); break;
            case ReplayTag.PadButton: input.FeedGamepadButton((GamepadButton)e.A, e.On); break;
            case ReplayTag.Stick: input.FeedGamepadLeftStick(new Vector2(e.X, e.Y)); break;
            case ReplayTag.Touch: input.FeedTouch(e.A, new Vector2(e.X, e.Y), e.On); break;
            case ReplayTag.ReleaseAll: input.ReleaseAll(); break;
            case ReplayTag.AppPause: runtime.Pause(e.On); break;
            case ReplayTag.Screen:
                _screenWidth = e.A;
                _screenHeight = e.B;
                break;
        }
    }

    T? Find<T>(Runtime runtime, int id) where T : Component
    {
        if (!_found.TryGetValue(id, out var obj) || obj == null || obj.IsDestroyed)
        {
            obj = ObjectPath.Find(runtime, _file.Targets[id]);
            _found[id] = obj;
        }
        var component = obj?.GetComponent<T>();
        if (component == null && !_leftTheRun)
        {
            _leftTheRun = true;
            Log.Warning($"Replay: frame {Frames}: no {typeof(T).Name} at '{_file.Targets[id]}'; the replay no longer follows the recorded run.");
        }
        return component;
    }
}
