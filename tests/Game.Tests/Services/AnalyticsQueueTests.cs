/*
 * Checks that the collector's queue keeps its events, their order and their sequence numbers
 * across restarts, a cut-off last line, a full queue and the trimming of its file. Disposing a
 * queue and calling Open on the same folder plays the part of a restart. Events leave by TryPeek
 * followed by Accepted, and numbering continues over reopenings.
 */
using System.Text;
using Tarn.Analytics;

namespace Stackyard.Game.Tests.Services;

/// <summary>The collector's queue on disk, reopened as a start after a kill reopens it.</summary>
public sealed class AnalyticsQueueTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, since xUnit creates the class anew each time; otherwise events
    /// left by one test would show up as pending in another.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-otlp-queue-");

    public void Dispose() => _dir.Delete(recursive: true);

    static readonly KeyValuePair<string, string>[] NoParameters = Array.Empty<KeyValuePair<string, string>>();

    /// <summary>
    /// The value contains quotes, so reading it back also proves that the queue escapes its text
    /// properly.
    /// </summary>
    void Add(AnalyticsQueue queue, params string[] ids)
    {
        foreach (var id in ids) Assert.True(queue.Add(DateTime.UtcNow, id, new[] { new KeyValuePair<string, string>("k", id + " \"q\"") }, out _));
    }

    /// <summary>
    /// Drains the queue. TryPeek does not remove the event, so without Accepted the loop would see
    /// the same one forever.
    /// </summary>
    static List<string> Pending(AnalyticsQueue queue)
    {
        var ids = new List<string>();
        while (queue.TryPeek(out var e)) { ids.Add($"{e.Seq}:{e.Id}"); queue.Accepted(e.Seq); }
        return ids;
    }

    [Fact]
    public void A_line_cut_short_by_a_kill_is_dropped_and_the_next_event_reads_whole()
    {
        using (var queue = AnalyticsQueue.Open(_dir.FullName))
        {
            Add(queue, "a", "b", "c");
            queue.Accepted(1);
        }
        // Half a record without a line end, as a kill during a write leaves it. It is not counted
        // as pending, and its number 4 goes to the next event added.
        File.AppendAllText(Path.Combine(_dir.FullName, AnalyticsQueue.QueueFile), "{\"seq\":4,\"time\":\"2026-01", Encoding.UTF8);

        using (var queue = AnalyticsQueue.Open(_dir.FullName))
        {
            Assert.Equal(2, queue.PendingCount);
            Add(queue, "d");
        }
        using (var queue = AnalyticsQueue.Open(_dir.FullName))
        {
            Assert.True(queue.TryPeek(out var first));
            Assert.Equal("b \"q\"", first.Parameters.Single().Value);
            Assert.Equal(new[] { "2:b", "3:c", "4:d" }, Pending(queue));
        }
        // Everything taken: a later start has nothing to send, and numbers go on.
        using (var queue = AnalyticsQueue.Open(_dir.FullName))
        {
            Assert.Equal(0, queue.PendingCount);
            Add(queue, "e");
            Assert.Equal(new[] { "5:e" }, Pending(queue));
        }
    }

    [Fact]
    public void A_full_queue_refuses_new_events_and_keeps_the_old_in_order()
    {
        using var queue = AnalyticsQueue.Open(_dir.FullName, capacity: 2);
        Add(queue, "a", "b");
        // A refused event uses up no number: once a and b are taken, d gets 3.
        Assert.False(queue.Add(DateTime.UtcNow, "c", NoParameters, out _));
        Assert.Equal(1, queue.Dropped);
        Assert.Equal(new[] { "1:a", "2:b" }, Pending(queue));
        Add(queue, "d");
        Assert.Equal(new[] { "3:d" }, Pending(queue));
    }

    [Fact]
    public void Accepted_lines_are_cut_from_the_file_and_the_rest_survives_a_restart()
    {
        using (var queue = AnalyticsQueue.Open(_dir.FullName))
        {
            queue.CompactAfter = 8;
            for (int i = 0; i < 12; i++) Add(queue, "e" + i);
            // Events e0 to e11 have the numbers 1 to 12. Reaching 8 accepted cuts the file, and
            // the ninth stays in it as a line although it is accepted; the reopened queue must
            // still begin at 10.
            for (int i = 1; i <= 9; i++) queue.Accepted(i);
        }
        var lines = File.ReadAllLines(Path.Combine(_dir.FullName, AnalyticsQueue.QueueFile));
        Assert.Equal(4, lines.Length);   // cut at 8 accepted: the 9th and the three still to go
        using var again = AnalyticsQueue.Open(_dir.FullName);
        Assert.Equal(new[] { "10:e9", "11:e10", "12:e11" }, Pending(again));
    }
}
