/*
 * Runs FileLogSink and LineFile against a fake disk whose free room and ability to cut can be
 * changed in mid-test. The rule under test is that a file holds whole lines: an append that does
 * not fit is cut back, a half line that stays is closed off before the next one, and a torn end is
 * removed on opening. The sink tests write through Write and read back through LogLines; the last
 * two tests call LineFile directly on a stream.
 */
using System.Text;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tests.Support;

namespace Stackyard.Engine.Tests.Core;

/// <summary>The log and the services' line files on a full disk: no half line, and writing resumes by itself.</summary>
public sealed class LineFileTests : IDisposable
{
    // The sink makes the folder and looks at the real file's size; the lines go to the fake disk.
    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("stackyard-lines-");
    /// <summary>
    /// Room is the number of bytes that still fit, and null lifts the limit.
    /// </summary>
    readonly FakeDisk _disk = new();

    public void Dispose() => _folder.Delete(recursive: true);

    string LogPath => Path.Combine(_folder.FullName, "stackyard.log");

    /// <summary>
    /// Text that ends with a line feed splits into one more entry than it has lines, the last one
    /// empty.
    /// </summary>
    string[] LogLines() => _disk.Text(LogPath).Split('\n');

    static void Write(FileLogSink sink, string message) => sink.Write(new LogEntry(LogLevel.Info, message));

    [Fact]
    public void A_full_disk_drops_whole_log_lines_and_the_log_goes_on_once_there_is_room()
    {
        using var sink = new FileLogSink(LogPath, _disk.Open);
        Write(sink, "first");
        _disk.Room = 10;   // part of the next line fits

        Write(sink, "second");
        Write(sink, "third");
        Assert.EndsWith(" first\n", _disk.Text(LogPath));   // nothing torn left behind
        _disk.Room = null;
        Write(sink, "fourth");

        var lines = LogLines();
        Assert.Equal(4, lines.Length);   // three lines and the empty rest after the last line feed
        Assert.EndsWith(" first", lines[0]);
        // The two are "second" and "third". The count goes in ahead of "fourth", so the gap stands
        // where the lines are missing.
        Assert.EndsWith(" warning: 2 log line(s) could not be written for want of room and are missing here.", lines[1]);
        Assert.EndsWith(" fourth", lines[2]);
        Assert.Equal("", lines[3]);
    }

    [Fact]
    public void A_half_line_that_could_not_be_cut_is_mended_before_the_next_line()
    {
        using var sink = new FileLogSink(LogPath, _disk.Open);
        Write(sink, "first");
        _disk.Room = 10;
        // With cutting refused as well, the part of "second" that fitted has to stay in the file.
        _disk.CutFails = true;
        Write(sink, "second");
        Assert.False(_disk.Text(LogPath).EndsWith('\n'));

        _disk.Room = null;
        _disk.CutFails = false;
        Write(sink, "third");

        var lines = LogLines();
        // The entries are "first", the torn line, "third" and the empty rest. What matters is that
        // "third" starts on a line of its own.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" first", lines[0]);
        Assert.EndsWith(" third", lines[2]);
    }

    [Theory]
    [InlineData("one\ntwo\nhalf a li", "one\ntwo\n")]
    [InlineData("one\ntwo\n", "one\ntwo\n")]
    [InlineData("no line feed at all", "")]
    [InlineData("", "")]
    public void A_torn_end_left_by_a_crash_is_cut_when_the_log_is_opened(string before, string after)
    {
        _disk.Put(LogPath, before);

        // Nothing is written, so opening and closing alone must do the cut.
        using (new FileLogSink(LogPath, _disk.Open)) { }

        Assert.Equal(after, _disk.Text(LogPath));
    }

    [Fact]
    public void A_torn_end_longer_than_one_read_is_found()
    {
        var text = "kept\n" + new string('x', 10_000);
        using var stream = new MemoryStream();
        stream.Write(Encoding.UTF8.GetBytes(text));

        // The result is the number of bytes cut: 10,005 go in, and the 5 up to and including the
        // line feed stay.
        Assert.Equal(10_000, LineFile.MendTornEnd(stream));
        Assert.Equal("kept\n", Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void An_append_that_does_not_fit_is_cut_back_and_says_why()
    {
        using var stream = _disk.Open("stats.jsonl");
        Assert.True(LineFile.TryAppend(stream, "{\"id\":\"a\"}\n"u8, out _, out _));
        // The next record is 11 bytes long, so 4 of them fit and have to be taken back.
        _disk.Room = 4;

        Assert.False(LineFile.TryAppend(stream, "{\"id\":\"b\"}\n"u8, out var problem, out bool torn));

        // Torn is false because the cut worked; the problem text is still reported.
        Assert.Equal(("No space left on device", false), (problem, torn));
        Assert.Equal("{\"id\":\"a\"}\n", _disk.Text("stats.jsonl"));
    }
}
