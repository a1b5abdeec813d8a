using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Stackyard.Kill.Tests;

/// <summary>
/// The game's executable run as a player's machine runs it: a child process on a data folder, its standard
/// output kept, its log read from where this run began.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>Ample for a bot run of the whole map: five hours of play.</summary>
    public const int MapFrames = 1_080_000;

    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly long _logStart;

    GameProcess(string dataDirectory, string[] args)
    {
        DataDirectory = dataDirectory;
        _logStart = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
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
        start.ArgumentList.Add(dataDirectory);
        _process = Process.Start(start)!;
        // Drained as it comes, so a chatty run never blocks on a full pipe.
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDirectory { get; }
    public string LogPath => Path.Combine(DataDirectory, "stackyard.log");
    public string PrefsPath => Path.Combine(DataDirectory, "prefs.json");
    public int ExitCode => _process.ExitCode;

    /// <summary>Standard output and error so far, in the order they came.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static GameProcess Start(string dataDirectory, params string[] args) => new(dataDirectory, args);

    /// <summary>A headless bot run with the given seed, to the end of the map or the frame limit.</summary>
    public static GameProcess Bot(string dataDirectory, int seed, int frames = MapFrames, params string[] more) =>
        new(dataDirectory, new[] { "--headless", "--autoplay", "--seed", seed.ToString(), "--frames", frames.ToString() }.Concat(more).ToArray());

    /// <summary>Waits for the run to end; false (the run killed) when it takes longer than the limit.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            return false;
        }
        _process.WaitForExit();   // the last of the output is in
        return true;
    }

    /// <summary>
    /// Kills the run the given time after its game scene has loaded (so a slow start on a busy machine does not
    /// eat the time the bot plays); false when it had ended on its own.
    /// </summary>
    public bool KillAfterGameScene(int milliseconds)
    {
        var started = Stopwatch.StartNew();
        while (!RunLog().Contains("Scene 'Game' loaded.", StringComparison.Ordinal))
        {
            if (_process.WaitForExit(10)) return false;
            if (started.Elapsed > TimeSpan.FromSeconds(30)) break;   // no such line: count from here
        }
        if (_process.WaitForExit(milliseconds)) return false;
        Kill();
        return true;
    }

    /// <summary>
    /// Waits until this run's log holds <paramref name="text"/>; false when the run ended first or the limit
    /// passed.
    /// </summary>
    public bool WaitForLog(string text, TimeSpan limit)
    {
        var started = Stopwatch.StartNew();
        while (!RunLog().Contains(text, StringComparison.Ordinal))
        {
            if (_process.WaitForExit(10) || started.Elapsed > limit) return RunLog().Contains(text, StringComparison.Ordinal);
        }
        return true;
    }

    /// <summary>Asks the run to quit as a player's desktop does (SIGTERM): the game's own quit path runs.</summary>
    public void Terminate()
    {
        if (!HasExited()) SendSignal(_process.Id, SigTerm);
    }

    const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    /// <summary>Kills the run as soon as the condition holds (asked every few milliseconds); false when it ended first or the limit passed.</summary>
    public bool KillWhen(Func<bool> condition, TimeSpan limit)
    {
        var started = Stopwatch.StartNew();
        while (started.Elapsed < limit)
        {
            if (condition())
            {
                Kill();
                return true;
            }
            if (_process.WaitForExit(5)) return false;
        }
        Kill();
        return false;
    }

    /// <summary>What this run has written to the log (the whole file when it was started afresh meanwhile).</summary>
    public string RunLog()
    {
        if (!File.Exists(LogPath)) return "";
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A log grown past its limit is moved aside when a run opens it: this run's lines are all in the new one.
        stream.Seek(stream.Length >= _logStart ? _logStart : 0, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        if (!HasExited()) Kill();
        _process.Dispose();
    }

    void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    bool HasExited()
    {
        try { return _process.HasExited; }
        catch (InvalidOperationException) { return true; }
    }

    void Keep(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }
}
