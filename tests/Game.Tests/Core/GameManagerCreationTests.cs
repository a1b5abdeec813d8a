/*
 * Checks what a GameManager does while it is created and started: its log lines, stored records,
 * render resolution, haptics switch, camera distance and the static Instance. Most tests put
 * prefs, stored records or remote switches into a fresh GameFixture before StartGame, because the
 * start is what reads them. The results are then read back from the fixture's runtime, log list
 * and stored text. Where a change has to show later, Host.Step runs the frame that picks it up.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

public sealed class GameManagerCreationTests
{
    [Fact]
    public void The_creation_sequence_logs_fixes_the_frame_rate_and_loads_the_records()
    {
        using var game = new GameFixture();

        var manager = game.StartGame();

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal(60, game.Runtime.App.TargetFrameRate);
        // Lines that start with "Dummy" or "Scene " are left out, and the rest must match in
        // content, level and order. A new log line at start therefore breaks this test.
        var lines = game.Logs.Entries.Where(e => !e.Message.StartsWith("Dummy") && !e.Message.StartsWith("Scene ")).ToList();
        Assert.Equal(new[]
        {
            new LogEntry(LogLevel.Info, "Remote Config Enabled: False"),
            new LogEntry(LogLevel.Warning, "screen width 1280 before the resolution request"),
            new LogEntry(LogLevel.Warning, "screen width 1280 after the resolution request"),
        }, lines);
        // Nothing was stored beforehand, so this text shows that the start itself writes the
        // default record.
        Assert.Equal("""{"money":0,"black":0,"white":0,"diamond":0}""", game.StoredText("resource_data"));
    }

    [Fact]
    public void The_remote_test_switch_is_read_and_logged()
    {
        using var game = new GameFixture();
        // The switch has to be set before StartGame, which reads and logs it. Without services, as
        // in the test above, the logged value is False.
        game.WithServices().Remote.Bools["RemoteConfigTest"] = true;

        game.StartGame();

        Assert.True(game.Logs.Contains("Remote Config Enabled: True", LogLevel.Info));
    }

    /// <summary>
    /// Only the width is capped, and the height follows the aspect: 1280x720 gives 720 * 1080 /
    /// 1280 = 607.5. A window of 800 is not scaled up, and the tall 1080x2340 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1080, 608)]   // 607.5 rounds to the even 608
    [InlineData(800, 600, 800, 600)]
    [InlineData(1080, 2340, 1080, 2340)]
    [InlineData(2560, 1080, 1080, 456)]  // 455.625
    [InlineData(1920, 1080, 1080, 608)]  // 607.5
    public void The_render_resolution_keeps_the_aspect_and_is_at_most_1080_wide(int width, int height, int renderWidth, int renderHeight)
    {
        using var game = new GameFixture(width, height);

        game.StartGame();

        var screen = game.Runtime.Screen;
        Assert.Equal((renderWidth, renderHeight, true), (screen.RenderWidth, screen.RenderHeight, screen.FullScreen));
        Assert.Equal((width, height), (screen.Width, screen.Height)); // the window itself is left alone
    }

    [Fact]
    public void Full_resolution_draws_the_view_at_the_window_size_and_a_change_or_a_resize_shows_at_once()
    {
        using var game = new GameFixture(1920, 1080);
        game.Runtime.Prefs.SetInt("fullResolution", 1);

        game.StartGame();
        var screen = game.Runtime.Screen;
        Assert.Equal((1920, 1080), (screen.RenderWidth, screen.RenderHeight));

        // The setting changes while the game runs, and a single frame is enough to go back to the
        // capped size, with no new start.
        game.Runtime.Prefs.SetInt("fullResolution", 0);
        game.Host.Step();
        Assert.Equal((1080, 608), (screen.RenderWidth, screen.RenderHeight));

        screen.Width = 800;
        screen.Height = 600;
        game.Host.Step();
        Assert.Equal((800, 600), (screen.RenderWidth, screen.RenderHeight));
        // The setting and the window size change before the same step. The width of 2560 is then
        // used in full, because the cap of 1080 applies only while the setting is 0.
        game.Runtime.Prefs.SetInt("fullResolution", 1);
        screen.Width = 2560;
        screen.Height = 1440;
        game.Host.Step();
        Assert.Equal((2560, 1440), (screen.RenderWidth, screen.RenderHeight));
    }

    [Fact]
    public void A_window_without_size_requests_no_resolution()
    {
        // A width of 0 gives no aspect to scale by, so the start must leave the render size
        // untouched at 0.
        using var game = new GameFixture(0, 0);

        game.StartGame();

        Assert.Equal(0, game.Runtime.Screen.RenderWidth);
    }

    /// <summary>
    /// A null stands for a setting that was never stored. It counts as on, and the key reads back
    /// as 1 after the start; a stored 0 must stay 0.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_haptics_switch_follows_the_vibration_setting(int? stored, bool enabled)
    {
        using var game = new GameFixture();
        if (stored is int v) game.Runtime.Prefs.SetInt("vibrate", v);

        game.StartGame();

        Assert.Equal(enabled, game.Runtime.Haptics.Enabled);
        Assert.Equal(stored ?? 1, game.Runtime.Prefs.GetInt("vibrate"));
    }

    /// <summary>
    /// The distance is 27 plus 2 for each progression step, capped at 35. Progression 3 gives 27 +
    /// 6 = 33, 4 just reaches the cap, and 40 would give 107 without it.
    /// </summary>
    [Theory]
    [InlineData(0, 27f)]
    [InlineData(2, 31f)]
    [InlineData(3, 33f)]
    [InlineData(4, 35f)]
    [InlineData(40, 35f)]
    public void The_camera_distance_at_level_start_follows_the_progression(int progression, float distance)
    {
        using var game = new GameFixture();
        game.Stored("progressionData", $$"""{"progression":{{progression}}}""");

        game.StartGame();

        Assert.Equal(distance, game.Camera.cameraDistance);
    }

    [Fact]
    public void Starting_a_level_drops_handlers_attached_before()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();
        var heard = new List<int>();
        manager.onProgressionChanged.Subscribe(heard.Add);
        manager.onMoneyAmountChanged.Subscribe(heard.Add);

        // StartLevel clears the handlers of both events, so a subscriber that must hear the level
        // has to attach after this call. Progress and AddMoney would each have added an entry to
        // the list.
        manager.StartLevel();
        manager.Progress();
        manager.AddMoney(3);

        Assert.Empty(heard);
    }

    [Fact]
    public void A_missing_camera_is_reported_and_progress_still_works()
    {
        using var game = new GameFixture();
        // Scene 1 is registered here with nothing but a manager in it, and is loaded directly
        // instead of through StartGame, so there is no camera to find.
        game.Runtime.Scenes.Register(1, "Game", new CodeScene(_ => new SceneObject("GameManager").AddComponent<GameManager>()));

        game.Host.LoadScene(1);
        // Progress normally widens the camera distance as well. Without a camera it has to get
        // past that step and still count to 1.
        GameManager.Instance!.Progress();

        Assert.True(game.Logs.Contains("_virtualCam", LogLevel.Warning));
        Assert.Equal(1, GameManager.Instance.Progression);
    }

    [Fact]
    public void The_instance_is_forgotten_when_the_manager_is_destroyed()
    {
        using var game = new GameFixture();
        var manager = game.StartGame();

        // DestroyImmediate acts within the call, so Instance can be checked without stepping a
        // frame.
        SceneObject.DestroyImmediate(manager.SceneObject);

        Assert.Null(GameManager.Instance);
    }
}
