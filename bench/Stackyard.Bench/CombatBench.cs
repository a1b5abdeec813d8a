using System.Diagnostics;
using System.Numerics;
using System.Text;
using Stackyard.Bench.Combat;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Navigation;
using Stackyard.Game;
using Stackyard.Game.Progression;
using Stackyard.Game.Units;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Ui;

namespace Stackyard.Bench;

/// <summary>
/// Two armies of 150 armed units on the finished town (every site on the map built), widened to 200 x 200
/// walkable units, fighting
/// among its buildings until one army is gone or for 60 simulated seconds, headless with fixed 1/60 s frames,
/// the process on two cores (<see cref="TwoCorePin"/>: the game's thread on one, the runtime's helpers beside
/// it). The fight starts once the splash's warm-up of the fight's code has finished, as a player's first fight
/// comes minutes after it. The game scene runs as it does for a player (its buildings static and solid, the unit
/// registry creating every unit); the player is taken out of the registry so the fight is the armies' own.
/// The units are the game's: raiders from the registry's enemy template with their own controller, soldiers
/// from the soldier template on <see cref="Combat.SoldierOrders"/>, following a post that advances on the
/// raiders' camp while they see no enemy.
/// Each frame is measured: units choosing targets, planning and walking, firing, bullets and the rest of the
/// town. Prints the frames' mean, 99th percentile and the slowest with what ran in it (the game thread's own
/// time in it, path searches, writes of the save file, deaths, collections, methods compiled, bullet copies
/// made), and the frame the game thread itself worked longest in. Usage: combat [seconds]; BENCH_FRAMES=ms lists every
/// frame slower than that; with BENCH_ALLOC=1 it also lists what allocates, the bytes of the frames with a death
/// apart from the others, and the bullet copies made during the fight.
/// </summary>
public static class CombatBench
{
    const int Seed = 7;
    const int PerArmy = 150;
    const int Columns = 15;
    const float Spacing = 2.1f;
    const int StartFrames = 600;
    static readonly Vector3 SouthFront = new(0f, 0f, -40f);
    static readonly Vector3 NorthFront = new(0f, 0f, 80f);

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) && s > 0f ? s : 60f;
        var pinned = TwoCorePin.Pin();
        var dir = Directory.CreateTempSubdirectory("stackyard-combat-");
        try
        {
            using var host = new HeadlessHost(seed: Seed, dataDirectory: dir.FullName);
            var runtime = host.Runtime;
            GameSetup.RegisterScenes(runtime);
            // A first start lists the map's sites; the town is then stored finished and started again.
            host.LoadScene(0);
            host.Step(StartFrames);
            StoreFinishedTown(runtime);
            host.LoadScene(0);
            host.Step(StartFrames);
            var registry = runtime.FindObjectOfType<SpawnManager>();
            if (GameManager.Instance == null || registry == null)
            {
                Console.Error.WriteLine("combat bench: the game scene did not start with its unit registry; nothing to measure.");
                return 1;
            }
            var playerCharacter = registry.player?.GetComponent<Character>();
            if (playerCharacter != null) registry.RemoveUnit(playerCharacter);

            new SceneObject(runtime, "Battlefield").AddComponent<NavigationArea>().size = new Vector3(200f, 0f, 200f);
            int buildings = SolidBuildings(runtime);
            runtime.Navigation.Rebake();

            var soldier = runtime.Assets.Load<Template>("Characters/Soldier");
            var raider = registry.enemyTemplate;
            if (soldier == null || raider == null)
            {
                Console.Error.WriteLine("combat bench: the game's soldier or raider template is missing; nothing to measure.");
                return 1;
            }
            // The sound table is loaded by the first sound of a session; in a town that has been played that
            // was long before any fight, so it is not the fight's to pay for.
            _ = SoundsManager.instance;
            // The splash has the fight's code compiled in the background; a player's first fight comes minutes
            // after it has finished, so the bench's comes after it too.
            runtime.WarmedUp.Wait();
            Army(registry, raider, NorthFront, 1f, null);
            Army(registry, soldier, SouthFront, -1f, NorthFront);
            host.Step();
            Console.WriteLine($"combat bench: {PerArmy} soldiers ({Alive(registry, 0)} on their side with the town's own units) against "
                + $"{Alive(registry, 1)} raiders, {buildings} town buildings, walkable grid {runtime.Navigation.GridWidth} x {runtime.Navigation.GridDepth}; {pinned}");

            var nav = runtime.Navigation;
            int searches0 = nav.PathSearches, reused0 = nav.PathsReused, deferred0 = nav.PathsDeferred;
            int maxFrames = (int)MathF.Round(seconds * 60f);
            int frames = 0;
            using var sampler = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1" ? new AllocationSampler() : null;
            var pools = BulletPools(runtime);
            var madeBefore = pools.ConvertAll(p => p.MadeCount);
            var log = new FrameLog(maxFrames, runtime, () => { int n = 0; foreach (var p in pools) n += p.MadeCount; return n; }) { EventName = "deaths" };
            using var jit = Environment.GetEnvironmentVariable("BENCH_JIT") == "1" ? new JitWatch() : null;
            log.Jit = jit;
            if (sampler != null) sampler.On = true;
            GC.Collect();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (Environment.GetEnvironmentVariable("BENCH_MARK") == "1") Console.WriteLine($"fight starts at {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:F3} s of the monotonic clock");
            var total = Stopwatch.StartNew();
            // Frames in which someone died are kept apart from the rest: a death may allocate (its loot), a frame
            // of shooting and walking must not.
            long deathBytes = 0, quietBytes = 0;
            int deathFrames = 0, deaths = 0;
            while (frames < maxFrames && Alive(registry, 0) > 0 && Alive(registry, 1) > 0)
            {
                int aliveBefore = Alive(registry, 0) + Alive(registry, 1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                log.Begin();
                host.Step();
                int died = aliveBefore - Alive(registry, 0) - Alive(registry, 1);
                log.End(died);
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                if (died > 0) { deathBytes += used; deathFrames++; deaths += died; }
                else quietBytes += used;
                frames++;
            }
            total.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

            double ms = total.Elapsed.TotalMilliseconds / Math.Max(1, frames);
            Console.WriteLine($"fight: {frames / 60f:F1} simulated seconds, survivors: {Alive(registry, 0)} on the soldiers' side, {Alive(registry, 1)} raiders");
            Console.WriteLine($"navigation: {nav.PathSearches - searches0} searches, {nav.PathsReused - reused0} paths reused, "
                + $"{nav.PathsDeferred - deferred0} deferred past the frame budget of {nav.SearchesPerFrame}");
            if (sampler != null)
            {
                sampler.Print();
                for (int i = 0; i < pools.Count; i++)
                    Console.WriteLine($"  {pools[i].Template.Path}: {pools[i].MadeCount - madeBefore[i]} copies made during the fight, {pools[i].IdleCount} idle at the end");
            }
            Console.WriteLine($"frames with a death: {deathFrames} ({deaths} deaths), {deathBytes / Math.Max(1, deaths)} B per death; "
                + $"other frames: {quietBytes / Math.Max(1, frames - deathFrames)} B/frame");
            if (Environment.GetEnvironmentVariable("BENCH_FRAMES") is { } over && double.TryParse(over, out var overMs))
                foreach (var line in log.Over(overMs, 40)) Console.WriteLine(line);
            if (Environment.GetEnvironmentVariable("BENCH_FRAMES_FILE") is { Length: > 0 } file) log.Write(file);
            foreach (var line in host.Logs.Entries)
                if (line.Message.StartsWith("[WARMUP]", StringComparison.Ordinal)) Console.WriteLine(line.Message);
            Console.WriteLine($"{log.Totals()}; {FrameLog.Settings()}");
            Console.WriteLine($"frames: {log.Summary()}");
            Console.WriteLine($"{log.Busiest()}");
            Console.WriteLine($"combat: {ms:F3} ms/frame, {allocated / Math.Max(1, frames)} B/frame allocated for {2 * PerArmy} units");
            runtime.Quit();
            return 0;
        }
        finally
        {
            try { dir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    // Every site on the map finished and the counter past the last one's step, as a player leaves the town.
    static void StoreFinishedTown(Runtime runtime)
    {
        var states = new StringBuilder();
        int last = 0;
        foreach (var site in runtime.FindObjectsOfType<ContructionSite>(includeInactive: true))
        {
            if (states.Length > 0) states.Append(',');
            states.Append($$"""{"siteID":"{{site.SiteID}}","isConstructed":true,"resources":[]}""");
            last = Math.Max(last, site.RevealAtProgression);
        }
        runtime.Prefs.SetString(ConstructionSiteData.Key, $$"""{"states":[{{states}}]}""");
        runtime.Prefs.SetString(ProgressionData.Key, $$"""{"progression":{{last + 1}}}""");
        // Its barriers blown and its camps beaten too, as such a player leaves them: the soldiers' front lies
        // behind the ridge along z = -22 and comes through its gap.
        foreach (var barrier in runtime.FindObjectsOfType<SectorUnlock>(includeInactive: true)) runtime.Prefs.SetInt(barrier.KeyFor(0), 1);
        foreach (var camp in runtime.FindObjectsOfType<WarZone>(includeInactive: true))
            if (!camp.infiniteZone) runtime.Prefs.SetInt(string.Format(System.Globalization.CultureInfo.InvariantCulture, WarZone.KeyFormat, camp.zoneID, 0), 0);
    }

    /// <summary>Finished buildings stand as static solids, which is what navigation plans around.</summary>
    static int SolidBuildings(Runtime runtime)
    {
        var names = new HashSet<string>();
        foreach (var site in runtime.FindObjectsOfType<ContructionSite>(includeInactive: true))
            if (site.config?.template != null) names.Add(site.config.template.Name);
        int n = 0;
        foreach (var obj in runtime.AllObjects(includeInactive: false))
        {
            if (obj.Transform.Parent != null || !names.Contains(obj.Name)) continue;
            obj.IsStatic = true;
            n++;
        }
        return n;
    }

    // A block of 10 rows of 15, its front row at the front line, rows going away from the enemy. Soldiers
    // keep their place in the block while their posts advance on the raiders' camp.
    static void Army(SpawnManager registry, Template template, Vector3 front, float away, Vector3? camp)
    {
        for (int i = 0; i < PerArmy; i++)
        {
            var offset = new Vector3(((i % Columns) - (Columns - 1) * 0.5f) * Spacing, 0f, away * (i / Columns) * Spacing);
            var unit = registry.Spawn(template, front + offset);
            if (unit == null || camp == null) continue;
            var orders = unit.AddComponent<SoldierOrders>();
            orders.post = front + offset;
            orders.advanceTo = camp.Value + offset;
        }
    }

    static List<TemplatePool> BulletPools(Runtime runtime)
    {
        var pools = new List<TemplatePool>();
        foreach (var attack in runtime.FindObjectsOfType<CharacterAttackSystem>())
            if (attack.ActiveWeapon?.Config?.bulletTemplate is { } t && !pools.Contains(t.Pool)) pools.Add(t.Pool);
        return pools;
    }

    static int Alive(SpawnManager registry, int team) =>
        registry.allTeams.TryGetValue(team, out var members) ? members.Count : 0;
}
