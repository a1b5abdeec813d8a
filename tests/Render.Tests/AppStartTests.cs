using Stackyard.Render.Tests.Support;

namespace Stackyard.Render.Tests;

/// <summary>
/// The real executable: where it must refuse to start, one line that says what is missing and exit code 1;
/// on the console only warnings and errors, everything in the log file.
/// </summary>
public sealed class AppStartTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-start-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData(":99", null, "the display ':99' cannot be opened")]
    [InlineData(null, "wayland-9", "DISPLAY is not set (WAYLAND_DISPLAY is 'wayland-9'")]
    [InlineData(null, null, "no display: DISPLAY is not set")]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1(string? display, string? wayland, string why)
    {
        var run = RealApp.Run($"--data-dir {_dir.FullName}", new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(why, line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void Help_says_when_a_headless_bot_run_ends_and_what_the_seed_changes()
    {
        var run = RealApp.Run("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("ends by itself once the map is", run.Output);
        Assert.Contains("--seed N            seed the game's randomness", run.Output);
        Assert.Contains("--verbose", run.Output);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--verbose ", true)]
    public void The_console_shows_warnings_and_errors_and_the_log_file_everything(string verbose, bool infoOnConsole)
    {
        var run = RealApp.Run($"{verbose}--headless --frames 20 --data-dir {_dir.FullName}");

        Assert.Equal(0, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(infoOnConsole, lines.Any(l => !l.StartsWith("warning: ") && !l.StartsWith("error: ")));
        Assert.Contains("Scene 'Game' loaded.", File.ReadAllText(Path.Combine(_dir.FullName, "stackyard.log")));
    }
}
