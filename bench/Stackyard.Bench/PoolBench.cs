using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Bench;

/// <summary>
/// The template pool under load: each frame 1 000 of the game's black items (a resource, a trigger and a
/// model each) are taken from their pool and placed, one frame runs with them in the world, and all are given
/// back (they go back to the pool at the end of the next frame). The figure is the whole cycle per frame:
/// taking, the frame (which enables and files them and puts the last batch back) and giving back; the
/// allocation is over everything, measured after a warm-up. Usage: pool [frames].
/// </summary>
public static class PoolBench
{
    const int PerFrame = 1_000;
    const int Warmup = 120;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
        // The item's components are the game's; content finds types among the loaded assemblies.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Stackyard.Game.Resources.Resource).TypeHandle);
        using var host = new HeadlessHost();
        host.LoadScene(_ => { }, "PoolBench");
        var template = host.Runtime.Assets.Load<Template>("Items/BlackItem");
        if (template == null)
        {
            Console.Error.WriteLine("pool bench: the game content has no 'Items/BlackItem' template.");
            foreach (var line in host.Logs.Entries) Console.Error.WriteLine(line.Message);
            return 1;
        }
        var taken = new List<SceneObject>(PerFrame);
        var made = MadeAndDestroyed(host, template, taken, frames);
        for (int i = 0; i < Warmup; i++) Cycle(host, template, taken);

        long take = 0, step = 0, give = 0;
        var watch = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Cycle(host, template, taken, watch, ref take, ref step, ref give);
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine($"objects per frame {PerFrame}, made {template.Pool.MadeCount}, idle {template.Pool.IdleCount}, frames {frames}; "
            + $"take {us(take):F0} us, frame {us(step):F0} us, give {us(give):F0} us");
        Console.WriteLine($"made and destroyed instead: {made.Us:F0} us/frame, {made.Bytes} B/frame");
        Console.WriteLine($"pool: {total.Elapsed.TotalMilliseconds * 1000 / frames:F0} us/frame, {bytes / frames} B/frame");
        return 0;
    }

    /// <summary>The same cycle without the pool, for comparison: each frame 1 000 copies made and destroyed.</summary>
    static (double Us, long Bytes) MadeAndDestroyed(HeadlessHost host, Template template, List<SceneObject> made, int frames)
    {
        void Once()
        {
            for (int i = 0; i < PerFrame; i++)
                made.Add(template.Instantiate(new Vector3(i % 40 * 1.5f, 0f, i / 40 * 1.5f), Quaternion.Identity)!);
            host.Step();
            for (int i = 0; i < made.Count; i++) SceneObject.Destroy(made[i]);
            made.Clear();
        }
        for (int i = 0; i < Warmup; i++) Once();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Once();
        watch.Stop();
        host.Step();
        return (watch.Elapsed.TotalMilliseconds * 1000 / frames, (GC.GetAllocatedBytesForCurrentThread() - bytes0) / frames);
    }

    static void Cycle(HeadlessHost host, Template template, List<SceneObject> taken)
    {
        long a = 0, b = 0, c = 0;
        Cycle(host, template, taken, new Stopwatch(), ref a, ref b, ref c);
    }

    static void Cycle(HeadlessHost host, Template template, List<SceneObject> taken, Stopwatch watch, ref long take, ref long step, ref long give)
    {
        watch.Restart();
        for (int i = 0; i < PerFrame; i++)
            taken.Add(template.Take(new Vector3(i % 40 * 1.5f, 0f, i / 40 * 1.5f), Quaternion.Identity)!);
        take += watch.ElapsedTicks;

        watch.Restart();
        host.Step();
        step += watch.ElapsedTicks;

        watch.Restart();
        for (int i = 0; i < taken.Count; i++) TemplatePool.Give(taken[i]);
        taken.Clear();
        give += watch.ElapsedTicks;
    }
}
