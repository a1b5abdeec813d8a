using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Combat;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Units;
using Tarn.Core;

namespace Stackyard.Game.Tests.War;

/// <summary>
/// The combat world with walkable ground, a service core with an ad manager the test answers, and war
/// objects built in code at every (re)start of the game scene, so a restart on the same store is one call.
/// </summary>
public sealed class WarWorld : IDisposable
{
    readonly List<Action> _builders = new();

    public WarWorld()
    {
        Combat = new CombatWorld();
        Runtime.MakeCurrent();
        var core = new SceneObject("TarnCore");
        SceneObject.DontDestroyOnLoad(core);
        TarnCore.Install(core, null, Game.Analytics, Ads, null, Game.Remote);
    }

    public CombatWorld Combat { get; }
    public GameFixture Game => Combat.World.Game;
    public Runtime Runtime => Combat.Runtime;
    public SpawnManager Registry => Combat.Registry;
    public AnsweringAdManager Ads { get; } = new();
    public GameManager Manager => Game.Manager;

    /// <summary>Builds <paramref name="build"/> into the scene at every start.</summary>
    public WarWorld With(Action build)
    {
        _builders.Add(build);
        return this;
    }

    public WarWorld Start(bool withPlayer = false)
    {
        Combat.Start(ground: 80f, withPlayer: withPlayer, extra: _ => { foreach (var b in _builders) b(); });
        Step(2);
        return this;
    }

    /// <summary>The game starts again on the same store, as after closing the window.</summary>
    public void Restart()
    {
        Runtime.Prefs.Flush();
        Game.Host.LoadScene(GameManager.GameSceneBuildIndex);
        Step(2);
    }

    public void Step(int frames = 1) => Combat.Step(frames);
    public void StepSeconds(float seconds) => Combat.StepSeconds(seconds);

    public T Find<T>() where T : class =>
        Runtime.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name}.");

    /// <summary>A camp with one location per point, named "Camp".</summary>
    public static WarZone Camp(string id, int revealAt, bool infinite, params Vector3[] locations)
    {
        var zone = new SceneObject("Camp").AddComponent<WarZone>();
        zone.zoneID = id;
        zone.revealAt = revealAt;
        zone.infiniteZone = infinite;
        for (int i = 0; i < locations.Length; i++)
        {
            var at = new SceneObject($"Spawn{i}");
            at.Transform.SetParent(zone.Transform, worldPositionStays: false);
            at.Transform.Position = locations[i];
            zone.spawnLocations.Add(at.Transform);
        }
        return zone;
    }

    /// <summary>A barracks named "Barracks" at <paramref name="at"/>: its stack, a Black delivery zone and the test soldier template.</summary>
    public Recruiter Barracks(Vector3 at, int capacity)
    {
        var obj = new SceneObject("Barracks");
        obj.Transform.Position = at;
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.Capacity = capacity;
        stack.inventorySize = new Int3(3, 1, 3);
        stack.resourceContainer = obj.Transform;
        var zone = new SceneObject("Delivery");
        zone.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var relocator = zone.AddComponent<ResourceRelocator>();
        relocator.Inventory = stack;
        relocator.Resource = Game.Black;
        var recruiter = obj.AddComponent<Recruiter>();
        recruiter.siteID = "barracks";
        recruiter.unitTemplate = Combat.SoldierTemplate;
        recruiter.inventorySystem = stack;
        recruiter.relocationPoint = relocator;
        return recruiter;
    }

    /// <summary>The living registered characters of a team.</summary>
    public List<Character> Team(int team) =>
        Registry.allTeams.TryGetValue(team, out var members) ? members.Where(c => c != null && !c.IsDestroyed).ToList() : new();

    /// <summary>A trigger the player's capsule can step into, at <paramref name="at"/>.</summary>
    public static BoxCollider Pad(SceneObject obj, Vector3 at)
    {
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        return box;
    }

    public void Dispose() => Combat.Dispose();
}
