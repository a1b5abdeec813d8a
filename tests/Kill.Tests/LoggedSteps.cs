using System.Globalization;
using System.Text.RegularExpressions;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The progression steps a killed run's log shows, dated by the bot's own clock: the log file is written line
/// by line, so what it holds at a kill is what happened up to then. A step line has no time of its own; the
/// first bot line after it ("[BOT] 123.4 s: ...") bounds it from above, and the last bot line bounds the kill
/// from below. A step whose bound lies more than a given number of game seconds before the last bot line was
/// certainly reached that long before the kill. (The bot's clock stands still while an ad is shown, so the
/// bound is only ever short of the game's own time.)
/// </summary>
public static partial class LoggedSteps
{
    [GeneratedRegex(@"\[PROGRESSION\] Step (\d+) reached\.")]
    private static partial Regex StepLine();

    [GeneratedRegex(@"\[BOT\] (\d+\.\d+) s:")]
    private static partial Regex BotClock();

    /// <summary>The highest step reached at least <paramref name="seconds"/> before the run's last bot line (0: none).</summary>
    public static int OlderThan(string log, float seconds)
    {
        var dated = new List<(int Step, float Before)>();
        var waiting = new List<int>();
        float last = float.NaN;
        foreach (var line in log.Split('\n'))
        {
            var step = StepLine().Match(line);
            if (step.Success)
            {
                waiting.Add(int.Parse(step.Groups[1].Value));
                continue;
            }
            var clock = BotClock().Match(line);
            if (!clock.Success) continue;
            last = float.Parse(clock.Groups[1].Value, CultureInfo.InvariantCulture);
            foreach (int s in waiting) dated.Add((s, last));
            waiting.Clear();
        }
        int oldest = 0;
        foreach (var (s, before) in dated)
            if (last - before > seconds) oldest = Math.Max(oldest, s);
        return oldest;
    }
}
