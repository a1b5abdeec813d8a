using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Replays;
using Stackyard.Engine.Tests.Ui;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Replays;

/// <summary>
/// A run with fed input and outside hands (a stand-in for the bot, clicking and steering inside its update) is
/// recorded, then played back into a fresh world without those hands: everything the world saw comes again in
/// the same frames. A damaged file is refused with the byte where it breaks.
/// </summary>
public class ReplayTests
{
    static readonly Vector2 ButtonAt = new(200, 250);

    // What the world saw each frame: the stick, the key and the clicks so far.
    sealed class Watcher : Component
    {
        public FloatingJoystick? Stick;
        public readonly List<string> Seen = new();
        public int Clicks;
        protected internal override void Update() =>
            Seen.Add($"{SceneObject.Runtime.Time.FrameCount} {Stick!.Direction} {SceneObject.Runtime.Input.GetKey(Key.Space)} {Clicks}");
    }

    sealed class Hands : Component
    {
        public FloatingJoystick? Stick;
        public Button? Button;
        int _frame;
        protected internal override void Update()
        {
            _frame++;
            if (_frame == 3) SceneObject.Runtime.Ui.Click(Button);
            if (_frame == 5) Stick!.SetOverride(new Vector2(0.5f, 0.25f));
            if (_frame == 7) { Stick!.ClearOverride(); SceneObject.Runtime.Ui.Click(Button); }
        }
    }

    static (UiFixture Fixture, Watcher Watcher, Button Button, FloatingJoystick Stick) World()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("Ok", ButtonAt, new Vector2(100, 60));
        var stickObject = f.Element("Stick", Vector2.Zero, Vector2.Zero, Vector2.Zero, anchorMax: Vector2.One).SceneObject;
        var stick = stickObject.AddComponent<FloatingJoystick>();
        var watcher = new SceneObject(f.Runtime, "Watcher").AddComponent<Watcher>();
        watcher.Stick = stick;
        button.onClick.AddListener(() => watcher.Clicks++);
        return (f, watcher, button, stick);
    }

    static byte[] Record(out List<string> seen)
    {
        var (f, watcher, button, stick) = World();
        using var _ = f;
        var stream = new MemoryStream();
        var recorder = InputRecorder.Start(f.Runtime, stream, new ReplayHeader { GameVersion = "test", Seed = 9 });
        var hands = new SceneObject(f.Runtime, "Bot").AddComponent<Hands>();
        hands.Stick = stick;
        hands.Button = button;
        for (int frame = 1; frame <= 12; frame++)
        {
            if (frame == 2) f.Runtime.Input.FeedKey(Key.Space, true);
            if (frame == 4) f.Runtime.Input.FeedKey(Key.Space, false);
            // A tap fed between two frames, and the focus lost for two frames.
            if (frame == 9) f.Runtime.Input.FeedPointer(ButtonAt, true);
            if (frame == 10) { f.Runtime.Input.FeedPointer(ButtonAt, false); f.Runtime.Pause(true); }
            if (frame == 11) f.Runtime.Pause(false);
            f.Host.Step();
        }
        recorder.Finish();
        seen = watcher.Seen;
        return stream.ToArray();
    }

    [Fact]
    public void A_replay_without_the_hands_repeats_what_the_world_saw_frame_for_frame()
    {
        var bytes = Record(out var recorded);
        var file = ReplayFile.Read(bytes);
        Assert.Equal(12, file.Frames);
        Assert.Equal(9, file.Header.Seed);

        var (f, watcher, _, _) = World();
        using var _f = f;
        var replayer = new InputReplayer(file);
        // Made where the hands were made: after the world, before the first frame.
        replayer.StartHands(f.Runtime);
        while (replayer.TryBeginFrame(f.Runtime, out float dt)) f.Runtime.Frame(dt);

        Assert.Equal(recorded, watcher.Seen);
        Assert.Equal(3, watcher.Clicks);
        Assert.True(replayer.Finished);
    }

    [Fact]
    public void A_cut_file_is_refused_naming_a_byte_at_or_before_the_cut_wherever_it_is_cut()
    {
        var bytes = Record(out _);
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var ex = Assert.Throws<ReplayDamagedException>(() => ReplayFile.Read(bytes[..cut]));
            Assert.InRange(ex.Offset, 0, cut);
            // The broken part starts within the last record's length of the cut (a header field or one record).
            Assert.True(cut - ex.Offset <= 64 || ex.Offset < 200, $"cut at {cut} named byte {ex.Offset}");
            Assert.Contains($"byte {ex.Offset}", ex.Message);
        }
    }

    [Theory]
    [InlineData("a record of no known kind", 77)]
    [InlineData("more after its end record", 1)]
    public void A_file_with_a_wrong_record_is_refused_at_that_record(string problem, byte extra)
    {
        var bytes = Record(out _);
        byte[] broken = problem.StartsWith("more", StringComparison.Ordinal)
            ? bytes.Append(extra).ToArray()
            : bytes[..^5].Append(extra).Concat(bytes[^5..]).ToArray();
        var ex = Assert.Throws<ReplayDamagedException>(() => ReplayFile.Read(broken));
        Assert.Equal(bytes.Length - (problem.StartsWith("more", StringComparison.Ordinal) ? 0 : 5), ex.Offset);
    }

    [Fact]
    public void Not_a_replay_is_refused_at_its_first_byte()
    {
        var ex = Assert.Throws<ReplayDamagedException>(() => ReplayFile.Read("{\"progressionData\":1}"u8.ToArray()));
        Assert.Equal(0, ex.Offset);
    }

    [Fact]
    public void Object_paths_find_same_named_siblings_again()
    {
        using var f = new UiFixture();
        var a = f.Element("Row", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject;
        var b = f.Element("Row", Vector2.Zero, Vector2.Zero, Vector2.One).SceneObject;
        var inB = f.Element("Ok/Cancel", Vector2.Zero, Vector2.Zero, Vector2.One, parent: b).SceneObject;
        Assert.Same(a, ObjectPath.Find(f.Runtime, ObjectPath.Of(a)));
        Assert.Same(b, ObjectPath.Find(f.Runtime, ObjectPath.Of(b)));
        Assert.Same(inB, ObjectPath.Find(f.Runtime, ObjectPath.Of(inB)));
        Assert.Null(ObjectPath.Find(f.Runtime, "Nowhere|Row"));
    }
}
