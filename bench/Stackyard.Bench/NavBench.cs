/*
 * Builds a seeded map of static boxes in a headless host and times the navigation world on it in
 * stages that share one world and one random sequence. The full bake comes first, then the update
 * after one box is switched off, then path queries between random points across the whole map. Two
 * helpers follow on the same map: short paths, and agents that keep asking for nearly the same
 * goal. Each helper draws on from where the random sequence stands, so an added or removed draw
 * changes the inputs of everything after it.
 */
using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;

namespace Stackyard.Bench;

/// <summary>
/// Random paths on a 200 x 200 unit map with a few hundred static boxes. Prints the mean time per path query
/// (last line) after warming up; the allocation line shows that repeated queries allocate nothing.
/// </summary>
public static class NavBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 2000, so the divisions by
        // paths below never meet zero.
        int paths = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        using var host = new HeadlessHost(seed: 7);
        var rt = host.Runtime;
        var ground = new SceneObject(rt, "Ground").AddComponent<NavigationArea>();
        ground.size = new Vector3(200f, 0f, 200f);

        var random = new Random(7);
        var rocks = new List<BoxCollider>();
        for (int i = 0; i < 400; i++)
        {
            var obj = new SceneObject(rt, "Rock") { IsStatic = true };
            var size = new Vector3(1f + (float)random.NextDouble() * 7f, 2f, 1f + (float)random.NextDouble() * 7f);
            // Every tenth box becomes a thin wall 40 units long: 0, 20, 40 along x and 10, 30, 50
            // along z, 20 of each. The random size is drawn even then, which keeps the sequence
            // the same for the boxes that follow.
            if (i % 10 == 0) size = i % 20 == 0 ? new Vector3(40f, 2f, 1f) : new Vector3(1f, 2f, 40f);
            obj.Transform.Position = new Vector3(Coord(random), 1f, Coord(random));
            var box = obj.AddComponent<BoxCollider>();
            box.size = size;
            rocks.Add(box);
        }

        var world = rt.Navigation;
        var sw = Stopwatch.StartNew();
        world.Rebake();
        Console.WriteLine($"bake: {sw.Elapsed.TotalMilliseconds:0.00} ms for {world.GridWidth} x {world.GridDepth} cells");

        // A barrier blown up: one obstacle goes, and only the cells around it are baked again.
        var rock = rocks[1];
        sw.Restart();
        rock.Enabled = false;
        // The answer is dropped; the query is here so that the world takes in the change while the
        // watch runs.
        world.IsWalkable(Vector3.Zero);
        Console.WriteLine($"rebake after an obstacle went: {sw.Elapsed.TotalMilliseconds:0.00} ms");
        rock.Enabled = true;
        // Takes in the returned rock before any point is picked, so the points and paths below see
        // the full set of boxes.
        world.IsWalkable(Vector3.Zero);

        var points = new Vector3[paths * 2];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p;
            do p = new Vector3(Coord(random), 0f, Coord(random));
            while (!world.TrySamplePosition(p, 0.1f, out p));
            points[i] = p;
        }

        var path = new NavigationPath();
        // Untimed warm-up on the first queries, at most 200, filling the same path object the
        // measured loop reuses.
        for (int i = 0; i < Math.Min(200, paths); i++) world.CalculatePath(points[2 * i], points[2 * i + 1], path);

        int complete = 0, partial = 0, invalid = 0, corners = 0;
        long expanded = 0;
        double length = 0;
        // Holds the thread's counter at the start and becomes the difference after the loop;
        // allocations on other threads are not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < paths; i++)
        {
            switch (world.CalculatePath(points[2 * i], points[2 * i + 1], path))
            {
                case NavigationPathStatus.Complete: complete++; break;
                case NavigationPathStatus.Partial: partial++; break;
                default: invalid++; break;
            }
            corners += path.CornerCount;
            expanded += world.LastSearchExpanded;
            length += path.Length;
        }
        // Taken before any printing, so console output stays out of the figure that is printed
        // last.
        double ms = sw.Elapsed.TotalMilliseconds / paths;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Console.WriteLine($"paths: {paths} ({complete} complete, {partial} partial, {invalid} invalid), {corners / (double)paths:0.0} corners each, {expanded / paths} cells searched each, {length / paths:0.00} units long on average");
        Console.WriteLine($"allocated: {allocated} bytes over {paths} paths");
        MeasureShortPaths(world, random, paths);
        MeasureReuse(rt, host, random);
        Console.WriteLine($"nav: {ms:0.000} ms/path");
        return 0;
    }

    /// <summary>Paths of 5 to 20 units, as units chasing an enemy in sight ask for them.</summary>
    static void MeasureShortPaths(NavigationWorld world, Random random, int paths)
    {
        var from = new Vector3[paths];
        var to = new Vector3[paths];
        for (int i = 0; i < paths; i++)
        {
            Vector3 a, b;
            // Both ends are redrawn if either fails. Sampling may shift each end slightly, so a
            // length can fall a little outside 5 to 20.
            do
            {
                a = new Vector3(Coord(random), 0f, Coord(random));
                float angle = (float)(random.NextDouble() * Math.PI * 2.0), length = 5f + (float)random.NextDouble() * 15f;
                b = a + new Vector3(MathF.Cos(angle) * length, 0f, MathF.Sin(angle) * length);
            }
            while (!world.TrySamplePosition(a, 0.1f, out a) || !world.TrySamplePosition(b, 0.1f, out b));
            from[i] = a;
            to[i] = b;
        }
        var path = new NavigationPath();
        for (int i = 0; i < Math.Min(200, paths); i++) world.CalculatePath(from[i], to[i], path);
        // The counter runs on from earlier queries, so only its growth counts: 500 more over 2000
        // paths prints 25%.
        int searches = world.PathSearches;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < paths; i++) world.CalculatePath(from[i], to[i], path);
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / paths;
        Console.WriteLine($"short paths (5 to 20 units): {us:0.0} us/path, {100.0 * (world.PathSearches - searches) / paths:0}% needed a grid search");
    }

    /// <summary>300 agents walking their paths asking again and again for a goal that stays in its cell.</summary>
    static void MeasureReuse(Runtime rt, HeadlessHost host, Random random)
    {
        var world = rt.Navigation;
        var agents = new List<NavigationAgent>();
        var goals = new List<Vector3>();
        for (int i = 0; i < 300; i++)
        {
            Vector3 a, b;
            do { a = new Vector3(Coord(random), 0f, Coord(random)); b = new Vector3(Coord(random), 0f, Coord(random)); }
            while (!world.TrySamplePosition(a, 0.1f, out a) || !world.TrySamplePosition(b, 0.1f, out b) || !world.IsWalkable(b));
            var obj = new SceneObject(rt, "Walker");
            obj.Transform.Position = a;
            agents.Add(obj.AddComponent<NavigationAgent>());
            goals.Add(b);
        }
        host.Step();
        var path = new NavigationPath();
        for (int i = 0; i < agents.Count; i++) { agents[i].CalculatePath(goals[i], path); agents[i].SetPath(path); }
        // Lets the agents get under way, so the requests below come from agents already following
        // a path.
        host.Step(30);
        int reused = world.PathsReused, searches = world.PathSearches;
        const int Rounds = 20;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < Rounds; r++)
            for (int i = 0; i < agents.Count; i++)
            {
                // The goal shifts by 0, 0.01 or 0.02 in turn (round 4 gives 0.01), so it is not
                // identical from one round to the next. No frame is stepped between rounds; the
                // time covers SetPath as well.
                agents[i].CalculatePath(goals[i] + new Vector3(0.01f * (r % 3), 0f, 0f), path);
                agents[i].SetPath(path);
            }
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / (Rounds * agents.Count);
        Console.WriteLine($"agents asking again for the same goal cell: {us:0.0} us/request, {world.PathsReused - reused} of {Rounds * agents.Count} reused, {world.PathSearches - searches} searched");
    }

    /// <summary>
    /// Maps 0 to 1 onto -98 to 98, so 0.5 gives 0; used for both x and z.
    /// </summary>
    static float Coord(Random r) => (float)(r.NextDouble() * 196.0 - 98.0);
}
