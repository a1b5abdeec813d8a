using System.Diagnostics;
using System.Text.Json;
using Stackyard.Engine.Data;

namespace Stackyard.Engine.Tests.Data;

/// <summary>
/// Kills a process that keeps rewriting a preference file at many random moments. After every kill the file
/// must hold one complete state, the last one the writer reported or the one it was writing, never a broken one.
/// </summary>
public class PrefsCrashTests
{
    const int Runs = 32;

    [Fact]
    public void KilledWriterLeavesTheOldOrTheNewFile()
    {
        var dir = Directory.CreateTempSubdirectory("stackyard-crash-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.json");
            var random = new Random(20261223);
            int previous = 0;
            for (int run = 0; run < Runs; run++)
            {
                int linesBeforeKill = random.Next(1, 12);
                int lastReported = RunAndKill(path, linesBeforeKill);

                int state = ReadState(path, run);
                Assert.True(state >= previous, $"run {run}: the file went back from state {previous} to {state}");
                Assert.True(state == lastReported || state == lastReported + 1,
                    $"run {run}: the file holds state {state}, but the writer last reported {lastReported}");
                previous = state;
            }
            Assert.True(previous >= Runs, "every run should add at least one state");

            var store = new PrefStore(path);
            Assert.Equal(previous, store.GetInt("counter"));
            Assert.Empty(Directory.GetFiles(dir.FullName, "*.corrupt-*"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Starts the writer, waits for its n-th reported state, kills it; the last state it reported.</summary>
    static int RunAndKill(string path, int lines)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsCrashWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        int last = -1;
        for (int i = 0; i < lines; i++)
        {
            var line = process.StandardOutput.ReadLine();
            if (line == null)
            {
                process.WaitForExit();
                Assert.Fail($"the writer stopped early: {process.StandardError.ReadToEnd()}");
            }
            last = int.Parse(line);
        }
        process.Kill(entireProcessTree: true);
        // Whatever it managed to report before dying is still in the pipe.
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            if (int.TryParse(line, out var n)) last = n;
        process.WaitForExit();
        return last;
    }

    /// <summary>Checks that the file is one whole, consistent state and returns its number.</summary>
    static int ReadState(string path, int run)
    {
        var text = File.ReadAllText(path);
        Assert.False(string.IsNullOrWhiteSpace(text), $"run {run}: the file is empty");
        using var doc = JsonDocument.Parse(text);
        var ints = doc.RootElement.GetProperty("int");
        int n = ints.GetProperty("counter").GetInt32();
        for (int k = 0; k < 20; k++) Assert.Equal(n + k, ints.GetProperty("k" + k).GetInt32());
        Assert.Equal(n * 0.5f, doc.RootElement.GetProperty("float").GetProperty("half").GetSingle());
        var s = doc.RootElement.GetProperty("string").GetProperty("text").GetString()!;
        Assert.StartsWith($"value-{n}-", s);
        Assert.Equal(64 * 1024 + $"value-{n}-".Length, s.Length);
        return n;
    }
}
