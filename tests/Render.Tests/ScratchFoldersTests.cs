/*
 * Checks the clean-up of scratch folders whose names carry a process id: how the id is read, which
 * folders are removed, and what a real run of the game leaves behind. Each test works in a
 * temporary directory of its own, deleted by Dispose. FindDeadPid supplies the id for the folders
 * that must go.
 */
using Stackyard.Engine.Raylib;
using Stackyard.Render.Tests.Support;

namespace Stackyard.Render.Tests;

public sealed class ScratchFoldersTests : IDisposable
{
    readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("stackyard-temp-");

    public void Dispose() => _temp.Delete(recursive: true);

    [Fact]
    public void Folders_of_runs_that_are_gone_are_removed_and_the_rest_are_left()
    {
        int gone = FindDeadPid();
        // The two folders to be removed come first, because the expected survivors are taken with
        // Skip(2).
        string[] names =
        {
            $"stackyard-raylib-{gone}-0a1b", $"stackyard-raylib-{gone}-ffff",   // a killed run
            $"stackyard-raylib-{Environment.ProcessId}-0a1b",                 // this run
            "stackyard-raylib-1-0a1b",                                       // a live process
            "stackyard-raylib-notapid-0a1b", "stackyard-other-5-0a1b",        // not ours to judge
        };
        // The nested folder makes each one non-empty, so the removal has to be recursive.
        foreach (var n in names) Directory.CreateDirectory(Path.Combine(_temp.FullName, n, "inside"));

        Assert.Equal(2, ScratchFolders.RemoveStale(_temp.FullName));

        var left = _temp.GetDirectories().Select(d => d.Name).Order().ToArray();
        Assert.Equal(names.Skip(2).Order().ToArray(), left);
    }

    [SkippableFact]
    public void A_window_run_removes_a_killed_runs_folder_at_start_and_its_own_at_exit()
    {
        DisplayRequired.OrSkip();
        var killed = Directory.CreateDirectory(Path.Combine(_temp.FullName, $"stackyard-raylib-{FindDeadPid()}-0a1b", "inside"));
        var data = Directory.CreateDirectory(Path.Combine(_temp.FullName, "data")).FullName;

        // TMPDIR makes the child process use this directory for its temporary files, next to the
        // killed run's folder.
        var run = RealApp.Run($"--frames 2 --screenshot {Path.Combine(data, "shot.png")} --data-dir {data}",
            new Dictionary<string, string?> { ["TMPDIR"] = _temp.FullName });

        Assert.Equal(0, run.ExitCode);
        // The variable holds the nested folder, so its parent is the one named after the dead
        // process.
        Assert.False(killed.Parent!.Exists, "the killed run's folder is still there");
        Assert.Empty(_temp.GetDirectories("stackyard-raylib-*"));
    }

    /// <summary>
    /// An id counts only as whole digits between the prefix and a further dash: "12x" and a name
    /// that ends after 123 both give null.
    /// </summary>
    [Theory]
    [InlineData("stackyard-raylib-123-abc", 123)]
    [InlineData("stackyard-raylib--abc", null)]
    [InlineData("stackyard-raylib-12x-abc", null)]
    [InlineData("stackyard-raylib-123", null)]
    [InlineData("other-123-abc", null)]
    public void The_owner_is_read_from_the_name(string name, int? pid) => Assert.Equal(pid, ScratchFolders.OwnerPid(name));

    static int FindDeadPid()
    {
        // Counts down from 4,000,000 to the first id without a /proc entry; on a system without
        // /proc that is the first one tried.
        for (int pid = 4_000_000; ; pid--)
            if (!Directory.Exists($"/proc/{pid}")) return pid;
    }
}
