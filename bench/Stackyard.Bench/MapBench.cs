namespace Stackyard.Bench;

/// <summary>
/// The whole map as a player of the headless build plays it: the game's executable with `--headless --autoplay`
/// on an empty data folder, timed on the wall clock from the launch to the bot's "the map is complete" line and
/// to the exit. Unpinned, as the game runs. Usage: map [runs] [seed] [path to Stackyard.dll or a native launcher].
/// </summary>
public static class MapBench
{
    const double Timeout = 300;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 3;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        string? app = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        var complete = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var dir = Directory.CreateTempSubdirectory("stackyard-map-");
            try
            {
                using var game = new LaunchedGame(app, new[] { "--headless", "--autoplay", "--verbose", "--seed", seed.ToString(), "--frames", "1080000", "--data-dir", dir.FullName });
                double? done = game.WaitFor("the map is complete at progression", Timeout);
                var (exit, code) = game.WaitForExit(Timeout);
                if (done == null || code != 0)
                {
                    Console.Error.WriteLine($"map bench: run {i + 1} did not complete the map (exit {code}):\n{string.Join("\n", game.Output().Split('\n').TakeLast(20))}");
                    return 1;
                }
                complete.Add(done.Value);
                Console.WriteLine($"run {i + 1}: the map complete at {done:F2} s, exit at {exit:F2} s");
            }
            finally
            {
                try { dir.Delete(recursive: true); } catch (IOException) { }
            }
        }
        var (median, low, high) = LaunchedGame.Spread(complete);
        Console.WriteLine($"map: launch to the map complete {median:F2} s ({low:F2}–{high:F2}), seed {seed}, median of {runs}");
        return 0;
    }
}
