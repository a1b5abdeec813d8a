using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Progression;

namespace Stackyard.Game.Tests.Tutorial;

/// <summary>
/// The test game scene with sites, the player, zones and converters built in code, and a tutorial controller
/// with an arrow and a task line on a screen canvas. Tasks are the game's own assets (their sites are given
/// the same identifiers) or made in code. Frames are 0.02 s.
/// </summary>
public sealed class TutorialWorld : IDisposable
{
    public const float Frame = 0.02f;
    readonly List<Action> _builds = new();
    readonly List<(ResourceInventorySystem Stack, ResourceConfig Kind, int Count)> _stock = new();
    bool _started;

    public TutorialWorld(int progression = 0)
    {
        World = new SiteWorld(Frame);
        Game.Stored(ProgressionData.Key, $$"""{"progression":{{progression}}}""");
    }

    public SiteWorld World { get; }
    public Support.GameFixture Game => World.Game;
    public Runtime Runtime => World.Runtime;
    public ResourceConfig Black => World.Black;
    public ResourceConfig White => World.White;
    public ResourceConfig Diamond => World.Diamond;
    public ResourceInventorySystem Load => World.Player;
    public List<TutorialTask?> Tasks { get; } = new();
    public TutorialController Tutorial { get; private set; } = null!;
    public ResourceRelocator? Shop { get; private set; }

    /// <summary>The lines the tutorial wrote, in order.</summary>
    public List<string> Lines => World.Host.Logs.Entries.Select(e => e.Message)
        .Where(m => m.StartsWith("Task ") || m == "Tutorial Finished").ToList();

    /// <summary>Adds one of the game's tutorial tasks by its content path.</summary>
    public TutorialWorld Task(string asset)
    {
        Tasks.Add(Runtime.Assets.Load<TutorialTask>("Tutorial/" + asset) ?? throw new InvalidOperationException($"No task '{asset}'."));
        return this;
    }

    /// <summary>Adds a site the tasks can name, shown from step <paramref name="revealAt"/>; sites lie 12 units apart along x from (0, 0, 10).</summary>
    public TutorialWorld Site(string id, int revealAt, params (ResourceConfig Kind, int Amount)[] needs)
    {
        World.WithSite(id, site => site.revealAtProgression = revealAt, needs);
        return this;
    }

    /// <summary>Adds something to the scene as it loads.</summary>
    public TutorialWorld With(Action build)
    {
        _builds.Add(build);
        return this;
    }

    /// <summary>The shop's zone: it takes everything the player carries.</summary>
    public TutorialWorld WithShop(Vector3 position) => With(() => Shop = Zone("Shop", position, null, gives: false));

    public TutorialWorld Start()
    {
        World.Start(() =>
        {
            foreach (var build in _builds) build();
            Tutorial = BuildController();
        });
        _started = true;
        FillStock();
        return this;
    }

    void FillStock()
    {
        foreach (var (stack, kind, count) in _stock)
            for (int i = 0; i < count; i++) Fill(stack, kind);
        _stock.Clear();
    }

    public void Step(int frames = 1) => World.Host.Step(frames);
    public void StepSeconds(float seconds) => World.Host.StepSeconds(seconds);

    /// <summary>A zone that gives (or takes) one kind, with its own stack holding <paramref name="stock"/> items.</summary>
    public ResourceRelocator Zone(string name, Vector3 position, ResourceConfig? kind, bool gives, int stock = 0, int capacity = 10)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        var stack = Stack(obj, capacity);
        var point = new SceneObject(Runtime, name + " Point");
        point.Transform.SetParent(obj.Transform, worldPositionStays: false);
        point.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
        var zone = obj.AddComponent<ResourceRelocator>();
        zone.Inventory = stack;
        zone.Resource = kind;
        zone.InteractionType = gives ? ResourceRelocator.InteractionTypeEnum.GiveResourcesToInteractors : ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors;
        zone.InteractionLocation = point.AddComponent<InteractionPoint>();
        // A stack takes items once it is set up, after the scene has loaded.
        if (kind != null && stock > 0) _stock.Add((stack, kind, stock));
        if (_started) FillStock();
        return zone;
    }

    /// <summary>A converter of <paramref name="input"/> into <paramref name="output"/>, with an input and an output zone of its own.</summary>
    public ResourceConverter Converter(string name, Vector3 position, ResourceConfig input, ResourceConfig output)
    {
        var take = Zone(name + " In", position + new Vector3(-2f, 0f, 0f), input, gives: false);
        var give = Zone(name + " Out", position + new Vector3(2f, 0f, 0f), output, gives: true);
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position;
        var point = new SceneObject(Runtime, name + " Point");
        point.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var converter = obj.AddComponent<ResourceConverter>();
        converter.constructionSiteID = name;
        converter.Input = input;
        converter.Output = output;
        converter.InputInventory = take.Inventory;
        converter.OutputInventory = give.Inventory;
        converter.InputRelocator = take;
        converter.OutputRelocator = give;
        converter.ProductionPoints = new Transform?[] { point.Transform };
        converter.OutputPoint = point.Transform;
        converter.Animator = obj.AddComponent<Stackyard.Engine.Rendering.Animator>();
        return converter;
    }

    /// <summary>A working research building with its door (the drop location) and one research on offer.</summary>
    public CharacterUpgrader Upgrader(Vector3 position, string research)
    {
        var root = new SceneObject(Runtime, "Lab");
        root.Transform.Position = position;
        var door = new SceneObject(Runtime, "Lab Door");
        door.Transform.SetParent(root.Transform, worldPositionStays: false);
        door.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        var lab = root.AddComponent<CharacterUpgrader>();
        lab.constructionSiteID = "site_lab";
        lab.Inventory = Stack(root, 10);
        lab.DropLocation = door.Transform;
        lab.AllResearches = new List<ResearchEntry?> { new() { upgradeIdentifier = research, cost = new List<ResourceEntry> { new(Black, 2) } } };
        return lab;
    }

    public void Carry(params ResourceConfig[] kinds) => World.Carry(kinds);

    public static ResourceConfig[] Many(ResourceConfig kind, int count) => SiteWorld.Many(kind, count);

    public void Dispose() => World.Dispose();

    ResourceInventorySystem Stack(SceneObject owner, int capacity)
    {
        var container = new SceneObject(Runtime, owner.Name + " Stack");
        container.Transform.SetParent(owner.Transform, worldPositionStays: false);
        var stack = owner.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = new Int3(1, 1, 1);
        stack.Capacity = capacity;
        stack.resourceContainer = container.Transform;
        return stack;
    }

    static void Fill(ResourceInventorySystem stack, ResourceConfig kind)
    {
        var item = kind.itemTemplate!.Instantiate(stack.Transform.Position, Quaternion.Identity)!.GetComponent<Resource>()!;
        Assert.True(stack.AddToInventory(item, immediate: true), $"{stack.Name} refused {kind.resourceName}");
    }

    TutorialController BuildController()
    {
        var root = new SceneObject(Runtime, "Tutorial");
        var arrow = new SceneObject(Runtime, "Arrow");
        arrow.Transform.SetParent(root.Transform, worldPositionStays: false);
        var canvas = new SceneObject(Runtime, "Canvas");
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        canvas.AddComponent<Canvas>();
        var text = new SceneObject(Runtime, "Task");
        text.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(520f, 60f);
        var controller = root.AddComponent<TutorialController>();
        controller.allTasks = new List<TutorialTask?>(Tasks);
        controller.arrow = arrow;
        controller.mainText = text.AddComponent<Text>();
        controller.shopRelocator = Shop;
        return controller;
    }
}
