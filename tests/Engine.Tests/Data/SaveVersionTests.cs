/*
 * Checks how a preference file is handled according to the version written in it. VersionOrder
 * decides whether the saved version is newer than the running one; if it is, PrefStore copies the
 * file aside while it is being constructed, and the runtime turns the store's notice into a
 * ScreenNotice. The store tests write a save with SaveBy, open it as version 1.0.0, change a value
 * and flush, then open the file with a second store to see what reached the disk.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

/// <summary>The save names the version that last wrote it; a newer version's save is copied aside before this one writes.</summary>
public class SaveVersionTests
{
    /// <summary>
    /// Null leaves the savedByVersion entry out altogether, which gives a save that names no
    /// version. The version goes into the JSON unescaped, so it must not hold quotes or
    /// backslashes.
    /// </summary>
    static string SaveBy(string? version) =>
        version == null
            ? """{"int":{"vibrate":1},"float":{},"string":{"progressionData":"{\"progression\":12}"}}"""
            : """{"int":{"vibrate":1},"float":{},"string":{"progressionData":"{\"progression\":12}","savedByVersion":""" + "\"" + version + "\"}}";

    /// <summary>
    /// In 1.10.0 against 1.9.0 the second number decides, 10 over 9, though as text "1.10.0" sorts
    /// first. What follows a plus sign does not make a version newer, and a saved version that is
    /// empty or does not read counts as not newer.
    /// </summary>
    [Theory]
    [InlineData("2.0.0", "1.0.0", true)]
    [InlineData("1.0.1", "1.0.0", true)]
    [InlineData("1.10.0", "1.9.0", true)]       // numbers, not texts
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("0.9.0", "1.0.0", false)]
    [InlineData("1.0", "1.0.0", false)]         // the same version written shorter
    [InlineData("1.1.0-beta+abc", "1.0.0", true)]
    [InlineData("1.0.0+build7", "1.0.0", false)]
    [InlineData("not a version", "1.0.0", false)]
    [InlineData("", "1.0.0", false)]
    public void VersionsAreOrderedByTheirNumbers(string saved, string running, bool newer) =>
        Assert.Equal(newer, VersionOrder.IsNewer(saved, running));

    [Theory]
    [InlineData(null)]
    [InlineData("0.9.0")]
    [InlineData("1.0.0")]
    public void EveryWriteNotesTheVersionAndAnOlderSaveIsSimplyTakenOver(string? before)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, SaveBy(before));

        var store = new PrefStore(path, "1.0.0");
        store.SetInt("vibrate", 0);
        store.Flush();

        Assert.Null(store.NewerSaveNotice);
        // The exact listing shows both that no copy was set aside and that no temporary file
        // stayed.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        var again = new PrefStore(path);
        Assert.Equal("1.0.0", again.GetString(PrefStore.VersionKey));
        Assert.Equal("{\"progression\":12}", again.GetString("progressionData"));
    }

    [Fact]
    public void ANewerVersionsSaveIsCopiedAsideBeforeTheFirstWriteAndSaidOnce()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, SaveBy("2.1.0"));

        var store = new PrefStore(path, "1.0.0");
        // The copy is looked for before any SetInt or Flush, so opening the store must already
        // have made it.
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.from-2.1.0-*"));
        Assert.Equal(copy, store.NewerSaveCopy);
        Assert.Equal(SaveBy("2.1.0"), File.ReadAllText(copy));
        Assert.Contains("newer version of the game (2.1.0)", store.NewerSaveNotice);
        Assert.Contains(Path.GetFileName(copy), store.NewerSaveNotice);

        store.SetInt("vibrate", 0);
        store.Flush();
        Assert.Equal("1.0.0", new PrefStore(path).GetString(PrefStore.VersionKey));
        // The flush has just changed prefs.json, so equal text here shows that the copy is a file
        // of its own and not a link to the save.
        Assert.Equal(SaveBy("2.1.0"), File.ReadAllText(copy));

        // This version's own file is not newer: the next start keeps no second copy and says nothing.
        var next = new PrefStore(path, "1.0.0");
        Assert.Null(next.NewerSaveNotice);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.from-*"));
    }

    [Fact]
    public void TheRuntimeShowsTheNewerSaveNoticeOnceOnScreen()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, SaveBy("9.0.0"));
        using var runtime = new Runtime(new RuntimeOptions { PrefsPath = path, AppVersion = "1.0.0" });
        runtime.MakeCurrent();

        // A second frame would bring out a second notice if one were made on each frame.
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);

        var notices = runtime.PersistentScene.RootObjects.Where(o => o.Name == "NewerSaveNotice").ToList();
        var notice = Assert.Single(notices).GetComponent<ScreenNotice>()!;
        Assert.Contains("(9.0.0)", string.Join(" ", notice.Lines));
    }
}
