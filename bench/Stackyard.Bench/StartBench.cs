using Stackyard.Engine.Raylib;

namespace Stackyard.Bench;

/// <summary>
/// A window launch as a returning player makes it: the game's executable starts on a data folder played once
/// before (so no first-start question waits on screen), and the times are read from its log lines as they come
/// out: launch to the splash's first drawn frame, and the splash's activation of the game scene to the game
/// scene's first drawn frame. The splash's own time between the two (its logo, the remote configuration) is
/// the splash's. Needs a display (xvfb-run). Usage: start [runs] [path to Stackyard.dll or a native launcher];
/// runtime settings (DOTNET_TieredPGO=0 and the like) pass to the game through the environment.
/// </summary>
public static class StartBench
{
    const double Timeout = 60;

    public static int Run(string[] args)
    {
        var why = RaylibBackend.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"start bench: needs a display ({why}); run it under xvfb-run.");
            return 1;
        }
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 7;
        string? app = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        var dir = Directory.CreateTempSubdirectory("stackyard-start-");
        try
        {
            // The first start asks its question and plays a little; the measured ones start on that folder.
            using (var first = new LaunchedGame(app, new[] { "--autoplay", "--frames", "600", "--data-dir", dir.FullName }))
                if (first.WaitForExit(Timeout).Code != 0) { Console.Error.WriteLine($"start bench: the first start failed:\n{first.Output()}"); return 1; }

            var toSplash = new List<double>();
            var toGame = new List<double>();
            var launchToGame = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                using var game = new LaunchedGame(app, new[] { "--verbose", "--frames", "100000", "--data-dir", dir.FullName });
                double? splash = game.WaitFor("Scene 'Splash' first drawn.", Timeout);
                double? activated = game.WaitFor("[SPLASH] Activating scene", Timeout);
                double? shown = game.WaitFor("Scene 'Game' first drawn.", Timeout);
                game.Interrupt();
                game.WaitForExit(Timeout);
                if (splash == null || activated == null || shown == null)
                {
                    Console.Error.WriteLine($"start bench: run {i + 1} did not show the splash and then the game scene:\n{game.Output()}");
                    return 1;
                }
                toSplash.Add(splash.Value);
                toGame.Add(shown.Value - activated.Value);
                launchToGame.Add(shown.Value);
                Console.WriteLine($"run {i + 1}: splash drawn at {splash:F3} s, game scene let in at {activated:F3} s and drawn at {shown:F3} s");
            }
            var s = LaunchedGame.Spread(toSplash);
            var g = LaunchedGame.Spread(toGame);
            var l = LaunchedGame.Spread(launchToGame);
            Console.WriteLine($"launch to the game scene drawn: {l.Median:F2} s ({l.Low:F2}–{l.High:F2}), the splash's own time included");
            Console.WriteLine($"start: launch to splash drawn {s.Median:F3} s ({s.Low:F3}–{s.High:F3}), game scene let in to drawn {g.Median:F3} s ({g.Low:F3}–{g.High:F3}), median of {runs}");
            return 0;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
