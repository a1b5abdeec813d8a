using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Buildings;

/// <summary>
/// A started game (manager and records) with helpers that build production buildings in code: stacks with a
/// container, producers, converters with their points, power supplies and batteries. Frames are 0.01 s so
/// timings can be read closely. Records to restore are stored through <paramref name="stored"/> before start.
/// </summary>
public sealed class FactoryWorld : IDisposable
{
    public const float Frame = 0.01f;

    public FactoryWorld(params (string Key, string Text)[] stored)
    {
        Game = new GameFixture();
        foreach (var (key, text) in stored) Game.Stored(key, text);
        Game.StartGame();
        Game.Host.FrameTime = Frame;
    }

    public GameFixture Game { get; }
    public Runtime Runtime => Game.Runtime;
    public ResourceConfig Black => Game.Black;
    public ResourceConfig White => Game.White;
    public ResourceConfig Diamond => Game.Diamond;
    public static float Now => Time.GameTime;

    public void Step(int frames = 1) => Game.Host.Step(frames);
    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 5_000) => Game.Host.StepUntil(condition, maxFrames);

    /// <summary>A one-column stack on its own object with a container child.</summary>
    public ResourceInventorySystem Stack(string name, int capacity, Vector3 position = default)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var container = new SceneObject(Runtime, name + " Container");
        container.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = new Int3(1, 1, 1);
        stack.Capacity = capacity;
        stack.resourceSize = new Vector3(0.5f, 0.25f, 0.5f);
        stack.resourceContainer = container.Transform;
        return stack;
    }

    public ResourceProducer Producer(string siteID = "producer_01", int capacity = 5, bool powered = false,
        ResourceConfig? kind = null, float productionTime = ResourceProducer.DefaultProductionTime)
    {
        var stack = Stack(siteID + " Stack", capacity, new Vector3(2, 0, 0));
        var obj = new SceneObject(Runtime, siteID);
        var point = new SceneObject(Runtime, siteID + " Point");
        point.Transform.SetParent(obj.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(0, 2, 0);
        var animator = obj.AddComponent<Animator>();
        var producer = obj.AddComponent<ResourceProducer>();
        producer.constructionSiteID = siteID;
        producer.upgradeSpeedWithPower = powered;
        producer.Inventory = stack;
        producer.Resource = kind ?? Black;
        producer.ProductionPoint = point.Transform;
        producer.ProductionTime = productionTime;
        producer.animator = animator;
        return producer;
    }

    /// <summary>A converter whose production points lie one unit apart along x, the output point beyond them.</summary>
    public ResourceConverter Converter(string siteID = "converter_01", int points = 2, int inputCapacity = 5,
        int outputCapacity = 5, ResourceConfig? input = null, ResourceConfig? output = null)
    {
        var inputStack = Stack(siteID + " Input", inputCapacity, new Vector3(-3, 0, 0));
        var outputStack = Stack(siteID + " Output", outputCapacity, new Vector3(10, 0, 0));
        var obj = new SceneObject(Runtime, siteID);
        var path = new Transform?[points];
        for (int i = 0; i < points; i++)
        {
            var point = new SceneObject(Runtime, $"{siteID} Point {i + 1}");
            point.Transform.Position = new Vector3(i + 1, 1, 0);
            point.Transform.Rotation = Rotations.Euler(0, 90 * (i + 1), 0);
            path[i] = point.Transform;
        }
        var outputPoint = new SceneObject(Runtime, siteID + " Output Point");
        outputPoint.Transform.Position = new Vector3(points + 1, 1, 0);
        var animator = obj.AddComponent<Animator>();
        var converter = obj.AddComponent<ResourceConverter>();
        converter.constructionSiteID = siteID;
        converter.InputInventory = inputStack;
        converter.OutputInventory = outputStack;
        converter.Input = input ?? Black;
        converter.Output = output ?? White;
        converter.ProductionPoints = path;
        converter.OutputPoint = outputPoint.Transform;
        converter.Animator = animator;
        return converter;
    }

    public PowerSupply Supply(float bonus = PowerSupply.DefaultBonus, string siteID = "power_01")
    {
        var supply = new SceneObject(Runtime, siteID).AddComponent<PowerSupply>();
        supply.constructionSiteID = siteID;
        supply.bonus = bonus;
        return supply;
    }

    /// <summary>A loose item of the kind from its content template.</summary>
    public Resource Item(ResourceConfig kind)
    {
        var obj = kind.itemTemplate!.Instantiate(new Vector3(0, 0, 20), Quaternion.Identity)!;
        return obj.GetComponent<Resource>()!;
    }

    /// <summary>Places items of the kinds given, in order, at once.</summary>
    public void Fill(ResourceInventorySystem stack, params ResourceConfig[] kinds)
    {
        foreach (var kind in kinds)
            Assert.True(stack.AddToInventory(Item(kind), immediate: true), $"{stack.Name} refused {kind.resourceName}");
    }

    /// <summary>Takes the top item of the kind out of the stack and throws it away, as a carrier would take it.</summary>
    public static void TakeOne(ResourceInventorySystem stack, ResourceConfig kind)
    {
        var item = stack.RelocateResource(kind, null, rearrange: true);
        Assert.NotNull(item);
        SceneObject.Destroy(item.SceneObject);
    }

    public static string[] Names(ResourceInventorySystem stack) => stack.GetAll().Select(i => i.KindName).ToArray();

    public string StoredText(string key) => Game.StoredText(key);

    public void Dispose() => Game.Dispose();
}
