/*
 * Wraps a CombatWorld and adds makers for the things the mine and ore tests place. Ores, mines and
 * robots are instantiated straight from their templates, miners go through the unit registry, and
 * the car and the worker zone are put together by hand from bare scene objects. Call the makers
 * from Start's extra callback, when the object should be there as the game begins, or after Start.
 * Stepping and disposal are passed on to the CombatWorld.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform.CarKit;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Combat;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Mines;

/// <summary>
/// A started game on walkable ground (60 x 60 round the origin) with the unit registry, stepped at 1/60 s,
/// and helpers that place the mines' own templates: ores, the mine, miners and robots, and the digging car.
/// </summary>
public sealed class MinesWorld : IDisposable
{
    /// <summary>
    /// Owned here and disposed with this object; the properties below only reach into it.
    /// </summary>
    readonly CombatWorld _world = new();

    public Runtime Runtime => _world.Runtime;
    public Tests.Support.GameFixture Game => _world.World.Game;
    public Tests.Characters.CharacterWorld Characters => _world.World;
    public SpawnManager Registry => _world.Registry;

    /// <summary>
    /// Runs extra while the world is starting and returns this object, so the call can be chained.
    /// </summary>
    public MinesWorld Start(bool withPlayer = false, Action? extra = null)
    {
        _world.Start(ground: 60f, withPlayer: withPlayer, extra: _ => extra?.Invoke());
        return this;
    }

    public void Step(int frames = 1) => _world.Step(frames);
    public void StepSeconds(float seconds) => _world.StepSeconds(seconds);
    /// <summary>
    /// Stops as soon as the condition holds. The default limit of 600 frames is 10 s of game time,
    /// so a condition that is never met ends in a failed assertion and not in an endless loop.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Game.Host.StepUntil(condition, maxFrames);

    /// <summary>
    /// Throws with the path in the message, so a missing template is not met later as a null
    /// reference.
    /// </summary>
    public Template Load(string path) =>
        Runtime.Assets.Load<Template>(path) ?? throw new InvalidOperationException($"The game content has no template '{path}'.");

    public DiamondOre Ore(Vector3 position) =>
        Load("Map/Mines/DiamondOre").Instantiate(position, Quaternion.Identity)!.GetComponent<DiamondOre>()!;

    public Mine Mine(Vector3 position, string? siteID = null)
    {
        var mine = Load("Map/Mines/Mine").Instantiate(position, Quaternion.Identity)!.GetComponent<Mine>()!;
        // Set straight after instantiating and before the next step. Without an id the mine keeps
        // the one from its template, so two mines placed that way share a saved entry.
        if (siteID != null) mine.SiteID = siteID;
        return mine;
    }

    /// <summary>A miner from the mines' template, working for <paramref name="mine"/> (or for none).</summary>
    public MinerAIController Miner(Vector3 position, Mine? mine = null)
    {
        // Spawned through the registry and not instantiated directly, so the miner enters the game
        // as a registered unit.
        var obj = Registry.Spawn(Load("Map/Mines/Miner"), position) ?? throw new InvalidOperationException("No miner was made.");
        var miner = obj.GetComponent<MinerAIController>()!;
        // Assigned even when null, so a miner made without a mine has no workplace.
        miner.Workplace = mine;
        return miner;
    }

    public RobotAIController Robot(Vector3 position) =>
        Load("Map/Mines/Robot").Instantiate(position, Quaternion.Identity)!.GetComponent<RobotAIController>()!;

    /// <summary>A bare digging car: a car body with a digger, its solid collider on <paramref name="colliderOnChild"/> or itself.</summary>
    public Digger Car(Vector3 position, bool colliderOnChild = false)
    {
        var car = new SceneObject(Runtime, "Car");
        car.Transform.Position = position;
        var controller = car.AddComponent<CarController>();
        var body = car;
        if (colliderOnChild)
        {
            body = new SceneObject(Runtime, "Body");
            // With worldPositionStays false the child keeps its local position of zero, so the
            // collider sits on the car wherever the car was placed.
            body.Transform.SetParent(car.Transform, worldPositionStays: false);
        }
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(1.6f, 1.2f, 2.8f);
        // Half the height of 1.2, so the box reaches from the car's own level up to 1.2 and rests
        // on the ground when the car is placed at y 0.
        box.center = new Vector3(0f, 0.6f, 0f);
        var digger = car.AddComponent<Digger>();
        // The digger is linked to its car by hand, as no template does it here.
        digger.car = controller;
        return digger;
    }

    /// <summary>A loose diamond lying on the ground, free for workers (as a broken chunk leaves it).</summary>
    public Resource LooseDiamond(Vector3 position)
    {
        var item = ResourceItems.Make(Game.Diamond, position, Quaternion.Identity)!;
        item.canWorkerPick = true;
        return item;
    }

    /// <summary>A stack with one zone on it open to workers, holding <paramref name="white"/> items.</summary>
    public ResourceRelocator WorkerZone(string name, Vector3 position, bool gives, int priority, int white = 0, int capacity = 10)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var container = new SceneObject(Runtime, name + " Items");
        container.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        // Capacity, grid, item size and container are set before SetupInventory, which prepares
        // the stack from them.
        stack.Capacity = capacity;
        stack.inventorySize = new Int3(2, 1, 2);
        stack.resourceSize = new Vector3(0.5f, 0.3f, 0.5f);
        stack.resourceContainer = container.Transform;
        stack.SetupInventory();
        var trigger = obj.AddComponent<BoxCollider>();
        // A trigger and not a solid box, so units can walk into the zone.
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.5f, 1.2f, 2.5f);
        trigger.center = new Vector3(0f, 0.6f, 0f);
        var point = obj.AddComponent<InteractionPoint>();
        var zone = obj.AddComponent<ResourceRelocator>();
        // The point and the zone refer to each other; this is one direction and
        // InteractionLocation below is the other. Both have to be set.
        point.Relocator = zone;
        zone.Inventory = stack;
        zone.Resource = Game.White;
        zone.InteractionLocation = point;
        // Seen from the zone: with gives true it hands items to whoever comes, otherwise it takes
        // items from them.
        zone.InteractionType = gives ? ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors : ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors;
        zone.CanWorkerUseAsInventory = true;
        zone.Priority = priority;
        for (int i = 0; i < white; i++)
        {
            var item = ResourceItems.Make(Game.White, position, Quaternion.Identity)!;
            // Marked as picked before it goes into the stack, so it does not count as an item
            // lying free.
            item.IsPicked = true;
            stack.AddToInventory(item, immediate: true);
        }
        return zone;
    }

    public int Sounds(Stackyard.Game.Ui.SoundType type) => _world.Sounds(type);

    /// <summary>
    /// A component can be destroyed alone or together with its object, so both are checked.
    /// </summary>
    public static bool Gone(Component c) => c.IsDestroyed || c.SceneObject.IsDestroyed;

    public void Dispose() => _world.Dispose();
}
