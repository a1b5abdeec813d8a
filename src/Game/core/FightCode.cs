using System.Reflection;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Core;

/// <summary>
/// The code a fight runs, compiled while the splash shows (<see cref="Runtime.WarmUp"/>), so the first fight
/// does not stop for the compiler: the fighters (characters: weapons, attack, bullets, health, death and loot;
/// units: soldiers, raiders, their camps and waves), what they drop and walk into (resources, buildings), and
/// the engine's world under them (objects and their pools, routines, tweens, physics, navigation), with
/// whatever that code calls (<see cref="CodeWarmup.MethodsOf"/>): the game's events and counts, renderers'
/// tints, sounds, the generic code over the engine's value types. Whole namespaces and what they reach, so new
/// fight code is in it without anyone listing it; the interface, the services and the railway are left out
/// (compiling all of the game and the engine kept about 15 MB more resident, this about 3).
/// </summary>
public static class FightCode
{
    public const string What = "the fight's code";

    static readonly string[] GameNamespaces =
    {
        typeof(Character).Namespace!, typeof(EnemySpawner).Namespace!, typeof(Resource).Namespace!, typeof(Building).Namespace!,
    };

    static readonly string[] EngineNamespaces =
    {
        typeof(Runtime).Namespace!, typeof(TemplatePool).Namespace!, typeof(RoutineRunner).Namespace!,
        typeof(TweenRunner).Namespace!, typeof(PhysicsWorld).Namespace!, typeof(NavigationWorld).Namespace!,
    };

    public static Task<CodeWarmup.Outcome> WarmUp(Runtime runtime) => runtime.WarmUp(What, Methods);

    public static IEnumerable<MethodBase> Methods()
    {
        // The fight's first loot is the first loose item saved: the saved records' writers are made here too.
        JsonRecord.PrepareWriters(SavedRecordTypes());
        return CodeWarmup.MethodsOf(
            CodeWarmup.TypesIn(typeof(Character).Assembly, GameNamespaces)
                .Concat(CodeWarmup.TypesIn(typeof(Runtime).Assembly, EngineNamespaces)));
    }

    /// <summary>Every record the game saves (<see cref="Tarn.Systems.Data.IStorableData"/>).</summary>
    public static IEnumerable<Type> SavedRecordTypes() =>
        typeof(Character).Assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && typeof(Tarn.Systems.Data.IStorableData).IsAssignableFrom(t));
}
