/*
 * Builds a seeded world of 10,000 colliders, runs it to a steady state and times it. Run places
 * everything and lets the host step once, then drives the movers through its local Tick, first
 * untimed and then for the measured steps. Positions, kicks, headings and the later casts all draw
 * from one Random in a fixed order, so an extra draw anywhere shifts every value after it.
 * MeasureCasts then queries the world as the last tick left it. The exit code is 0 only when the
 * mean step stays under 2 ms.
 */
using System.Diagnostics;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;

namespace Stackyard.Bench;

/// <summary>
/// A map-sized world of 10 000 colliders: static buildings and rocks, static interaction zones, and 2 000
/// moving colliders (agents moved by code, carried items and bullets that are triggers, character
/// controllers walking and sliding, rigid bodies bouncing). Each physics step the movers move, then the
/// world steps; the figure is the mean time of both per step.
/// </summary>
public static class PhysicsBench
{
    const int Total = 10_000;
    const int Agents = 1_300;
    const int MovingTriggers = 200;
    const int Controllers = 200;
    const int Bodies = 300;
    const int Zones = 300;
    /// <summary>
    /// Takes what the other groups leave, 7,700 here, so raising another count lowers this one and
    /// the total holds.
    /// </summary>
    const int Statics = Total - Agents - MovingTriggers - Controllers - Bodies - Zones;
    const float Size = 320f;
    const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        // A missing or non-integer first argument falls back to 2,000 steps.
        int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 2_000;
        using var host = new HeadlessHost(seed: 7) { FrameTime = Dt };
        var runtime = host.Runtime;
        var world = runtime.Physics;
        var random = new Random(7);

        for (int i = 0; i < Statics; i++)
        {
            var o = new SceneObject(runtime, "Rock") { IsStatic = true };
            o.Transform.Position = RandomGround(random);
            // Next excludes its upper bound, so the yaw is 0, 90, 180 or 270 degrees.
            o.Transform.EulerAngles = new Vector3(0, random.Next(0, 4) * 90f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f + random.NextSingle() * 2.5f, 1f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 2.5f);
            // Raised by half the height so that the box rests on the ground: a 3 unit tall box has
            // its centre at 1.5.
            box.center = new Vector3(0, box.size.Y * 0.5f, 0);
        }
        for (int i = 0; i < Zones; i++)
        {
            var o = new SceneObject(runtime, "Zone") { IsStatic = true };
            o.Transform.Position = RandomGround(random);
            var zone = o.AddComponent<BoxCollider>();
            zone.isTrigger = true;
            zone.size = new Vector3(3, 2, 3);
            zone.center = new Vector3(0, 1, 0);
        }

        // Holds both kinds of mover: indices below Agents are solid capsules, the 200 after them
        // trigger boxes. Both follow the same circular path in Tick.
        var agents = new Transform[Agents + MovingTriggers];
        var centres = new Vector3[agents.Length];
        var phases = new float[agents.Length];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = new SceneObject(runtime, i < Agents ? "Agent" : "Item");
            centres[i] = RandomGround(random);
            // A random starting angle spreads the movers round their circles instead of having
            // them all turn in step.
            phases[i] = random.NextSingle() * MathF.Tau;
            o.Transform.Position = centres[i];
            if (i < Agents)
            {
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.center = new Vector3(0, 1, 0);
            }
            else
            {
                var item = o.AddComponent<BoxCollider>();
                item.isTrigger = true;
                item.size = new Vector3(0.5f);
                item.center = new Vector3(0, 1, 0);
            }
            agents[i] = o.Transform;
        }

        var walkers = new CharacterController[Controllers];
        var headings = new Vector3[Controllers];
        var homes = new Vector3[Controllers];
        for (int i = 0; i < Controllers; i++)
        {
            var o = new SceneObject(runtime, "Walker");
            o.Transform.Position = RandomGround(random);
            walkers[i] = o.AddComponent<CharacterController>();
            homes[i] = o.Transform.Position;
            headings[i] = RandomHeading(random);
        }

        var bodies = new Rigidbody[Bodies];
        var nests = new Vector3[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject(runtime, "Note");
            o.Transform.Position = RandomGround(random) + new Vector3(0, 2 + random.NextSingle() * 6, 0);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 0.05f, 0.25f);
            bodies[i] = o.AddComponent<Rigidbody>();
            // The home point is the ground below the spawn, since the drop height is no part of
            // it.
            nests[i] = o.Transform.Position with { Y = 0 };
        }

        host.Step(); // creation, first enable, first filing in the grids
        Console.WriteLine($"physics bench: {world.ColliderCount} colliders ({Statics} static solids, {Zones} zones, "
            + $"{Agents} agents, {MovingTriggers} moving triggers, {Controllers} controllers, {Bodies} bodies)");

        int step = 0;
        // Warm-up and measured run share this function and the captured step counter, so the
        // motion carries on without a jump between them.
        void Tick()
        {
            float t = step * Dt;
            for (int i = 0; i < agents.Length; i++)
            {
                // At 0.6 radians a second on a radius of 5, a mover covers 3 units a second, or
                // 0.06 a step, and closes its circle in about 524 steps. The position is worked
                // out from the centre each time, so rounding errors do not build up.
                float a = phases[i] + t * 0.6f;
                agents[i].Position = centres[i] + new Vector3(MathF.Cos(a) * 5f, 0, MathF.Sin(a) * 5f);
            }
            for (int i = 0; i < walkers.Length; i++)
            {
                // Walkers roam around their home, so the steady state visits a bounded set of cells.
                var away = walkers[i].Transform.Position - homes[i];
                // 225 is 15 squared: beyond 15 units the walker heads home, with the vertical part
                // dropped. Otherwise it picks a new heading every 150 steps; adding i staggers
                // this, so one or two of the 200 walkers are due on a given step.
                if (away.LengthSquared() > 225f) headings[i] = Vector3.Normalize(-away with { Y = 0 });
                else if ((step + i) % 150 == 0) headings[i] = RandomHeading(random);
                // The heading has length 1, so this asks for 4 units a second, 0.08 a step.
                walkers[i].Move(headings[i] * (4f * Dt));
            }
            for (int i = 0; i < bodies.Length; i++)
            {
                var b = bodies[i];
                // Only bodies that have come to rest are kicked again, which keeps the group from
                // settling for good.
                if (!b.IsSleeping) continue;
                var back = nests[i] - b.Transform.Position;
                back.Y = 0;
                // Half the offset from home is added to a random sideways push of -2 to 2: a body
                // 4 units away gets 2 extra towards home, so repeated kicks do not scatter the
                // bodies over the map.
                b.AddForce(new Vector3(random.NextSingle() * 4 - 2, 6, random.NextSingle() * 4 - 2) + back * 0.5f, ForceMode.VelocityChange);
            }
            world.Step(Dt);
            step++;
        }

        for (int i = 0; i < 3000; i++) Tick(); // warm up: grids and contact tables reach their steady size

        // Clears the garbage of setup and warm-up first, so that it does not count towards the
        // collections of the measured run.
        GC.Collect();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) Tick();
        watch.Stop();
        // Read before anything is printed, because formatting the text allocates too. The counter
        // covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        double ms = watch.Elapsed.TotalMilliseconds / steps;
        Console.WriteLine($"steps: {steps}, trigger contacts now: {world.TriggerContactCount}, sleeping bodies: {CountSleeping(bodies)}");
        Console.WriteLine($"allocated in steady state: {allocated} bytes ({(double)allocated / steps:F1} per step), gen0 collections: {GC.CollectionCount(0) - gen0}");
        // Runs before the physics line is printed, so that the physics figure stays the last line
        // of output.
        MeasureCasts(world, random);
        Console.WriteLine($"physics: {ms:F3} ms/step for {world.ColliderCount} colliders");
        return ms < 2.0 ? 0 : 1;
    }

    /// <summary>
    /// First-hit rays as weapons aim them: from a unit's chest height in a random direction across the ground,
    /// 30 units long, against the whole world (triggers included), then half as many sphere casts of 0.25.
    /// </summary>
    static void MeasureCasts(PhysicsWorld world, Random random)
    {
        const int Rays = 50_000;
        // Rays are drawn up front to keep random number work out of the timed loops, and so that
        // every pass casts the same ones.
        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = RandomGround(random) + new Vector3(0, 1f, 0);
            directions[i] = RandomHeading(random);
        }
        int hits = 0;
        // An untimed pass warms up the ray path; its hits are thrown away below, so the printed
        // count belongs to the timed pass alone.
        for (int i = 0; i < Rays; i++) if (world.Raycast(origins[i], directions[i], out _, 30f)) hits++;

        hits = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Rays; i++) if (world.Raycast(origins[i], directions[i], out _, 30f)) hits++;
        watch.Stop();
        long rayBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double rayUs = watch.Elapsed.TotalMilliseconds * 1000.0 / Rays;

        int sphereHits = 0;
        watch.Restart();
        // Reuses the first 25,000 rays, and the mean below divides by that same half.
        for (int i = 0; i < Rays / 2; i++) if (world.SphereCast(origins[i], 0.25f, directions[i], out _, 30f)) sphereHits++;
        watch.Stop();
        double sphereUs = watch.Elapsed.TotalMilliseconds * 1000.0 / (Rays / 2);

        Console.WriteLine($"casts: {Rays} rays of 30 units hit {hits}, {rayBytes} B allocated; sphere casts (0.25): {sphereUs:F2} us each, {sphereHits} hits");
        Console.WriteLine($"casts: {rayUs:F2} us/ray for {world.ColliderCount} colliders");
    }

    /// <summary>
    /// NextSingle lies in 0 to 1, so each coordinate falls between -160 and 160 around the origin,
    /// at height 0.
    /// </summary>
    static Vector3 RandomGround(Random r) => new((r.NextSingle() - 0.5f) * Size, 0, (r.NextSingle() - 0.5f) * Size);

    /// <summary>
    /// The result is horizontal and of length 1; walker speed depends on that.
    /// </summary>
    static Vector3 RandomHeading(Random r)
    {
        float a = r.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    static int CountSleeping(Rigidbody[] bodies)
    {
        int n = 0;
        foreach (var b in bodies) if (b.IsSleeping) n++;
        return n;
    }
}
