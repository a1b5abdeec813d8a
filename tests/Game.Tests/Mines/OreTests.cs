/*
 * Breaks up three-chunk ores, by a car standing on them and by direct Hit calls such as a miner
 * makes, and checks the time taken, the diamonds set free and the haptic pulses. An ore's life
 * belongs to the chunk being dug: it falls from 1, and when it is used up a chunk breaks,
 * ChunksLeft drops and life is 1 again for the next. Each test starts the world, places the ore
 * and steps once before it touches it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Platform;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Mines;

public sealed class OreTests : IDisposable
{
    readonly MinesWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The chunk each of the ore's diamonds is set in, by index in the ore's list.
    static List<Transform> ChunksOf(DiamondOre ore) => ore.diamonds.Select(d => d!.Transform.Parent!).ToList();

    /// <summary>
    /// All three must hold: out of its chunk, open to workers and loose. A diamond with only some
    /// of them set counts as not freed.
    /// </summary>
    static bool Freed(Resource item) => item.Transform.Parent == null && item.canWorkerPick && item.loose;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the car's collider on a part of the car, not on the object with the digger
    public void A_three_chunk_ore_under_the_car_is_gone_after_0_3_s_and_each_chunk_frees_only_its_own_diamonds(bool colliderOnChild)
    {
        _world.Start();
        var ore = _world.Ore(new Vector3(5, 0, 5));
        _world.Step();
        Assert.Equal(3, ore.ChunksLeft);
        // Copied before the digging, so the checks below still have all three chunks and their
        // order after the ore has changed its own list.
        var chunks = ore.parts.Select(p => p!).ToList();
        // Must be read now, because a freed diamond has no parent left to tell which chunk it came
        // from.
        var homes = ChunksOf(ore);
        var diamonds = ore.diamonds.Select(d => d!).ToList();
        Assert.All(diamonds, d => Assert.False(d.canWorkerPick || d.loose, "a diamond still in the rock is open to pick"));

        var haptics = _world.Runtime.Haptics;
        int heavyBefore = haptics.Count(HapticPattern.Heavy);
        var car = _world.Car(new Vector3(5, 0, 5), colliderOnChild);
        // A contact of -1 means the car has not dug yet; the loop replaces it with the time of the
        // first loss of life.
        float contact = -1f, start = Time.GameTime;
        float weight = 0f;
        var blend = ore.blendMesh!;
        // The limit of 2 s ends the loop if the ore never breaks, and the assertion after it then
        // reports that.
        while (!MinesWorld.Gone(ore) && Time.GameTime - start < 2f)
        {
            _world.Step();
            if (contact < 0f && (ore.life < 1f || ore.ChunksLeft < 3)) contact = Time.GameTime;
            weight = MathF.Max(weight, blend.GetBlendShapeWeight(0));
            // Each broken chunk has freed exactly the diamonds set in it, and no other.
            int broken = 3 - chunks.Count(c => !c.SceneObject.IsDestroyed);
            // Chunks break in list order. With one broken, a diamond from chunk 0 must be free (0
            // < 1) and those from chunks 1 and 2 must not be.
            for (int i = 0; i < diamonds.Count; i++)
                Assert.Equal(chunks.IndexOf(homes[i]) < broken, Freed(diamonds[i]));
        }

        Assert.True(MinesWorld.Gone(ore), "the ore is still there after 2 s under the car");
        // At power 10 a chunk's life of 1 lasts 0.1 s, so three chunks take 0.3 s. The range
        // leaves room for frames and physics steps not falling together.
        Assert.InRange(Time.GameTime - contact, 0.26f, 0.36f);
        Assert.Equal(30f, weight, 3);
        Assert.All(diamonds, d => Assert.True(Freed(d)));
        // Once the ore is gone the car's effect must be back at 1, or the car would stay as it was
        // while digging.
        Assert.Equal(1f, car.car!.effect);
        // A heavy pulse for each broken chunk; light ones while grinding.
        Assert.Equal(3, haptics.Count(HapticPattern.Heavy) - heavyBefore);
        Assert.True(haptics.Count(HapticPattern.Light) >= 1);
    }

    [Fact]
    public void A_car_that_leaves_mid_chunk_keeps_the_ores_life_and_the_next_contact_goes_on_from_there()
    {
        _world.Start();
        var ore = _world.Ore(new Vector3(5, 0, 5));
        _world.Step();
        var car = _world.Car(new Vector3(5, 0, 5));
        // Stops partway through the first chunk, so there is a partly used life to keep.
        Assert.True(_world.StepUntil(() => ore.life <= 0.6f, 60));
        Assert.Equal(DiamondOre.DiggingEffect, car.car!.effect);

        car.Transform.Position = new Vector3(-10, 0, -10);
        // Three frames are 0.05 s, more than two physics steps, so the lost contact has been
        // noticed before the remaining life is read.
        _world.Step(3);
        float kept = ore.life;
        _world.StepSeconds(1f);

        // Compared exactly: with the car away nothing may change the life, neither further digging
        // nor healing.
        Assert.Equal(kept, ore.life);
        Assert.Equal(3, ore.ChunksLeft);
        Assert.Equal(1f, car.car.effect);
        car.Transform.Position = new Vector3(5, 0, 5);
        // The next contact goes on from what was left (one physics step of power 10 takes 0.2), not from a whole chunk.
        Assert.True(_world.StepUntil(() => ore.life != kept, 30));
        // One physics step of 0.02 s at power 10 takes 0.2, so a kept life of 0.6 would become
        // 0.4.
        Assert.Equal(kept - 10f * 0.02f, ore.life, 3);
        Assert.Equal(3, ore.ChunksLeft);
    }

    [Fact]
    public void A_miners_hit_takes_half_a_unit_of_life_per_second_and_a_chunk_breaks_after_two_seconds()
    {
        _world.Start();
        var ore = _world.Ore(new Vector3(5, 0, 5));
        _world.Step();
        int frames = 0;
        while (ore.ChunksLeft == 3 && frames < 300)
        {
            // Called once a frame with a rate per second: 0.5 / 60 goes each frame, so a life of 1
            // lasts 120 frames, or 2 s.
            ore.Hit(0.5f, null);
            _world.Step();
            frames++;
        }
        // The range allows 119 to 122 frames, which covers rounding in the repeated subtraction.
        Assert.InRange(frames * (1f / 60f), 1.98f, 2.04f);
        Assert.Equal(0, _world.Runtime.Haptics.Count(HapticPattern.Heavy));   // a miner's hits shake nothing
        Assert.Equal(1f, ore.life);
        Assert.Equal(10, ore.currentProgress);
    }

    [Fact]
    public void An_ore_without_chunks_says_so_once_and_ignores_hits()
    {
        _world.Start();
        var ore = _world.Ore(new Vector3(5, 0, 5));
        _world.Step();
        // The chunk objects are destroyed and the list emptied as well, so the ore is left with no
        // entries, not even dead ones.
        foreach (var part in ore.parts) SceneObject.Destroy(part!.SceneObject);
        ore.parts.Clear();
        _world.Step();

        // Five hits in five separate frames, so a message repeated for each hit or each frame
        // would be counted more than once.
        for (int i = 0; i < 5; i++)
        {
            ore.Hit(10f, null);
            _world.Step();
        }

        // Without chunks a hit must neither use up life nor finish the ore, though power 10 would
        // soon break a normal one.
        Assert.False(MinesWorld.Gone(ore));
        Assert.Equal(1f, ore.life);
        Assert.Single(_world.Game.Logs.Entries, e => e.Message.Contains("has no chunks"));
    }
}
