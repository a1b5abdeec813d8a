/*
 * Checks the two displays of hit points: the bar over a character, with a second image trailing
 * behind it, and the player's text. The bar tests hit an enemy of 30 points and count frames of
 * 1/60 s to place their checks before and after the trail's delay. The text tests either dispatch
 * the static player event themselves, in a world without a player, or let a real player's hits
 * raise it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Characters;

public sealed class HealthBarTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    static (SceneObject frame, Image bar, Image trail) Parts(CharacterHealthSystemUI ui) =>
        (ui.barImage!.Transform.Parent!.SceneObject, ui.barImage!, ui.delayBarImage!);

    [Fact]
    public void The_bar_stays_hidden_until_the_first_hit_then_drops_at_once_while_the_trail_waits_half_a_second()
    {
        _world.Start();
        var health = _world.Enemy(new Vector3(4, 0, 4));
        _world.Step();
        var (frame, bar, trail) = Parts(health.healthUI!);
        Assert.False(frame.ActiveSelf);

        health.GetDamaged(15f);
        Assert.True(frame.ActiveSelf);
        // Seven frames are about 0.12 s: the bar has reached 15 of 30, while the trail is still
        // full.
        _world.Step(7);
        Assert.Equal(0.5f, bar.fillAmount, 1e-3f);
        Assert.Equal(1f, trail.fillAmount);

        _world.Step(20); // 0.45 s after the hit
        Assert.Equal(1f, trail.fillAmount);
        _world.Step(6);  // 0.55 s
        Assert.InRange(trail.fillAmount, 0.5f, 0.999f);
        // 53 frames since the hit, about 0.88 s, so the trail has caught up with the bar.
        _world.Step(20); // past 0.8 s
        Assert.Equal(0.5f, trail.fillAmount, 1e-3f);
    }

    [Fact]
    public void A_new_hit_restarts_the_trailing_bar()
    {
        _world.Start();
        var health = _world.Enemy(new Vector3(4, 0, 4));
        _world.Step();
        var (_, bar, trail) = Parts(health.healthUI!);

        health.GetDamaged(6f);
        _world.Step(24);
        health.GetDamaged(6f);
        // Now 0.8 s after the first hit but only 0.4 s after the second, so a trail that is still
        // full shows that the wait began again.
        _world.Step(24);
        // Without the restart the first trail would have started moving by now.
        Assert.Equal(1f, trail.fillAmount);
        // Two hits of 6 leave 18 of 30.
        Assert.Equal(0.6f, bar.fillAmount, 1e-3f);

        _world.Step(30);
        Assert.Equal(0.6f, trail.fillAmount, 1e-3f);
    }

    [Fact]
    public void The_bar_turns_its_canvas_to_face_the_camera()
    {
        // With following on, the follow camera could move the camera away from the place set next.
        _world.Start(follow: false);
        _world.Camera.Transform.Position = new Vector3(0, 10, -10);
        var health = _world.Enemy(new Vector3(0, 0, 0));
        _world.Step(2);

        var canvas = health.healthUI!.canvasTransform!;
        var towardsCamera = Vector3.Normalize(_world.Camera.Transform.Position - canvas.Position);
        // Minus one means that the canvas's forward axis points straight away from the camera,
        // which is how the bar faces it.
        Assert.Equal(-1f, Vector3.Dot(canvas.Forward, towardsCamera), 1e-3f);
    }

    [Theory]
    [InlineData(100f, 100f, "100/100")]
    [InlineData(37.5f, 100f, "37.5/100")]
    [InlineData(100f / 3f, 100f, "33.33333/100")]
    [InlineData(0f, 100f, "0/100")]
    public void The_hit_point_text_shows_current_over_max_with_up_to_seven_digits(float current, float max, string shown)
    {
        // Without a player nothing else raises the player event, so the text can only come from
        // the dispatch below.
        _world.Start(withPlayer: false);
        var text = HitPointText();
        // The new text gets a frame to start before the event is dispatched.
        _world.Step();

        GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(current, max));

        Assert.Equal(shown, text.text);
    }

    [Fact]
    public void The_player_hit_point_text_shows_the_start_value_and_follows_every_hit_to_the_last()
    {
        Text? text = null;
        // The text is made while the scene is being built, before the first step, so it is there
        // when the player's start value appears.
        _world.Start(extra: _ => text = HitPointText());
        Assert.Equal("100/100", text!.text);

        _world.PlayerHealth.GetDamaged(62.5f);
        Assert.Equal("37.5/100", text.text);
        // 40 is more than the 37.5 left, so the text must stop at 0 and not show a negative
        // number.
        _world.PlayerHealth.GetDamaged(40f);
        Assert.Equal("0/100", text.text);
    }

    [Fact]
    public void A_removed_hit_point_text_no_longer_listens()
    {
        _world.Start(withPlayer: false);
        var text = HitPointText();
        _world.Step();
        GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(1f, 2f));
        // Only the listening component is destroyed; the Text beside it lives on, so its last
        // value can still be read.
        SceneObject.DestroyImmediate(text.GetComponent<HealthBarUI>());

        GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(3f, 4f));

        Assert.Equal("1/2", text.text);
    }

    static Text HitPointText()
    {
        var obj = new SceneObject("HP");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<HealthBarUI>();
        return text;
    }
}
