using System.Globalization;
using System.Text;
using Stackyard.Autoplay;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

/// <summary>
/// The splash has the fight's code compiled off the main thread; every method of it compiles, and the game
/// plays the same with the compile running beside its frames as without it.
/// </summary>
public sealed class FightCodeTests
{
    const int Seed = 7;
    const int Frames = 1800;

    [Fact]
    public void The_splash_starts_the_fight_warm_up_once_on_screen_and_a_frame_after_it_finished_says_so()
    {
        var dir = Directory.CreateTempSubdirectory("stackyard-fightcode-");
        try
        {
            using (var host = new HeadlessHost(seed: Seed, dataDirectory: dir.FullName))
            {
                GameSetup.RegisterScenes(host.Runtime);
                host.LoadScene(0);
                host.Step(2); // the splash on screen first, then the warm-up is asked for

                Finished(host.Runtime.WarmedUp);
                host.Step();

                Assert.True(host.Logs.Contains($"[WARMUP] {FightCode.What}:", LogLevel.Info));
                Assert.False(host.Logs.Contains($"[WARMUP] {FightCode.What}: could not compile"));
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Every_method_of_the_fight_compiles_the_generic_code_over_the_engines_values_included()
    {
        var methods = FightCode.Methods().ToList();
        var names = methods.Select(m => $"{m.DeclaringType}.{m.Name}").ToHashSet();

        var outcome = CodeWarmup.Prepare(methods);

        Assert.Equal(0, outcome.Failed);
        Assert.Contains($"{typeof(Bullet)}.OnTriggerEnter", names);
        Assert.Contains($"{typeof(CharacterHealthSystem)}.Kill", names);
        Assert.Contains($"{typeof(List<RaycastHit>)}.Sort", names);
    }

    [Fact]
    public void The_game_plays_the_same_with_the_warm_up_running_beside_its_frames()
    {
        // Its own set name: the fight's set may be compiled already in this process, this one is listed and
        // prepared afresh while the frames run.
        string with = Play(warmUp: $"the fight's code, test {Guid.NewGuid():N}");
        string without = Play(warmUp: null);

        Assert.Equal(without, with);
    }

    // The game scene with the bot for some seconds of play; what the save, the objects and the random stream say then.
    static string Play(string? warmUp)
    {
        var dir = Directory.CreateTempSubdirectory("stackyard-fightcode-");
        try
        {
            using var host = new HeadlessHost(seed: Seed, dataDirectory: dir.FullName);
            var runtime = host.Runtime;
            GameSetup.RegisterScenes(runtime);
            host.LoadScene(GameManager.GameSceneBuildIndex);
            AutoplayRun.Start(runtime, Seed);
            var task = warmUp == null ? null : runtime.WarmUp(warmUp, FightCode.Methods);
            host.Step(Frames);
            if (task != null) Finished(task);
            host.Step();
            return State(runtime);
        }
        finally { dir.Delete(recursive: true); }
    }

    static void Finished(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "The warm-up did not finish.");

    static string State(Runtime runtime)
    {
        runtime.Prefs.Flush();
        var text = new StringBuilder(runtime.Prefs.ToJson());
        foreach (var obj in runtime.AllObjects(includeInactive: true))
            text.Append(CultureInfo.InvariantCulture, $"\n{obj.Name} {obj.ActiveSelf} {obj.Transform.Position}");
        text.Append(CultureInfo.InvariantCulture, $"\nnext random {runtime.Random.Value}");
        return text.ToString();
    }
}
