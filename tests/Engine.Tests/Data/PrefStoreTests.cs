/*
 * Checks the preference store: typed values kept in one JSON file, when that file is written, and
 * what happens when it can't be read or written. Setting a value only marks the store dirty; a
 * flush, a tick, or a host event such as pause or quit writes it. Before a write, BeforeWrite
 * handlers get a chance to put their latest values in. Tests usually read the result through a
 * second PrefStore on the same path, which proves the value reached the disk and not just memory.
 * Data that does not read is set aside under another name, not dropped.
 */
using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

public class PrefStoreTests
{
    [Fact]
    public void TypedValuesRoundTripThroughTheFile()
    {
        using var dir = new TempFolder();
        var store = new PrefStore(dir.File("prefs.json"));
        store.SetInt("vibrate", 1);
        store.SetFloat("volume", 0.1f);
        store.SetString("resource_data", "{\"money\":0,\"black\":0,\"white\":0,\"diamond\":0}");
        store.SetString("unicode", "Åsa \"quoted\" \\ tab\t");
        // Set and deleted before the first flush, so the key must not appear in the file at all.
        store.SetInt("gone", 5);
        store.DeleteKey("gone");
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("prefs.json")));
        // The file groups entries by type, and the sections come in this fixed order.
        Assert.Equal(new[] { "int", "float", "string" }, doc.RootElement.EnumerateObject().Select(p => p.Name));

        var again = new PrefStore(dir.File("prefs.json"));
        Assert.Equal(1, again.GetInt("vibrate"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("{\"money\":0,\"black\":0,\"white\":0,\"diamond\":0}", again.GetString("resource_data"));
        Assert.Equal("Åsa \"quoted\" \\ tab\t", again.GetString("unicode"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // The temporary file must be gone once the flush has finished.
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
    }

    /// <summary>
    /// The number is the index where a surrogate pair starts. At 1023 its halves are characters
    /// 1023 and 1024, on either side of a cut after 1024 characters.
    /// </summary>
    [Theory]
    [InlineData(1023)]   // a surrogate pair across the first piece's end
    [InlineData(1024)]
    [InlineData(5000)]
    public void LongValuesWrittenInPiecesReadBackWhole(int pairAt)
    {
        using var dir = new TempFolder();
        // Cycles through a 24-character pattern until the text is exactly pairAt long, so the
        // emoji appended next starts at that index.
        var text = new System.Text.StringBuilder();
        while (text.Length < pairAt) text.Append("{\"x\":1.5,\"name\":\"Åsa\\t\"}"[text.Length % 24]);
        // The ending holds a quote and a control character, which JSON must escape, so the written
        // text is longer than the value.
        text.Append("\U0001F600").Append('<', 1500).Append("\"end\u0001");
        var value = text.ToString();
        var store = new PrefStore(dir.File("prefs.json"));
        store.SetString("long", value);
        store.SetString("short", "after");
        store.Flush();
        // A second, shorter write over the kept buffer leaves nothing of the first behind.
        store.SetString("long", value[..10]);
        store.Flush();
        // Goes back to the long value, so the buffer is used long, short, then long again before
        // the final read.
        store.SetString("long", value);
        store.Flush();

        // Given as UTF-8, a piece may end inside a character of two or three bytes.
        var wide = "x" + new string('é', 3000) + "€" + value;
        // The leading x puts the two-byte letters at odd offsets. One fills bytes 1023 and 1024,
        // so a cut after 1024 bytes splits it.
        store.SetUtf8("long8", System.Text.Encoding.UTF8.GetBytes(wide));
        store.Flush();

        var again = new PrefStore(dir.File("prefs.json"));
        Assert.Equal(value, again.GetString("long"));
        Assert.Equal("after", again.GetString("short"));
        Assert.Equal(wide, again.GetString("long8"));
    }

    /// <summary>
    /// The three values are plain ASCII, mixed two-byte letters, and a four-byte character, because
    /// comparing bytes with a stored string takes a different route once a byte is not ASCII.
    /// </summary>
    [Theory]
    [InlineData("{\"states\":[\"Black\"]}")]
    [InlineData("{\"name\":\"Åsa \\\"quoted\\\" é\"}")]   // past the first byte that is not ASCII, the rest is compared decoded
    [InlineData("{\"name\":\"\U0001F600\"}")]
    public void ATextGivenAsUtf8IsTheSameTextAsAString(string value)
    {
        using var dir = new TempFolder();
        var utf8 = System.Text.Encoding.UTF8.GetBytes(value);
        var store = new PrefStore(dir.File("prefs.json"));
        store.SetString("record", value);
        store.Flush();
        Assert.False(store.IsDirty);

        // The same text, either way, changes nothing; read back it is one string until set again.
        store.SetUtf8("record", utf8);
        // Setting an equal value must leave the store clean, or saves that change nothing would
        // still cause a write.
        Assert.False(store.IsDirty);
        store.SetUtf8("other", utf8);
        store.Flush();
        store.SetString("other", value);
        store.SetUtf8("other", utf8);
        // The value was flushed as UTF-8, then set as a string and as UTF-8 again. Neither call
        // may mark the store dirty.
        Assert.False(store.IsDirty);
        Assert.Equal(value, store.GetString("other"));
        // Repeated reads return the same string object, so the bytes are not decoded anew for each
        // read.
        Assert.Same(store.GetString("other"), store.GetString("other"));

        // One character shorter, one longer, a changed first character, and a late change that
        // adds a non-ASCII letter. Together they catch a comparison that stops early or looks only
        // at length.
        foreach (var changed in new[] { value[..^1], value + " ", "x" + value[1..], value[..^2] + "é}" })
        {
            store.SetUtf8("other", System.Text.Encoding.UTF8.GetBytes(changed));
            Assert.True(store.IsDirty, changed);
            Assert.Equal(changed, store.GetString("other"));
            // Clears the dirty flag so the next variant has to set it by itself.
            store.Flush();
            Assert.Equal(changed, new PrefStore(dir.File("prefs.json")).GetString("other"));
        }
        // A longer text after a shorter one, and a type set over it, leave nothing of the other behind.
        store.SetUtf8("other", utf8);
        Assert.Equal(value, store.GetString("other"));
        store.SetInt("other", 3);
        // The key now holds an int, so reading it as a string gives the default and not the old
        // text.
        Assert.Equal("", store.GetString("other"));
        store.SetUtf8("other", utf8);
        Assert.Equal(0, store.GetInt("other"));
        store.DeleteKey("other");
        Assert.False(store.HasKey("other"));
    }

    [Fact]
    public void AKeyHoldsOneValueOfOneType()
    {
        // There is no path, so the store works in memory only for this test.
        var store = new PrefStore(null);
        store.SetInt("k", 3);
        store.SetString("k", "three");
        Assert.True(store.HasKey("k"));
        // Setting the string replaced the int, so the int read falls back to 0 even though the key
        // exists.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal("fallback", store.GetString("k", "fallback"));
    }

    /// <summary>
    /// These spoil the file as a whole: no content, text cut short, a root or a section that is not
    /// an object, and null characters. A single bad value inside a sound section is treated
    /// differently.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"a\":1},")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":[]}")]
    [InlineData("\u0000\u0000\u0000")]
    public void CorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        // The store is not handed the host; the host must exist first so that the store's errors
        // land in its log.
        using var host = new HeadlessHost();
        var logs = host.Logs;
        var store = new PrefStore(path);

        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(path));
        // Exactly one file is set aside, and its content must match the damaged text character for
        // character.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(logs.Contains($"Preferences file '{path}' is corrupt", LogLevel.Error));
        Assert.True(logs.Contains($"kept it as '{aside}'", LogLevel.Error));

        // The next save writes a fresh file and leaves the kept one alone.
        store.SetInt("a", 2);
        store.Flush();
        Assert.Equal(2, new PrefStore(path).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// Wrong type, out of range, or a fraction for an int. 1e30 does not fit an int and 1e999 does
    /// not fit a float.
    /// </summary>
    [Theory]
    [InlineData("int", "\"one\"")]
    [InlineData("int", "1e30")]
    [InlineData("int", "1.5")]
    [InlineData("int", "[1]")]
    [InlineData("float", "true")]
    [InlineData("float", "1e999")]
    [InlineData("string", "3")]
    [InlineData("string", "{\"money\":1}")]
    public void OneBadValueIsKeptAsideByItsKeyAndEveryOtherEntryStays(string section, string raw)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        // The tested section appears twice in the text, first with good entries and then with the
        // bad one. Good entries from the first must survive the second.
        File.WriteAllText(path, $$$"""{"int":{"vibrate":1,"initialResourcesCountC0":4},"float":{"volume":0.5},"string":{"progressionData":"{\"progression\":6}"},"{{{section}}}":{"bad":{{{raw}}}}}""");
        using var host = new HeadlessHost();

        var store = new PrefStore(path);

        Assert.Equal((1, 4, 0.5f, "{\"progression\":6}"), (store.GetInt("vibrate"), store.GetInt("initialResourcesCountC0"), store.GetFloat("volume"), store.GetString("progressionData")));
        Assert.False(store.HasKey("bad"));
        // Single also proves that one bad value causes one error and no follow-up errors.
        var error = Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith($"Preference 'bad' in '{path}' does not read ({section} value", error.Message);
        // Cuts the new key out of the message: it starts four characters after the start of "as '"
        // and ends at the last quote.
        var aside = error.Message[(error.Message.IndexOf("as '", StringComparison.Ordinal) + 4)..error.Message.LastIndexOf('\'')];
        Assert.StartsWith("bad.corrupt-", aside);
        // What is kept is the raw JSON, so the value "one" keeps its quotes. It is stored as a
        // string, whatever section it came from.
        Assert.Equal(raw, store.GetString(aside));
        // The file itself stays in place, since only one entry was bad.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));

        // The next write keeps the good entries and the kept text; the file reads cleanly again.
        store.Flush();
        host.Logs.Clear();
        var again = new PrefStore(path);
        Assert.Equal(raw, again.GetString(aside));
        Assert.Equal(4, again.GetInt("initialResourcesCountC0"));
        // The kept text is now a valid string entry, so a second load has nothing to report.
        Assert.False(host.Logs.Contains("does not read"));
    }

    [Fact]
    public void UnreadableRecordIsKeptAsideBeforeDefaultsReplaceIt()
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.Prefs;
        store.SetString("resource_data", "{\"money\":12,");
        // The preference reads fine as a string; it is the record inside it that is cut short. The
        // store can't notice that, so the caller reports it through KeepAside.
        Assert.False(JsonRecord.TryFromJson<Dictionary<string, int>>(store.GetString("resource_data"), out _, out var error));

        var first = store.KeepAside("resource_data", error);
        // A repeated call for the same key must not return the same name, or a later copy could
        // overwrite an earlier one.
        var second = store.KeepAside("resource_data", error);
        store.SetString("resource_data", "{\"money\":0}");

        Assert.StartsWith("resource_data.corrupt-", first);
        Assert.NotEqual(first, second);
        Assert.Equal("{\"money\":12,", store.GetString(first!));
        Assert.True(host.Logs.Contains($"Saved value 'resource_data' does not read ({error}); kept it as '{first}'.", LogLevel.Error));
        // With no value under the key there is nothing to keep, and the result is null.
        Assert.Null(store.KeepAside("missing", "x"));
    }

    [Fact]
    public void UnknownSectionsAndAMissingFileAreNotErrors()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        using var host = new HeadlessHost();
        // With no file yet, the store starts empty and logs no corruption.
        Assert.False(new PrefStore(path).HasKey("x"));
        // The unknown "bool" section is skipped and the int beside it still reads.
        File.WriteAllText(path, "{\"int\":{\"x\":1},\"bool\":{\"y\":true}}");
        Assert.Equal(1, new PrefStore(path).GetInt("x"));
        Assert.False(host.Logs.Contains("corrupt"));
    }

    [Fact]
    public void WritesAreCoalescedToOneEveryHalfSecond()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        var prefs = host.Runtime.Prefs;
        host.FrameTime = 0.1f;

        prefs.SetInt("n", 0);
        host.Step();
        Assert.Equal(1, prefs.WriteCount); // the first change after a quiet spell goes out at once
        for (int i = 1; i <= 20; i++)
        {
            prefs.SetInt("n", i);
            host.Step();
        }
        // 20 changes over 2 seconds: one write every 5 frames of 0.1 s.
        Assert.InRange(prefs.WriteCount, 4, 5);

        // One quiet second is longer than the half-second wait, so the last value, 20, goes out
        // without another change.
        host.Step(10);
        Assert.False(prefs.IsDirty);
        Assert.Equal(20, new PrefStore(dir.File("prefs.json")).GetInt("n"));
        int writes = prefs.WriteCount;
        host.Step(10);
        Assert.Equal(writes, prefs.WriteCount); // nothing changed, nothing written
    }

    /// <summary>
    /// The names select a case in the switch of the test below; a new moment needs an entry in both
    /// places.
    /// </summary>
    public static TheoryData<string> FlushMoments => new() { "pause", "quit", "scene change", "dispose" };

    [Theory]
    [MemberData(nameof(FlushMoments))]
    public void PendingChangesAreWrittenAtOnce(string moment)
    {
        using var dir = new TempFolder();
        // Not a using declaration, because one case disposes the host as the event under test. The
        // last line disposes it for the others.
        var host = new HeadlessHost(dataDirectory: dir.Path);
        host.Runtime.Scenes.Register(0, "Empty", new CodeScene(_ => { }));
        host.FrameTime = 0.01f;
        host.Runtime.Prefs.SetInt("warm", 1);
        host.Step(); // one write, so the next change waits for the half second
        host.Runtime.Prefs.SetString("musicState", "off");
        host.Step();
        // Guards the test itself: if the value had already been written, the events below would
        // prove nothing.
        Assert.True(host.Runtime.Prefs.IsDirty);

        switch (moment)
        {
            case "pause": host.Runtime.Pause(true); break;
            case "quit": host.Runtime.Quit(); break;
            // The extra step lasts only 0.01 s, too short for the ordinary half-second write, so a
            // saved value comes from the scene change.
            case "scene change": host.Runtime.Scenes.LoadScene(0); host.Step(); break;
            case "dispose": host.Dispose(); break;
        }

        // Read before the final Dispose, which would write pending changes too and hide a missing
        // flush.
        Assert.Equal("off", new PrefStore(dir.File("prefs.json")).GetString("musicState"));
        if (moment != "dispose") host.Dispose();
    }

    [Fact]
    public void FailedWriteKeepsTheChangesReportsOnceAndRetries()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        using var host = new HeadlessHost();
        var store = new PrefStore(path);
        // Made after the store has opened, so the constructor still sees a missing file and only
        // the writes fail.
        Directory.CreateDirectory(path); // a folder in the way: the rename cannot replace it

        store.SetInt("coins", 12);
        // Five ticks fail to save, yet the log holds one error: the failure is reported once, not
        // on each try.
        for (int i = 0; i < 5; i++) store.Tick(i);
        Assert.True(store.IsDirty);
        Assert.Equal(1, host.Logs.Count($"Progress is not being saved: cannot write '{path}'", LogLevel.Error));

        // This overload deletes only an empty folder, so it would throw if a failed write had left
        // something inside.
        Directory.Delete(path);
        // With the way clear, the next tick writes the value that stayed pending; the caller does
        // not set it again.
        store.Tick(10);
        Assert.False(store.IsDirty);
        Assert.Equal(12, new PrefStore(path).GetInt("coins"));
    }

    [Theory]
    [InlineData("tick")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void EveryWriteFirstLetsTheOwnersOfSavedStateCatchUp(string moment)
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        var store = host.Runtime.Prefs;
        // live is the owner's value in memory, and handled counts how often the first owner was
        // asked.
        int live = 0, handled = 0;
        // Two owners: one keeps its value only in memory until asked, one asks for a save of its own inside the round.
        store.BeforeWrite += () => { handled++; store.SetInt("counter", live); };
        // Flushing from inside a handler must not start another round of handlers; the count of 1
        // below depends on that.
        store.BeforeWrite += () => store.Flush();
        store.SetInt("other", 1);
        // Changed without telling the store. The file can hold 7 only if the owner is asked before
        // the write.
        live = 7;

        switch (moment)
        {
            case "tick": host.Step(); break;
            case "pause": host.Runtime.Pause(true); break;
            case "quit": host.Runtime.Quit(); break;
        }

        Assert.Equal(7, new PrefStore(dir.File("prefs.json")).GetInt("counter"));
        Assert.Equal(1, handled);
        live = 9;
        host.Runtime.Pause(true);   // nothing pending in the store: the owners still catch up and it writes
        // The pause wrote 9 though no one had called the store since the last write, so a clean
        // store must still ask its owners.
        Assert.Equal(9, new PrefStore(dir.File("prefs.json")).GetInt("counter"));
    }

    [Fact]
    public void AFailingOwnerIsLoggedAndTheOthersStillWrite()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        var store = host.Runtime.Prefs;
        // The failing handler is added first. A plain multicast call would stop at its exception
        // and never reach the second one.
        store.BeforeWrite += () => throw new InvalidOperationException("broken owner");
        store.BeforeWrite += () => store.SetInt("kept", 3);
        // Nothing is set beforehand; the value to write comes from the second handler during the
        // flush, which itself must not throw.
        store.Flush();

        Assert.Equal(3, new PrefStore(dir.File("prefs.json")).GetInt("kept"));
        Assert.Equal(1, host.Logs.Count("broken owner", LogLevel.Error));
    }
}
