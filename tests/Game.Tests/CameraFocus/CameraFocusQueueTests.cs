/*
 * Drives the camera visits of a GameManager: CameraCheckout and CameraZoomTo put actions into
 * cameraActionQueue, and stepping the host works them off. Start() must come first, as it builds
 * the scene and connects arrow and camera; RunFromFirstAction then sets time zero and RunOn goes
 * on from the time last reached. During a visit the camera follows a separate anchor, the player
 * is disabled and the arrow is transparent. When the queue has been worked off and the way back is
 * over, all three return to normal.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.CameraFocus;

/// <summary>
/// The camera focus queue on a small game scene with a player at the origin. Frames are an eighth of a second,
/// so every wait and tween of the queue ends exactly on a frame.
/// </summary>
public sealed class CameraFocusQueueTests : IDisposable
{
    /// <summary>
    /// A power of two, so it is exact in binary and sums of frames carry no rounding error: 0.5 s
    /// is exactly four frames.
    /// </summary>
    const float Frame = 0.125f;

    readonly GameFixture _game = new();
    /// <summary>
    /// Set inside Start and left null when a test asks for a scene without a player.
    /// </summary>
    PlayerController _player = null!;
    Image _arrow = null!;

    public CameraFocusQueueTests() => _game.Host.FrameTime = Frame;

    public void Dispose() => _game.Dispose();

    GameManager Start(bool withPlayer = true)
    {
        var manager = _game.StartGame(scene =>
        {
            if (withPlayer) _player = TestPlayer.Create(_game.Runtime);
            _arrow = new SceneObject(_game.Runtime, "TutorialArrow").AddComponent<Image>();
        });
        manager.TutorialArrowUI = _arrow;
        if (withPlayer) _game.Camera.FollowTarget = _player.Transform;
        return manager;
    }

    /// <summary>Runs the frame in which the queue takes its first action (time 0), then <paramref name="seconds"/> more.</summary>
    void RunFromFirstAction(float seconds) => _game.Host.Step(1 + (int)MathF.Round(seconds / Frame));

    /// <summary>Steps on to <paramref name="seconds"/> after the first action, counted from the last such call.</summary>
    void RunOn(float fromSeconds, float toSeconds) => _game.Host.Step((int)MathF.Round((toSeconds - fromSeconds) / Frame));

    /// <summary>
    /// Read anew on each use: it is the moving anchor during a visit and the player again
    /// afterwards. Tests that need the anchor beyond that point keep their own reference.
    /// </summary>
    Transform Anchor => _game.Camera.FollowTarget!;

    /// <summary>
    /// The last value is the number of visits expected per request after a save. A fresh game
    /// ignores it and expects both requests to be queued.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0)]    // a fresh game shows what appears at its first step
    [InlineData(true, 0f, 0)]     // back from a save: already in view when it was written
    [InlineData(true, 1.5f, 0)]   // a site asks 1.5 s after it shows
    [InlineData(true, 2.5f, 1)]   // past the start, a visit is a visit again
    public void A_game_back_from_its_save_visits_nothing_that_shows_at_the_saved_step(bool saved, float after, int fromSave)
    {
        // The record has to be stored before Start, since the game reads its progress while
        // starting.
        if (saved) _game.Stored("progressionData", """{"progression":4}""");
        var manager = Start();
        _game.Host.Step((int)MathF.Round(after / Frame));

        manager.CameraZoomTo(new Vector3(20, 0, 20));
        manager.CameraCheckout(new Vector3(-20, 0, 20));

        // No frame runs after the two requests, so the count shows what was accepted and not what
        // is left over.
        Assert.Equal(saved ? 2 * fromSave : 2, manager.cameraActionQueue.Count);
    }

    [Fact]
    public void Back_from_a_save_a_step_taken_at_once_is_visited()
    {
        _game.Stored("progressionData", """{"progression":4}""");
        var manager = Start();
        // Moves past the saved step, so a request in the very first moments, which would otherwise
        // be dropped, is accepted.
        manager.Progress();

        manager.CameraZoomTo(new Vector3(20, 0, 20));

        Assert.Single(manager.cameraActionQueue);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]
    [InlineData(3f, false)]
    [InlineData(3.01f, true)]
    [InlineData(40f, true)]
    public void A_checkout_within_three_units_of_the_camera_target_is_ignored(float distance, bool queued)
    {
        var manager = Start();
        // Away from the origin on purpose: at distance 0 the place is about 7 units from the
        // origin but right on the camera target, so only a measurement from the target ignores it.
        _player.Transform.Position = new Vector3(5, 0, 5);

        manager.CameraCheckout(new Vector3(5, 0, 5 + distance));

        Assert.Equal(queued ? 1 : 0, manager.cameraActionQueue.Count);
    }

    [Fact]
    public void A_zoom_is_queued_even_on_the_camera_target()
    {
        var manager = Start();

        manager.CameraZoomTo(Vector3.Zero);

        var action = Assert.Single(manager.cameraActionQueue);
        Assert.Equal((Vector3.Zero, ActionType.Zoom), (action.pos, action.actionType));
    }

    /// <summary>
    /// The time is distance / 10, capped at 2 s: 5 units take 0.5 s, while 20 and 50 units both
    /// take 2 s.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f)]
    [InlineData(20f, 2f)]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    public void Travel_takes_a_tenth_of_a_second_per_unit_but_never_more_than_two(float distance, float seconds)
    {
        var manager = Start();
        var place = new Vector3(distance, 0, 0);
        manager.CameraCheckout(place);

        // Stops one frame short of the arrival, so the pair of checks pins the travel time to a
        // single frame.
        RunFromFirstAction(seconds - Frame);
        Assert.NotEqual(place, Anchor.Position);
        RunOn(seconds - Frame, seconds);
        Assert.Equal(place, Anchor.Position);

        // Half a second at the place, then the same travel time back to the player.
        RunOn(seconds, 2 * seconds + 0.5f - Frame);
        Assert.False(manager.IsCameraFree);
        RunOn(2 * seconds + 0.5f - Frame, 2 * seconds + 0.5f);
        // For 10 units this is 1 s out, 0.5 s of stay and 1 s back, so the camera is free at 2.5
        // s.
        Assert.True(manager.IsCameraFree);
        Assert.Same(_player.Transform, _game.Camera.FollowTarget);
    }

    [Fact]
    public void Three_checkouts_are_visited_in_turn_and_the_camera_returns_only_after_the_third()
    {
        var manager = Start();
        var a = new Vector3(10, 0, 0);
        var b = new Vector3(10, 0, 10);
        var c = new Vector3(30, 0, 10);
        manager.CameraCheckout(a);
        manager.CameraCheckout(b);
        manager.CameraCheckout(c);

        RunFromFirstAction(0f);
        var anchor = Anchor;
        Assert.NotSame(_player.Transform, anchor);
        Assert.Equal(Vector3.Zero, anchor.Position); // the anchor starts where the player stands
        Assert.False(_player.Enabled);

        // a: 1 s there, 0.5 s more; b: 1 s from a, 0.5 s more; c: 2 s from b (capped), 0.5 s, 2 s back.
        var checks = new (float at, Vector3 where)[] { (1f, a), (1.5f, a), (2.5f, b), (3f, b), (5f, c), (5.5f, c) };
        float now = 0f;
        // The table holds times since the first action, while RunOn steps only the difference from
        // the previous row.
        foreach (var (at, where) in checks)
        {
            RunOn(now, at);
            now = at;
            Assert.Same(anchor, Anchor);
            Assert.Equal(where, anchor.Position);
            Assert.False(manager.IsCameraFree, $"free at {at} s");
            Assert.False(_player.Enabled, $"player enabled at {at} s");
            Assert.Equal(0f, _arrow.color.A);
        }

        // The place c is over 31 units from the player, so the way back takes the capped 2 s: 5.5
        // + 2 = 7.5.
        RunOn(now, 7.5f - Frame);
        Assert.False(manager.IsCameraFree);
        RunOn(7.5f - Frame, 7.5f);
        Assert.True(manager.IsCameraFree);
        Assert.True(_player.Enabled);
        Assert.Same(_player.Transform, _game.Camera.FollowTarget);
        // The arrow and the removal of the anchor are checked a frame later than the player and
        // the camera target.
        _game.Host.Step();
        Assert.Equal(1f, _arrow.color.A);
        Assert.True(anchor.SceneObject.IsDestroyed);
        Assert.Empty(manager.cameraActionQueue);
    }

    [Fact]
    public void A_zoom_moves_in_after_the_travel_out_again_and_starts_back_as_it_zooms_out()
    {
        var manager = Start();
        var place = new Vector3(0, 0, 20); // 2 s of travel
        manager.CameraZoomTo(place);

        RunFromFirstAction(2f);
        Assert.Equal(place, Anchor.Position);
        Assert.Equal(27f, _game.Camera.cameraDistance);

        // Zooming in from 27 to 20 takes one second, during which the anchor stays at the place.
        RunOn(2f, 3f);
        Assert.Equal(20f, _game.Camera.cameraDistance);
        Assert.Equal(place, Anchor.Position);

        // Halfway through zooming out both values must lie strictly between their ends, which
        // shows that zoom and way back overlap.
        RunOn(3f, 3.5f);
        Assert.InRange(_game.Camera.cameraDistance, 20.5f, 26.5f);
        Assert.InRange(Anchor.Position.Z, 1f, 19.5f); // on the way back while zooming out

        // Zooming out ends at 4 s, but the way back began at 3 s and takes 2 s for 20 units, so
        // the visit goes on until 5 s.
        RunOn(3.5f, 4f);
        Assert.Equal(27f, _game.Camera.cameraDistance);
        Assert.False(manager.IsCameraFree);

        RunOn(4f, 5f);
        Assert.True(manager.IsCameraFree);
        Assert.Same(_player.Transform, _game.Camera.FollowTarget);
        Assert.True(_player.Enabled);
    }

    [Fact]
    public void Actions_queued_during_the_way_back_start_a_new_visit_from_the_player()
    {
        var manager = Start();
        manager.CameraCheckout(new Vector3(10, 0, 0));
        RunFromFirstAction(2f); // on the way back

        manager.CameraCheckout(new Vector3(0, 0, 10));
        // The first visit ends at 1 + 0.5 + 1 = 2.5 s. The new action does not divert it and is
        // still waiting in the queue.
        RunOn(2f, 2.5f);
        Assert.True(manager.IsCameraFree);
        Assert.Single(manager.cameraActionQueue);

        _game.Host.Step(); // the next visit begins from the player
        Assert.False(manager.IsCameraFree);
        Assert.Equal(Vector3.Zero, Anchor.Position);
    }

    [Fact]
    public void A_way_back_cut_short_still_gives_the_player_control_again()
    {
        var manager = Start();
        manager.CameraCheckout(new Vector3(10, 0, 0));
        RunFromFirstAction(1.75f);

        // At 1.75 s the way back has been running for a quarter of a second. Without its anchor it
        // can no longer end by arriving, so the player must be released some other way.
        SceneObject.DestroyImmediate(Anchor.SceneObject);
        _game.Host.Step(2);

        Assert.True(manager.IsCameraFree);
        Assert.True(_player.Enabled);
        Assert.Same(_player.Transform, _game.Camera.FollowTarget);
        Assert.Equal(1f, _arrow.color.A);
    }

    [Fact]
    public void A_level_started_again_while_the_camera_is_away_gives_the_player_back()
    {
        var manager = Start();
        manager.CameraCheckout(new Vector3(10, 0, 0));
        RunFromFirstAction(0.5f);

        // The checks follow without a step, so the camera and the player have to be given back
        // within this call.
        manager.StartLevel();

        Assert.True(manager.IsCameraFree);
        Assert.True(_player.Enabled);
        Assert.Same(_player.Transform, _game.Camera.FollowTarget);
    }

    [Fact]
    public void Without_a_player_the_camera_visits_and_comes_back_to_what_it_followed()
    {
        var manager = Start(withPlayer: false);
        var post = new SceneObject(_game.Runtime, "Post").Transform;
        // Ten units from the visited place, so the trip takes 1 s each way and the camera is back
        // at 2.5 s.
        post.Position = new Vector3(0, 0, -5);
        _game.Camera.FollowTarget = post;
        manager.CameraCheckout(new Vector3(0, 0, 5));

        RunFromFirstAction(1f);
        Assert.Equal(new Vector3(0, 0, 5), Anchor.Position);
        RunOn(1f, 2.5f);

        Assert.True(manager.IsCameraFree);
        Assert.Same(post, _game.Camera.FollowTarget);
        Assert.Equal(1, _game.Logs.Count("no PlayerController", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_follow_camera_the_queue_drains_with_one_warning_and_the_player_keeps_moving()
    {
        var manager = Start();
        manager._virtualCam = null;
        manager.CameraZoomTo(new Vector3(0, 0, 10));
        manager.CameraCheckout(new Vector3(0, 0, 20));

        // Far shorter than the 1 s and 2 s these trips would take, so an empty queue means the
        // actions were dropped and not travelled.
        RunFromFirstAction(0.25f);

        Assert.Empty(manager.cameraActionQueue);
        Assert.True(manager.IsCameraFree);
        Assert.True(_player.Enabled);
        Assert.Equal(1, _game.Logs.Count("no follow camera is set (_virtualCam); the visit", LogLevel.Warning));
    }

    [Fact]
    public void A_place_that_is_not_a_number_is_reported_and_not_queued()
    {
        var manager = Start();

        manager.CameraCheckout(new Vector3(float.NaN, 0, 0));
        manager.CameraZoomTo(new Vector3(0, float.PositiveInfinity, 0));

        Assert.Empty(manager.cameraActionQueue);
        // One bad place goes through each of the two requests, so two warnings show that both
        // check their input.
        Assert.Equal(2, _game.Logs.Count("is not a place", LogLevel.Warning));
        // Runs on for a second to show that neither request starts a visit later.
        RunFromFirstAction(1f);
        Assert.True(manager.IsCameraFree);
    }
}
