using System.Text.Json;
using System.Text.RegularExpressions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// What a headless bot run that went to the end of the map shows: it ended by itself with exit code 0, well
/// before its frame limit, because the bot found nothing left on the map that gives a step; it printed
/// "progression: P money: M" with the step the bot saw last, and that step is saved. The map's last step is
/// the run's own: no number is fixed here.
/// </summary>
public static partial class FinishedRun
{
    [GeneratedRegex(@"^progression: (\d+) money: (-?\d+)$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();

    [GeneratedRegex(@"\[BOT\] [\d.,]+ s: the map is complete at progression (\d+)")]
    private static partial Regex CompleteLine();

    [GeneratedRegex(@"Ran (\d+) frames\.")]
    private static partial Regex RanLine();

    /// <summary>Checks the ended run and returns the map's last step as it printed it.</summary>
    public static int Check(GameProcess run, int frameLimit, string what)
    {
        var output = run.Output;
        var log = run.RunLog();
        string Tail() => $"\nits last bot lines:\n{BotLines(log, 15)}\nits last other log lines:\n{OtherLines(log, 12)}\noutput:\n{Last(output, 10)}";

        Assert.True(run.ExitCode == 0, $"{what} exited with {run.ExitCode}{Tail()}");
        var summary = SummaryLine().Match(output);
        Assert.True(summary.Success, $"{what} printed no progression line{Tail()}");
        int progression = int.Parse(summary.Groups[1].Value);
        var complete = CompleteLine().Match(log);
        Assert.True(complete.Success, $"{what} ended without the bot finding the map complete (at progression {progression}){Tail()}");
        Assert.Equal(progression, int.Parse(complete.Groups[1].Value));
        var ran = RanLine().Match(log);
        Assert.True(ran.Success && int.Parse(ran.Groups[1].Value) < frameLimit, $"{what} ran to its frame limit{Tail()}");
        Assert.Equal(progression, SavedProgression(run.PrefsPath));
        return progression;
    }

    /// <summary>The progression the data folder's save holds.</summary>
    public static int SavedProgression(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        var text = doc.RootElement.GetProperty("string").GetProperty("progressionData").GetString()!;
        using var record = JsonDocument.Parse(text);
        return record.RootElement.GetProperty("progression").GetInt32();
    }

    /// <summary>The last lines the bot wrote: what it was doing when a run went wrong.</summary>
    public static string BotLines(string log, int count) =>
        string.Join("\n", log.Split('\n').Where(l => l.Contains("[BOT]", StringComparison.Ordinal)).TakeLast(count));

    static string OtherLines(string log, int count) =>
        string.Join("\n", log.Split('\n').Where(l => !l.Contains("[BOT]", StringComparison.Ordinal) && !l.Contains("Sending ", StringComparison.Ordinal)).TakeLast(count));

    static string Last(string text, int count) => string.Join("\n", text.Split('\n').TakeLast(count));
}
