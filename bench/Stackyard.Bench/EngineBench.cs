using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;

namespace Stackyard.Bench;

/// <summary>
/// The engine loop under load: 10 000 objects whose component updates every frame, 2 000 routines with mixed
/// waits and 2 000 tweens (half looping, half restarted from their completion so the pool is exercised).
/// Prints "engine: &lt;mean ms&gt; ms/frame, &lt;bytes&gt; B/frame allocated" last, measured after a warm-up.
/// </summary>
public static class EngineBench
{
    const int Objects = 10_000;
    const int RoutineCount = 2_000;
    const int TweenCount = 2_000;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1200;
        int warmup = 600;
        using var host = new HeadlessHost();
        host.LoadScene(_ => Build(), "EngineBench");

        host.Step(warmup);
        int routinesBefore = host.Runtime.Routines.Count, tweensBefore = host.Runtime.Tweens.Count;

        long updates0 = Bobber.Updates;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        Console.WriteLine($"objects {Objects}, routines {host.Runtime.Routines.Count} (at start {routinesBefore}), tweens {host.Runtime.Tweens.Count} (at start {tweensBefore}), updates/frame {(Bobber.Updates - updates0) / frames}, frames {frames}");
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"engine: {ms:0.000} ms/frame, {bytes / frames} B/frame allocated");
        return 0;
    }

    static void Build()
    {
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"Obj{i}");
            o.Transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
            o.AddComponent<Bobber>();
            if (i < RoutineCount) o.AddComponent<Worker>().Kind = i % 6;
            if (i >= Objects - TweenCount) o.AddComponent<Flyer>().Restarts = i % 2 == 0;
        }
    }

    /// <summary>Per-frame work a typical component does: read time, move its transform a little.</summary>
    sealed class Bobber : Component
    {
        public static long Updates;
        float _phase;
        protected internal override void Update()
        {
            Updates++;
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(_phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    /// <summary>A routine that loops forever on one kind of wait (waits cached, as game code should).</summary>
    sealed class Worker : Component
    {
        public int Kind;
        int _ticks;
        WaitSeconds _seconds = null!;
        WaitRealSeconds _real = null!;
        WaitUntil _until = null!;

        protected internal override void OnStart()
        {
            _seconds = Wait.Seconds(0.05f + Kind * 0.01f);
            _real = Wait.RealSeconds(0.1f);
            _until = Wait.Until(() => Time.FrameCount % 3 == 0);
            StartRoutine(Loop());
        }

        IEnumerator Loop()
        {
            while (true)
            {
                _ticks++;
                switch (Kind)
                {
                    case 0: yield return null; break;
                    case 1: yield return _seconds; break;
                    case 2: yield return _real; break;
                    case 3: yield return Wait.EndOfFrame; break;
                    case 4: yield return _until; break;
                    default: yield return Wait.FixedStep; break;
                }
            }
        }
    }

    /// <summary>A tween that runs forever: a yoyo loop, or a move restarted from its own completion.</summary>
    sealed class Flyer : Component
    {
        public bool Restarts;
        Action _again = null!;
        bool _out;

        protected internal override void OnStart()
        {
            _again = Again;
            if (Restarts) Again();
            else Transform.TweenLocalMove(Transform.LocalPosition + new Vector3(0, 0, 2), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        void Again()
        {
            _out = !_out;
            var target = Transform.LocalPosition + new Vector3(_out ? 1 : -1, 0, 0);
            Transform.TweenLocalMove(target, 0.3f).SetEase(Ease.OutBack).OnComplete(_again);
        }
    }
}
