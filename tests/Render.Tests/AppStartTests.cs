/*
 * Runs the game as a separate process through RealApp and judges it from outside, by exit code,
 * console text and the files left in its data folder. xUnit builds a new instance for each test
 * case, so every case gets its own temporary folder, and Dispose removes it afterwards. The
 * screenshot cases open a window and are skipped when there is no display; the others run
 * headless, print text and end, or are expected to fail for lack of a display.
 */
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
    [InlineData(":7391", null, "the display ':7391' cannot be opened")]
    [InlineData(null, "wayland-9", "DISPLAY is not set (WAYLAND_DISPLAY is 'wayland-9'")]
    [InlineData(null, null, "no display: DISPLAY is not set")]
    public void Without_a_display_the_window_run_says_so_in_one_line_and_exits_1(string? display, string? wayland, string why)
    {
        var run = RealApp.Run($"--data-dir {_dir.FullName}", new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so Single holds the
        // run to exactly one non-blank line; a stack trace or a second message would fail here.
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
        Assert.Contains("--stats             every minute of run time", run.Output);
    }

    [Fact]
    public void The_version_option_and_the_logs_first_line_of_a_run_name_the_same_version()
    {
        var version = RealApp.Run("--version");
        var log = Path.Combine(_dir.FullName, "stackyard.log");
        // A line already in the log makes the test cover appending too: the old line stays at
        // index 0, so the new run's first line must be at index 1. If the run truncated the file,
        // index 1 would hold its second line instead.
        File.WriteAllText(log, "2026-01-01 10:00:00.000 an earlier run\n");
        var run = RealApp.Run($"--headless --frames 30 --data-dir {_dir.FullName}");

        Assert.Equal((0, 0), (version.ExitCode, run.ExitCode));
        Assert.Equal($"Stackyard {Stackyard.Engine.Hosting.BuildVersion.Text}", version.Output.Trim());
        var firstOfRun = File.ReadAllLines(log)[1];
        Assert.Contains($"{version.Output.Trim()} (", firstOfRun);
        // The run has ended by now, so this reads the version that reached the disk, not a value
        // in memory.
        var saved = new Stackyard.Engine.Data.PrefStore(Path.Combine(_dir.FullName, "prefs.json"));
        Assert.Equal(Stackyard.Engine.Hosting.BuildVersion.Text, saved.GetString(Stackyard.Engine.Data.PrefStore.VersionKey));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--verbose ", true)]
    public void The_console_shows_warnings_and_errors_and_the_log_file_everything(string verbose, bool infoOnConsole)
    {
        // The verbose text carries its own trailing space, so it can be joined directly to the
        // next option; the empty case adds nothing.
        var run = RealApp.Run($"{verbose}--headless --frames 400 --data-dir {_dir.FullName}");

        Assert.Equal(0, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Compares whether any line lacks both prefixes with what the case expects. Without
        // --verbose a silent console passes as well; with it, at least one unprefixed line must
        // appear.
        Assert.Equal(infoOnConsole, lines.Any(l => !l.StartsWith("warning: ") && !l.StartsWith("error: ")));
        Assert.Contains("Scene 'Game' loaded.", File.ReadAllText(Path.Combine(_dir.FullName, "stackyard.log")));
    }

    [SkippableTheory]
    [InlineData("shot.png", 0)]
    [InlineData("afile/shot.png", 1)]   // a file stands where the folder would be
    [InlineData("old.txt", 1)]          // an old file of that name, in a format raylib does not write
    [InlineData("/proc/shot.png", 1)]   // a place where no file can be created
    public void A_screenshot_run_exits_0_only_when_it_wrote_the_file(string name, int exitCode)
    {
        DisplayRequired.OrSkip();
        File.WriteAllText(Path.Combine(_dir.FullName, "afile"), "");
        File.WriteAllText(Path.Combine(_dir.FullName, "old.txt"), "old");
        // Path.Combine drops the first part when the second is rooted, so "/proc/shot.png" stays
        // as it is while the other names land in the temporary folder.
        var path = Path.Combine(_dir.FullName, name);

        var run = RealApp.Run($"--frames 2 --screenshot {path} --data-dir {_dir.FullName}");

        Assert.Equal(exitCode, run.ExitCode);
        if (exitCode == 0)
        {
            Assert.True(new FileInfo(path).Length > 1000);
            // raylib's own report goes through the game's log: into the file, not onto the console.
            Assert.Contains("[raylib] Initializing raylib", File.ReadAllText(Path.Combine(_dir.FullName, "stackyard.log")));
            Assert.DoesNotContain("Initializing raylib", run.Errors);
        }
        else Assert.Contains($"could not write '{path}'", run.Errors);
    }
}
