/*
 * Checks the line StatsReport logs for each minute of run time, both when it comes and how it is
 * worded. The first test steps a headless host past three minutes and compares the echoed lines
 * with the log; the second calls the formatter directly with known numbers.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public sealed class StatsReportTests
{
    [Fact]
    public void Each_minute_of_run_time_logs_one_line_with_the_objects_and_frames_between_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadScene(_ =>
        {
            var parent = new SceneObject("Parent");
            new SceneObject("Child").Transform.SetParent(parent.Transform);
            new SceneObject("Hidden").SetActive(false);
        });
        var echoed = new List<string>();
        StatsReport.Start(host.Runtime, echoed.Add);

        // Stops just short of the first minute; the next half second takes the run to about 60.4
        // seconds, past the mark.
        host.StepSeconds(59.9f);
        Assert.Empty(echoed);
        host.StepSeconds(0.5f);
        Assert.Single(echoed);
        // Between two lines only the clock is compared.
        Assert.Equal(0, Allocations.Fewest(() => host.Step(60)));
        Assert.Single(echoed);
        // Two more minutes cross the marks at 2 and 3, which makes three lines in all.
        host.StepSeconds(2f * 60f);

        var lines = host.Logs.Entries.Where(e => e.Message.StartsWith("[STATS] ")).Select(e => e.Message).ToList();
        Assert.Equal(echoed, lines);
        Assert.Equal(3, lines.Count);
        // The three scene objects, hidden or not, and the report's own.
        Assert.Matches(@"^\[STATS\] 1\.0 min: 4 objects, \d+\.\d MB managed$", lines[0]);
        Assert.StartsWith("[STATS] 3.0 min: 4 objects, ", lines[2]);
    }

    /// <summary>
    /// A megabyte is 1,048,576 bytes here: 43,226,317 divided by that is 41.22, shown as 41.2,
    /// where a million would give 43.2. Minutes are rounded and not cut, so 0.99 reads 1.0.
    /// </summary>
    [Theory]
    [InlineData(12f, 1834, 43_226_317L, "[STATS] 12.0 min: 1834 objects, 41.2 MB managed")]
    [InlineData(0.99f, 0, 0L, "[STATS] 1.0 min: 0 objects, 0.0 MB managed")]
    public void The_line_reads_minutes_objects_and_megabytes(float minutes, int objects, long bytes, string line)
    {
        Assert.Equal(line, StatsReport.Line(minutes, objects, bytes));
    }
}
