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
            // The splash holds the game for 2 to 5 s, on the wall clock too while the services start.
            Assert.True(host.StepUntil(() => GameManager.Instance != null, 60 * 5, TimeSpan.FromSeconds(60)), "the splash never let the game scene in");
            Assert.Equal(400, GameLoop.RunHeadless(host.Runtime, 400));   // the app's headless loop; it quits at the end
            Assert.NotNull(GameManager.Instance);
        }

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        var strings = prefs.RootElement.GetProperty("string");
        foreach (var row in Core.Data.RecordShapeTests.DefaultTexts)
            Assert.Equal((string)row[1], strings.GetProperty((string)row[0]).GetString());
        Assert.Equal(1, prefs.RootElement.GetProperty("int").GetProperty("vibrate").GetInt32());
    }
}
