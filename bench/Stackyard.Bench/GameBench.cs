using System.Diagnostics;
using Stackyard.Engine.Hosting;
using Stackyard.Game;
using Stackyard.Autoplay;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;

namespace Stackyard.Bench;

/// <summary>
/// The whole game on its real map, played by the bot from an empty data folder, headless with fixed 1/60 s
/// frames, pinned to one core. After the start (first scene, game scene, a few seconds of play) it measures every
/// frame: the game's components, physics, routines, tweens and the bot together. Usage: game [frames].
/// </summary>
public static class GameBench
{
    const int Seed = 7;
    const int WarmupFrames = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 30_000;
        PinToOneCore();
        var dir = DataFolder();
        try
        {
            using var host = new HeadlessHost(seed: Seed, dataDirectory: dir.FullName);
            var runtime = host.Runtime;
            GameSetup.RegisterScenes(runtime);
            host.LoadScene(0);
            var bot = AutoplayRun.Start(runtime, Seed);
            bot.logErrands = false;
            host.Step(WarmupFrames);
            if (GameManager.Instance == null || bot.Senses.Player == null)
            {
                Console.Error.WriteLine("game bench: the game scene did not start with a player; nothing to measure.");
                return 1;
            }

            // The splash's warm-up compiles the fight's code on a thread of its own; a player's machine has a core
            // for it, the bench's one core would share it with the measured frames.
            runtime.WarmedUp.Wait();
            using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
            if (sampler != null) sampler.On = true;
            GC.Collect();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            var process = Process.GetCurrentProcess();
            var cpu = process.TotalProcessorTime;
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

            var sites = runtime.FindObjectsOfType<ContructionSite>(includeInactive: true);
            int built = sites.Count(s => s.Constructed);
            double ms = watch.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"frames: {frames} ({frames / 60f / 60f:F1} simulated minutes after {WarmupFrames} to start), "
                + $"sites built: {built} of {sites.Count}, {AutoplayRun.Summary()}");
            Console.WriteLine($"objects: {runtime.AllObjects(includeInactive: true).Count()}, colliders: {runtime.Physics.ColliderCount}, "
                + $"gen0 collections: {GC.CollectionCount(0) - gen0}, bot stuck {bot.Walker.StuckCount} times");
            sampler?.Print();
            // The processor time beside the wall time: on a shared machine the wall time also holds the time the
            // core was given to others, which the processor time leaves out.
            Console.WriteLine($"game: {ms:F3} ms/frame, {allocated / frames} B/frame allocated (processor time {cpuMs:F3} ms/frame)");
            runtime.Quit();
            return 0;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    // The store flushes its file to the disk twice a second of game time, a hundred times a second at this pace:
    // on a shared machine the disk's flush waits for everyone's writes and came to between a third and half of a
    // frame. The folder is in memory where the machine has a memory folder, so the figure is the game's own work
    // (the file is still written, through the same calls); BENCH_DISK=1 keeps it on the disk.
    static DirectoryInfo DataFolder()
    {
        const string memory = "/dev/shm";
        if (Environment.GetEnvironmentVariable("BENCH_DISK") != "1" && Directory.Exists(memory))
        {
            try
            {
                var dir = Directory.CreateDirectory(Path.Combine(memory, $"stackyard-bench-{Environment.ProcessId}"));
                Console.WriteLine($"game bench: the data folder is in memory ({dir.FullName}); BENCH_DISK=1 puts it on the disk.");
                return dir;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return Directory.CreateTempSubdirectory("stackyard-bench-");
    }

    // The target is one core: the collector's helpers and the game share it. It is the first core the process
    // may run on, so `taskset -c N` chooses it when several benches share a machine.
    internal static void PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows())
        {
            Console.WriteLine("game bench: this system cannot pin a process to one core; running unpinned.");
            return;
        }
        try
        {
            var process = Process.GetCurrentProcess();
            long allowed = (long)process.ProcessorAffinity;
            process.ProcessorAffinity = (nint)(allowed & -allowed);
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"game bench: cannot pin to one core ({ex.Message}); running unpinned.");
        }
    }
}
