using Stackyard.Render.Tests.Support;

namespace Stackyard.Render.Tests;

/// <summary>
/// Content that does not load: headless the run ends at once with exit code 1 and the problem on the console;
/// in a window a page says what, in which file and where in it, and that the game cannot start.
/// </summary>
public sealed class AppContentFailureTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-badcontent-");
    readonly string _game;

    public AppContentFailureTests()
    {
        var app = Directory.CreateDirectory(Path.Combine(_dir.FullName, "app")).FullName;
        _game = RealApp.CopyTo(app);
        var scene = Path.Combine(app, "Content", "Scenes", "Game.json");
        var text = File.ReadAllText(scene);
        int at = text.IndexOf("\"siteID\": \"site_blackFactory\"", StringComparison.Ordinal);
        File.WriteAllText(scene, text[..at] + "\"siteID\": 12" + text[(at + "\"siteID\": \"site_blackFactory\"".Length)..]);
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "data"));
    }

    public void Dispose() => _dir.Delete(recursive: true);

    string DataDir => Path.Combine(_dir.FullName, "data");

    [Fact]
    public void Headless_the_run_ends_with_exit_code_1_and_says_what_and_where()
    {
        var run = RealApp.Run($"--headless --frames 600 --data-dir {DataDir}", executable: _game);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("Stackyard: the game cannot start: "));
        Assert.Matches(@"the scene 'Game' did not load: Scenes/Game\.json: \$\.objects\[\d+\]\.components\[\d+\]\.fields\.siteID: expected a string, found the number 12", line);
        // The run stops when the splash scene hands over, not after the frames asked for.
        Assert.DoesNotContain("Ran 600 frames.", File.ReadAllText(Path.Combine(DataDir, "stackyard.log")));
    }

    [SkippableFact]
    public void In_a_window_a_page_shows_the_problem_and_the_run_still_exits_1()
    {
        DisplayRequired.OrSkip();
        var png = Path.Combine(_dir.FullName, "page.png");

        // Straight into the game scene: the splash would hand over only after its logo.
        var run = RealApp.Run($"--scene Game --frames 3 --screenshot {png} --data-dir {DataDir}", executable: _game);

        Assert.Equal(1, run.ExitCode);
        Assert.True(File.Exists(png));
        Assert.Contains("the scene 'Game' did not load", run.Errors);
    }
}
