using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Stackyard.Render.Tests.Support;

namespace Stackyard.Render.Tests;

/// <summary>
/// A headless game that runs until it is stopped: a second copy on its data folder is refused, a
/// termination signal ends it through the quit path, with everything saved and exit code 0, and a copy
/// killed outright leaves the folder free.
/// </summary>
public sealed class AppFolderAndSignalTests : IDisposable
{
    const int SIGINT = 2, SIGTERM = 15;
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-signal-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public void A_second_copy_is_refused_and_a_signal_saves_and_quits(int signal, string name)
    {
        var log = Path.Combine(_dir.FullName, "stackyard.log");
        using var first = RealApp.Start($"--headless --data-dir {_dir.FullName}");
        try
        {
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene 'Game' loaded."), first),
                "The first copy did not open the game scene.");

            var second = RealApp.Run($"--headless --frames 5 --data-dir {_dir.FullName}");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another copy of the game", second.Errors);

            Assert.Equal(0, kill(first.Id, signal));
            Assert.True(first.WaitForExit(10_000), $"{name} did not end the game.");
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }

        var text = File.ReadAllText(log);
        Assert.Contains($"Got {name}; saving and quitting.", text);
        Assert.Contains("Ran ", text);   // written after the loop's quit path
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json")));
        Assert.Equal("""{"progression":0}""", prefs.RootElement.GetProperty("string").GetProperty("progressionData").GetString());
        Assert.False(File.Exists(Path.Combine(_dir.FullName, "prefs.json.tmp")));
        // The folder is free again.
        Assert.Equal(0, RealApp.Run($"--headless --frames 2 --data-dir {_dir.FullName}").ExitCode);
    }

    [Fact]
    public void A_killed_copy_leaves_no_lock_behind()
    {
        var log = Path.Combine(_dir.FullName, "stackyard.log");
        using (var first = RealApp.Start($"--headless --data-dir {_dir.FullName}"))
        {
            try
            {
                Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene 'Game' loaded."), first),
                    "The first copy did not open the game scene.");
                first.Kill();   // SIGKILL: no quit path, no clean-up
                Assert.True(first.WaitForExit(10_000));
            }
            finally
            {
                if (!first.HasExited) first.Kill(entireProcessTree: true);
            }
        }

        Assert.True(File.Exists(Path.Combine(_dir.FullName, "stackyard.lock")), "the killed copy's lock file is left, as after a crash");
        var next = RealApp.Run($"--headless --frames 2 --data-dir {_dir.FullName}");
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain("in use", next.Errors);
    }

    // The process is watched, not slept on: the wait ends as soon as the condition holds or the game ends.
    static bool WaitFor(Func<bool> condition, Process process)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition()) return true;
            if (process.WaitForExit(20)) return condition();
        }
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}
