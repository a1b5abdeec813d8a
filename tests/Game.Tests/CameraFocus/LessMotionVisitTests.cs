/*
 * Runs camera visits with the less-motion preference on and checks where the camera is after
 * counted frames. Start builds the game with a player, makes the camera follow it, sets the
 * preference and runs one frame; the tests then ask the manager for a visit. A cut is proved by
 * the camera standing at the position it wants, Desired, instead of being on its way there.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Settings;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.CameraFocus;

/// <summary>Camera visits with less motion on: a cut to the place, the same pause there, a cut back; the queue works as ever.</summary>
public sealed class LessMotionVisitTests : IDisposable
{
    /// <summary>
    /// An eighth of a second has an exact float value, so sums of frames carry no rounding: four
    /// frames are 0.5 s, eight are 1 s.
    /// </summary>
    const float Frame = 0.125f;

    readonly GameFixture _game = new();

    public LessMotionVisitTests() => _game.Host.FrameTime = Frame;

    public void Dispose() => _game.Dispose();

    (GameManager, Stackyard.Game.Characters.PlayerController) Start()
    {
        Stackyard.Game.Characters.PlayerController player = null!;
        var manager = _game.StartGame(_ => player = TestPlayer.Create(_game.Runtime));
        _game.Camera.FollowTarget = player.Transform;
        if (_game.Camera.DrivenCamera == null) _game.Camera.SceneObject.AddComponent<Stackyard.Engine.Rendering.Camera>();
        _game.Runtime.Prefs.SetInt(LessMotion.Key, 1);
        _game.Host.Step();
        return (manager, player);
    }

    /// <summary>
    /// Needs Start first, which adds a camera when none is driven yet.
    /// </summary>
    Vector3 CameraAt => _game.Camera.DrivenCamera!.Transform.Position;

    Vector3 Desired()
    {
        Assert.True(_game.Camera.TryGetDesiredPosition(out var p));
        return p;
    }

    [Fact]
    public void A_checkout_cuts_there_waits_its_half_second_and_cuts_back()
    {
        var (manager, player) = Start();
        var place = new Vector3(40, 0, 0);
        manager.CameraCheckout(place);
        _game.Host.Step();

        Assert.Equal(place, _game.Camera.FollowTarget!.Position);
        Assert.Equal(Desired(), CameraAt);   // there in the same frame: no flight
        Assert.False(player.Enabled);

        // Six frames are 0.75 s, enough for the half-second pause and the cut back.
        _game.Host.Step(6);
        Assert.True(manager.IsCameraFree);
        Assert.True(player.Enabled);
        Assert.Same(player.Transform, _game.Camera.FollowTarget);
        Assert.Equal(Desired(), CameraAt);
    }

    [Fact]
    public void A_zoom_cuts_in_holds_for_its_second_and_cuts_out_to_the_distance_it_had()
    {
        var (manager, _) = Start();
        float before = _game.Camera.cameraDistance;
        manager.CameraZoomTo(new Vector3(0, 0, 30));
        _game.Host.Step(2);
        Assert.Equal(20f, _game.Camera.cameraDistance);
        Assert.Equal(Desired(), CameraAt);

        // Ten frames since the request, 1.25 s, so the one-second hold is over.
        _game.Host.Step(8);
        Assert.Equal(before, _game.Camera.cameraDistance);
        _game.Host.Step(4);
        Assert.True(manager.IsCameraFree);
    }
}
