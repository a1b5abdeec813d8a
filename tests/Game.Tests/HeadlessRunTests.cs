using System.Text.Json;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests;

/// <summary>The path of `--headless --frames 60 --data-dir DIR`: first scene, game scene, saves flushed at quit.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-run-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void Four_hundred_frames_past_the_splash_on_an_empty_data_folder_leave_every_record_with_its_default_text()
    {
        using (var host = new HeadlessHost(dataDirectory: _dir.FullName))
        {
            GameSetup.RegisterScenes(host.Runtime);
            host.LoadScene(0);
            // The app's headless loop; it quits at the end. The splash holds the game for 2 to 5 s of these frames.
            Assert.Equal(400, GameLoop.RunHeadless(host.Runtime, 400));
            Assert.NotNull(GameManager.Instance);
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        var strings = prefs.RootElement.GetProperty("string");
        foreach (var row in Core.Data.RecordShapeTests.DefaultTexts)
            Assert.Equal((string)row[1], strings.GetProperty((string)row[0]).GetString());
        Assert.Equal(1, prefs.RootElement.GetProperty("int").GetProperty("vibrate").GetInt32());
    }

    [Fact]
    public void A_remote_address_that_never_answers_costs_the_splash_its_five_seconds_of_frame_time_and_the_time_out_event()
    {
        using var server = new Services.LoopbackServer(200, "{}", hold: true);
        using var host = new HeadlessHost(dataDirectory: _dir.FullName, settings: new Dictionary<string, string> { ["remote-config"] = server.Address });
        GameSetup.RegisterScenes(host.Runtime);
        host.LoadScene(0);

        // However fast the frames come, the game scene is in after 5 s of them: the frames are the clock.
        int frames = 0;
        while (GameManager.Instance == null && frames < 60 * 6)
        {
            host.Step();
            frames++;
        }

        Assert.NotNull(GameManager.Instance);
        Assert.InRange(frames, 60 * 5, 60 * 5 + 3);
        Assert.True(host.Logs.Contains("[SPLASH] Remote config timeout. Scene loading"));
        Assert.Contains(host.Logs.Entries, e => e.Message.StartsWith("Sending RemoteConfigTimedOut to the provider"));
        // Nothing more: the game plays on with the built-in values.
        host.Step(120);
        Assert.NotNull(GameManager.Instance);
        Assert.True(host.Logs.Contains("Remote Config Enabled: False"));
    }

    [Fact]
    public void A_configuration_file_in_the_data_folder_lets_the_game_in_at_the_same_frame_in_every_run()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "remote-config.json"), "{\"RemoteConfigTest\": \"true\"}");
        var opened = new List<int>();
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost(dataDirectory: _dir.FullName);
            GameSetup.RegisterScenes(host.Runtime);
            host.LoadScene(0);
            int frames = 0;
            while (GameManager.Instance == null && frames < 60 * 6)
            {
                host.Step();
                frames++;
            }
            Assert.True(host.Logs.Contains("Remote Config Enabled: True"), "the file's value was not read before the game started");
            Assert.False(host.Logs.Contains("[SPLASH] Remote config timeout. Scene loading"));
            opened.Add(frames);
        }

        // The services' file work is done before the frame that waits on it, so the splash ends with its animation.
        Assert.Equal(opened[0], opened[1]);
        Assert.InRange(opened[0], 60 * 2, 60 * 2 + 3);
    }
}
