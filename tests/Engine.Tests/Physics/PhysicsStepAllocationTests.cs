/*
 * Runs a busy but unchanging world until it has settled, then requires that further rounds
 * allocate no memory. Each round moves walkers through trigger zones, moves a character, keeps a
 * rigid body awake, makes an overlap query and steps the world. The zones share one counter, which
 * proves that contacts kept coming and going during the measurement.
 */
using System.Numerics;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class PhysicsStepAllocationTests
{
    [Fact]
    public void ASteadyWorldStepsWithoutAllocating()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 20; i++) f.Box("Rock", new Vector3(i * 3, 1, 5), new Vector3(2, 2, 2), isStatic: true);
        var counter = new Counts();
        for (int i = 0; i < 10; i++)
            f.Box("Zone", new Vector3(i * 6, 1, 0), new Vector3(3, 2, 3), trigger: true, isStatic: true)
                .SceneObject.AddComponent<CountingZone>().Counts = counter;
        var walkers = new List<SphereCollider>();
        for (int i = 0; i < 10; i++) walkers.Add(f.Sphere("Walker", new Vector3(i * 6, 1, -4)));
        var player = f.Object("Player", new Vector3(0, 0, 3)).AddComponent<CharacterController>();
        var body = f.Box("Note", new Vector3(0, 3, 10), new Vector3(0.5f, 0.05f, 0.3f)).SceneObject.AddComponent<Rigidbody>();
        var results = new List<Collider>(64);

        void Round(int round)
        {
            // Walkers cross their zones and come back; the player walks into the rocks and back.
            float z = (round % 40) < 20 ? 0.4f : -0.4f;
            // Twenty rounds of 0.4 take a walker from z = -4 to 4, right through its zone at -1.5
            // to 1.5, and the next twenty take it back.
            foreach (var w in walkers) w.Transform.Position += new Vector3(0, 0, z);
            player.Move(new Vector3(0.2f, 0, z));
            // A sleeping body would drop out of the measured work, so it is thrown up again
            // whenever it comes to rest.
            if (body.IsSleeping) body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
            f.World.OverlapSphere(Vector3.Zero, 5f, results);
            f.World.Step(0.02f);
        }

        // These 400 rounds are ten full cycles: lists can grow to their final size, and the
        // walkers end where they began.
        for (int i = 0; i < 400; i++) Round(i);
        int enters = counter.Enters, exits = counter.Exits;
        // Kept outside the lambda so that each run goes on from the last round and the walkers
        // stay in phase.
        int next = 400;
        long allocated = Allocations.Fewest(() => { for (int end = next + 400; next < end; next++) Round(next); });
        Assert.Equal(0, allocated);
        // One run of 400 rounds holds ten cycles with two crossings for each of 10 walkers, about
        // 200 entries, so 100 leaves a wide margin.
        Assert.True(counter.Enters - enters >= 100, "the walkers kept entering zones while measured");
        Assert.True(counter.Exits - exits >= 100);
    }

    sealed class Counts { public int Enters, Exits; }

    sealed class CountingZone : Stackyard.Engine.Core.Component
    {
        /// <summary>
        /// Has to be set right after the component is added, before a step can call the trigger
        /// methods.
        /// </summary>
        public Counts Counts = null!;
        protected internal override void OnTriggerEnter(Collider other) => Counts.Enters++;
        protected internal override void OnTriggerExit(Collider other) => Counts.Exits++;
    }
}
