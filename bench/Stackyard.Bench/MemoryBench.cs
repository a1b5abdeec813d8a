using System.Diagnostics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Raylib;

namespace Stackyard.Bench;

/// <summary>
/// The window's resident memory through a long stay at the war: the bot first finishes the map headless, then
/// the window opens that save with the player and the soldiers by the waves sector's spawner (as the map
/// render bench does) and the waves come and are fought for the given minutes of game time, drawn at fixed
/// 1/60 s frames as fast as they go. Once a minute of game time and at the end it prints the resident memory
/// broken down: the managed heap (committed), the window's textures and meshes (views, sprite atlas, merged
/// meshes, each counted here and in the driver) and the rest (the GL driver with its shader code, the runtime
/// and its compiled code). Needs a display (xvfb-run). Usage: memory [minutes].
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        var why = RaylibBackend.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"memory bench: needs a display ({why}); run it under xvfb-run.");
            return 1;
        }
        int minutes = args.Length > 0 && int.TryParse(args[0], out var m) && m > 0 ? m : 10;
        using var map = new RenderMapScene();
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"the bot played the map headless: {map.PlayToTheEnd()}, {clock.Elapsed.TotalSeconds:0} s");
        using var runtime = map.MakeRuntime();
        runtime.MakeCurrent();
        using var window = new RaylibBackend();
        window.Open(runtime);
        RenderMapScene.Open(runtime, window);
        var first = Sample(window);
        Console.WriteLine($"at the war: {first}");
        var lines = new List<(double Rss, string Line)>();
        clock.Restart();
        int returns = 0;
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < 60 * 60; f += 30)
            {
                GameLoop.Frames(runtime, window, 30, 1f / 60f);
                RenderMapScene.CloseFinishedAd(runtime);
                // A fallen player starts again in town, with the scene opened anew; the bench goes back to the war.
                if (!RenderMapScene.AtTheWar(runtime)) { RenderMapScene.ToTheWar(runtime, window); returns++; }
            }
            var line = Sample(window) + $", back to the war {returns} times";
            lines.Add((Rss(), line));
            Console.WriteLine($"{minute} min ({clock.Elapsed.TotalSeconds:0} s): {line}; {RenderMapScene.InView(runtime)}");
        }
        double low = lines.Min(l => l.Rss), high = lines.Max(l => l.Rss);
        Console.WriteLine($"resident memory over the {minutes} minutes: {low / Mb:0}–{high / Mb:0} MB");
        if (OperatingSystem.IsLinux()) Console.WriteLine("resident by mapping: " + string.Join(", ", ByMapping().Take(10).Select(p => $"{p.Name} {p.Bytes / Mb:0.0} MB")));
        Console.WriteLine($"memory: {lines[^1].Line} after {minutes} min at the war");
        runtime.Quit();
        return 0;
    }

    const double Mb = 1024 * 1024;

    static string Sample(RaylibBackend window)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double rss = Rss();
        var info = GC.GetGCMemoryInfo();
        double managed = info.TotalCommittedBytes;
        double textures = window.TextureAndMeshBytes;
        return $"{rss / Mb:0} MB resident: managed heap {managed / Mb:0.0} MB committed ({info.HeapSizeBytes / Mb:0.0} MB in use), textures and meshes {textures / Mb:0.0} MB, "
            + $"GL driver, runtime and code {(rss - managed - textures) / Mb:0} MB";
    }

    /// <summary>The resident bytes of each mapped file (the GL driver's libraries among them) and of the anonymous memory, largest first.</summary>
    static IEnumerable<(string Name, double Bytes)> ByMapping()
    {
        var sums = new Dictionary<string, double>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
                name = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "anonymous";
            else if (parts.Length >= 2 && parts[0] == "Rss:")
                sums[name] = sums.GetValueOrDefault(name) + double.Parse(parts[1]) * 1024;
        }
        return sums.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value));
    }

    /// <summary>The resident set of this process, from the kernel.</summary>
    static double Rss()
    {
        if (!OperatingSystem.IsLinux()) return Process.GetCurrentProcess().WorkingSet64;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
        return 0;
    }
}
