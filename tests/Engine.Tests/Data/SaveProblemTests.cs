/*
 * Puts something in the way of prefs.json in a temporary data folder, runs a headless host over it
 * and reads the outcome in three places: the store's SaveProblem, the log entries and the
 * ScreenNotice on screen. A second test saves through a symbolic link instead and expects the link
 * and its target to survive. In both, the host is declared after the folder and so is disposed
 * before it.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Data;

/// <summary>
/// When progress cannot be saved the player is told once, on screen and in the log, and nothing is left
/// behind beside the preferences file.
/// </summary>
public sealed class SaveProblemTests
{
    [Theory]
    [InlineData("folder", "prefs.json' is a folder, not a file")]
    [InlineData("dangling link", "prefs.json' is a link to '")]
    [InlineData("temporary file blocked", "cannot write '")]
    [InlineData("folder after start", "prefs.json' is a folder, not a file")]
    public void The_player_is_told_once_and_no_temporary_file_stays(string setup, string reason)
    {
        using var dir = new TempFolder();
        var prefs = dir.File("prefs.json");
        switch (setup)
        {
            case "folder": Directory.CreateDirectory(prefs); break;
            case "dangling link": File.CreateSymbolicLink(prefs, dir.File("gone/prefs.json")); break;
            // A folder under the temporary file's name keeps that file from being created,
            // although prefs.json itself is free.
            case "temporary file blocked": Directory.CreateDirectory(prefs + ".tmp"); break;
        }
        // The store may find the problem while the runtime is made, before a host's own log capture exists.
        var everywhere = new CaptureLogSink();
        Log.AddSink(everywhere);
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        if (setup == "folder after start") Directory.CreateDirectory(prefs);

        // Saving gets several chances to fail, each with a new value, so the count of one below
        // shows that repeats are held back.
        for (int i = 0; i < 5; i++)
        {
            host.Runtime.Prefs.SetInt("step", i);
            host.StepSeconds(1f);
        }

        Assert.Contains(reason, host.Runtime.Prefs.SaveProblem);
        // The folder's path is part of the match, so a like message about another data folder is
        // not counted.
        int Told() => everywhere.Entries.Count(e => e.Message.StartsWith("Progress is not being saved: ") && e.Message.Contains(dir.Path));
        Assert.Equal(1, Told());
        var notices = host.Runtime.FindObjectsOfType<ScreenNotice>();
        var notice = Assert.Single(notices);
        var shown = string.Join(" ", notice.SceneObject.GetComponentsInChildren<Text>().Select(t => t.text));
        Assert.StartsWith("Progress is not being saved: ", shown);
        Assert.Contains(reason, shown);
        // Directory.Exists is false for a file, so this line checks that only the folder from the
        // setup is there and the next one rules out a leftover file.
        Assert.Equal(setup == "temporary file blocked", Directory.Exists(prefs + ".tmp"));
        Assert.False(File.Exists(prefs + ".tmp"));

        // The banner goes after a while; the warning is not repeated while saving keeps failing.
        host.StepSeconds(20f);
        Assert.Empty(host.Runtime.FindObjectsOfType<ScreenNotice>());
        Assert.Equal(1, Told());
        Log.RemoveSink(everywhere);
    }

    [Fact]
    public void Through_a_link_the_file_it_points_at_is_saved_and_the_link_stays()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("real"));
        File.WriteAllText(dir.File("real/prefs.json"), """{"int":{"a":1}}""");
        File.CreateSymbolicLink(dir.File("prefs.json"), dir.File("real/prefs.json"));
        using var host = new HeadlessHost(dataDirectory: dir.Path);

        Assert.Equal(1, host.Runtime.Prefs.GetInt("a"));
        host.Runtime.Prefs.SetInt("a", 2);
        host.Runtime.Prefs.Flush();

        // LinkTarget is null for an ordinary file, so this fails if saving put a file in the
        // link's place.
        Assert.NotNull(new FileInfo(dir.File("prefs.json")).LinkTarget);
        // The seed text has no space after the colon, so this match also shows that the store
        // rewrote the target.
        Assert.Contains("\"a\": 2", File.ReadAllText(dir.File("real/prefs.json")));
        Assert.Null(host.Runtime.Prefs.SaveProblem);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
