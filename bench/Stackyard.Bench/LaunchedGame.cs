using System.Diagnostics;

namespace Stackyard.Bench;

/// <summary>
/// The game as a process of its own, launched from the executable built beside this bench (or another one,
/// such as a published copy), its standard output read line by line as it comes, each line with the time since
/// the launch; the launch-time benches wait for the lines they time.
/// </summary>
internal sealed class LaunchedGame : IDisposable
{
    readonly Process _process;
    readonly Stopwatch _clock;
    readonly List<(double Seconds, string Line)> _lines = new();

    /// <param name="app">Stackyard.dll (run through dotnet) or a native launcher; null: the one beside the bench.</param>
    public LaunchedGame(string? app, IEnumerable<string> args)
    {
        app ??= Path.Combine(AppContext.BaseDirectory, "Stackyard.dll");
        bool dll = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" : app)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) { start.ArgumentList.Add("exec"); start.ArgumentList.Add(app); }
        foreach (var a in args) start.ArgumentList.Add(a);
        _clock = Stopwatch.StartNew();
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add((_clock.Elapsed.TotalSeconds, e.Data)); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lines) _lines.Add((_clock.Elapsed.TotalSeconds, e.Data)); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    /// <summary>Seconds from the launch to the first line holding <paramref name="text"/>, or null once the process ended or the time ran out.</summary>
    public double? WaitFor(string text, double timeoutSeconds)
    {
        while (_clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            lock (_lines)
                foreach (var (at, line) in _lines)
                    if (line.Contains(text, StringComparison.Ordinal)) return at;
            if (_process.HasExited && _clock.Elapsed.TotalSeconds > 0) { _process.WaitForExit(); if (Seen(text) is { } at) return at; return null; }
            Thread.Sleep(2);
        }
        return null;
    }

    double? Seen(string text)
    {
        lock (_lines)
            foreach (var (at, line) in _lines)
                if (line.Contains(text, StringComparison.Ordinal)) return at;
        return null;
    }

    /// <summary>Seconds from the launch to the exit, and the exit code.</summary>
    public (double Seconds, int Code) WaitForExit(double timeoutSeconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds))) { _process.Kill(entireProcessTree: true); _process.WaitForExit(); }
        _process.WaitForExit();
        return (_clock.Elapsed.TotalSeconds, _process.ExitCode);
    }

    /// <summary>Asks the game to quit as Ctrl-C would; it ends after the current frame and saves.</summary>
    public void Interrupt()
    {
        if (_process.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-INT {_process.Id}") { UseShellExecute = false });
        kill?.WaitForExit();
    }

    public string Output()
    {
        lock (_lines) return string.Join("\n", _lines.Select(l => l.Line));
    }

    public void Dispose()
    {
        if (!_process.HasExited) { try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
        _process.Dispose();
    }

    /// <summary>The median of the figures, and the lowest and highest.</summary>
    public static (double Median, double Low, double High) Spread(IReadOnlyList<double> figures)
    {
        var sorted = figures.OrderBy(x => x).ToArray();
        int n = sorted.Length;
        double median = n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        return (median, n == 0 ? 0 : sorted[0], n == 0 ? 0 : sorted[^1]);
    }
}
