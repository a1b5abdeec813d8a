using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Stackyard.Bench;

/// <summary>
/// A soak of the game as it ships: the executable (built beside this bench) plays the map to its end with the
/// bot, then, on the same data folder, the given minutes more with `--keep-playing --stats`, the map complete
/// from its first frame. It fails on an error or exception in the log, on a run that does not end as it
/// should, and on growth: the last quarter's highest object count and managed memory must stay within a small
/// margin of the second quarter's. Prints a line per quarter and the figure last. Usage: soak [minutes] [seed].
/// </summary>
public static partial class SoakBench
{
    const int StartFrames = 10 * 60;

    [GeneratedRegex(@"\[STATS\] ([\d.]+) min: (\d+) objects, ([\d.]+) MB managed")]
    private static partial Regex StatsLine();

    [GeneratedRegex(@"^progression: (\d+) money: (-?\d+)$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();

    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out var m) && m >= 8 ? m : 60;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        var dir = Directory.CreateTempSubdirectory("stackyard-soak-");
        try
        {
            var clock = Stopwatch.StartNew();
            var (endCode, endOut) = Play(dir.FullName, "--headless", "--autoplay", "--seed", seed.ToString(), "--frames", "1080000");
            var end = SummaryLine().Match(endOut);
            if (endCode != 0 || !end.Success || !Log(dir.FullName).Contains("the map is complete at progression", StringComparison.Ordinal))
                return Fail($"the run to the end of the map did not finish it (exit {endCode}):\n{endOut}");
            var toTheEnd = clock.Elapsed;

            int logFrom = Log(dir.FullName).Length;
            int frames = minutes * 60 * 60 + StartFrames;
            var (code, output) = Play(dir.FullName, "--headless", "--autoplay", "--keep-playing", "--stats", "--seed", (seed + 1).ToString(), "--frames", frames.ToString());
            var past = Log(dir.FullName)[logFrom..];
            var after = SummaryLine().Match(output);
            if (code != 0 || !after.Success) return Fail($"the soak exited with {code}:\n{output}");
            var bad = past.Split('\n').Where(l => l.Contains("error:", StringComparison.Ordinal) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)).Take(10).ToList();
            if (bad.Count > 0) return Fail($"the soak's log holds errors:\n{string.Join("\n", bad)}");
            if (!past.Contains("the map is complete at progression", StringComparison.Ordinal)) return Fail("the bot did not find the finished map complete");

            var stats = StatsLine().Matches(past)
                .Select(x => (Objects: int.Parse(x.Groups[2].Value), MB: double.Parse(x.Groups[3].Value, CultureInfo.InvariantCulture)))
                .Take(minutes).ToList();
            if (stats.Count < minutes) return Fail($"only {stats.Count} minutes of stats past the end of the map");
            int quarter = minutes / 4;
            var quarters = Enumerable.Range(0, 4).Select(q => stats.Skip(q * quarter).Take(q == 3 ? minutes - 3 * quarter : quarter).ToList()).ToList();
            for (int q = 0; q < 4; q++)
                Console.WriteLine($"quarter {q + 1}: {quarters[q].Min(x => x.Objects)}–{quarters[q].Max(x => x.Objects)} objects, "
                    + $"{quarters[q].Min(x => x.MB):0.0}–{quarters[q].Max(x => x.MB):0.0} MB managed");
            int objects = quarters[1].Max(x => x.Objects), objectsLate = quarters[3].Max(x => x.Objects);
            double mb = quarters[1].Max(x => x.MB), mbLate = quarters[3].Max(x => x.MB);
            int moneyBefore = int.Parse(end.Groups[2].Value), moneyAfter = int.Parse(after.Groups[2].Value);
            Console.WriteLine($"to the end of the map (step {end.Groups[1].Value}) in {toTheEnd.TotalSeconds:0} s, {minutes} minutes past it in {(clock.Elapsed - toTheEnd).TotalSeconds:0} s; money {moneyBefore} -> {moneyAfter}");
            if (objectsLate > objects * 1.05 + 20) return Fail($"objects grow: at most {objects} in the second quarter, {objectsLate} in the last");
            if (mbLate > mb * 1.10 + 1.0) return Fail($"managed memory grows: at most {mb:0.0} MB in the second quarter, {mbLate:0.0} MB in the last");
            if (moneyAfter <= moneyBefore) return Fail("the bot earned nothing past the end of the map");
            Console.WriteLine($"soak: {minutes} min past the end, last quarter at most {objectsLate} objects and {mbLate:0.0} MB "
                + $"(second quarter {objects} and {mb:0.0} MB), no error in the log");
            return 0;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine($"soak: {why}");
        return 1;
    }

    static string Log(string dir)
    {
        var path = Path.Combine(dir, "stackyard.log");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Runs the game's executable on the folder to its end; its exit code and standard output.</summary>
    static (int Code, string Output) Play(string dir, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stackyard.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }
}
