using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Progression;

/// <summary>
/// The test game scene with construction sites and a player built in code. Sites are described once and built
/// anew at every load of the scene, so a test restarts the game by loading it again over the same store.
/// Every camera request of the sites is recorded.
/// </summary>
public sealed class SiteWorld : IDisposable
{
    public static readonly Vector3 SitePosition = new(0f, 0f, 10f);
    public static readonly Vector3 PlayerAway = new(-20f, 0f, -20f);

    readonly List<Func<ContructionSite>> _sites = new();

    public SiteWorld(float frameTime = 0.02f)
    {
        Game = new GameFixture().WithServices();
        Game.Host.FrameTime = frameTime;
        Game.Runtime.Audio.SetBackend(Audio);
        Depot = Game.Runtime.Assets.Load<BuildingConfig>("Buildings/DepotConfig")!;
        PriceTag = Game.Runtime.Assets.Load<Template>("Sites/PriceTag")!;
    }

    public GameFixture Game { get; }
    public RecordingAudioBackend Audio { get; } = new();
    public HeadlessHost Host => Game.Host;
    public Runtime Runtime => Game.Runtime;
    public GameManager Manager => Game.Manager;
    public BuildingConfig Depot { get; }
    public Template PriceTag { get; }
    public ResourceConfig Black => Game.Black;
    public ResourceConfig White => Game.White;
    public ResourceConfig Diamond => Game.Diamond;
    /// <summary>The player of the current scene load.</summary>
    public ResourceInventorySystem Player { get; private set; } = null!;
    /// <summary>The sites of the current scene load, in the order they were described.</summary>
    public List<ContructionSite> Sites { get; } = new();

    public ContructionSite Site => Sites[0];

    /// <summary>Describes a site of the scene; <paramref name="setUp"/> changes its authored values.</summary>
    public SiteWorld WithSite(string id, Action<ContructionSite>? setUp, params (ResourceConfig Kind, int Amount)[] needs)
    {
        int index = _sites.Count;
        _sites.Add(() => BuildSite(id, SitePosition + new Vector3(index * 12f, 0f, 0f), needs, setUp));
        return this;
    }

    /// <summary>Loads the game scene (again) and steps one frame, so every site has made itself; <paramref name="extra"/> adds to the scene.</summary>
    public SiteWorld Start(Action? extra = null)
    {
        Sites.Clear();
        Game.StartGame(_ =>
        {
            foreach (var build in _sites) Sites.Add(build());
            Player = BuildPlayer();
            extra?.Invoke();
        });
        Host.Step();
        return this;
    }

    /// <summary>Gives the player items of the kinds given, in order, placed at once.</summary>
    public void Carry(params ResourceConfig[] kinds)
    {
        foreach (var kind in kinds)
        {
            var obj = new SceneObject(Runtime, kind.resourceName);
            obj.Transform.Position = PlayerAway;
            var item = obj.AddComponent<Resource>();
            item.Config = kind;
            item.IsPicked = true;
            Assert.True(Player.AddToInventory(item, immediate: true), $"the player refused {kind.resourceName}");
        }
    }

    /// <summary>A carrier that is not the player: a stack with a body, holding the kinds given.</summary>
    public ResourceInventorySystem Carrier(string name, params ResourceConfig[] kinds)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = PlayerAway;
        obj.AddComponent<SphereCollider>();
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.Capacity = 10;
        stack.SetupInventory();
        foreach (var kind in kinds)
        {
            var item = new SceneObject(Runtime, kind.resourceName).AddComponent<Resource>();
            item.Config = kind;
            Assert.True(stack.AddToInventory(item, immediate: true));
        }
        return stack;
    }

    public static ResourceConfig[] Many(ResourceConfig kind, int count) => Enumerable.Repeat(kind, count).ToArray();

    /// <summary>Walks the player onto a site (or away) and lets the trigger contacts happen.</summary>
    public void MovePlayer(Vector3 position)
    {
        Player.Transform.Position = position;
        Host.Step();
    }

    public void EnterSite(int index = 0) => MovePlayer(Sites[index].Transform.Position);

    public void LeaveSite() => MovePlayer(PlayerAway);

    /// <summary>The kinds held by a stack, in stack order.</summary>
    public static string[] Names(ResourceInventorySystem stack) => stack.GetAll().Select(i => i.KindName).ToArray();

    /// <summary>The icon and number on a site's tag of the kind.</summary>
    public static (string Icon, string Amount) Tag(ContructionSite site, ResourceConfig kind)
    {
        var tag = site.priceTagCache[kind];
        var icon = tag.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        return (icon.Sprite, tag.GetComponentInChildren<Text>(true)!.Content);
    }

    public int CountSounds(SoundType type)
    {
        var clip = SoundsManager.instance.clips.FirstOrDefault(d => d.type == type)?.clip;
        Assert.NotNull(clip);
        return Audio.Started.Count(s => ReferenceEquals(s.Clip, clip));
    }

    /// <summary>
    /// Steps for <paramref name="seconds"/>, one frame at a time, noting when the camera left the player for a
    /// visit, the nearest it came to <paramref name="place"/> and the closest it zoomed in.
    /// </summary>
    public CameraWatch WatchCamera(float seconds, Vector3 place)
    {
        var watch = new CameraWatch();
        var camera = Game.Camera;
        float end = Time.GameTime + seconds;
        while (Time.GameTime < end - 1e-4f)
        {
            Host.Step();
            if (!Manager.IsCameraFree && watch.LeftAt == null) watch.LeftAt = Time.GameTime;
            var target = camera.FollowTarget;
            if (target != null && !Manager.IsCameraFree)
                watch.Nearest = MathF.Min(watch.Nearest, Vector3.Distance(target.Position, place));
            watch.ClosestDistance = MathF.Min(watch.ClosestDistance, camera.cameraDistance);
        }
        return watch;
    }

    public sealed class CameraWatch
    {
        /// <summary>The time the camera left the player, or none.</summary>
        public float? LeftAt;
        public float Nearest = float.PositiveInfinity;
        public float ClosestDistance = float.PositiveInfinity;
        public bool Visited(float within = 0.05f) => Nearest <= within;
    }

    public string SavedSites => Game.StoredText(Stackyard.Game.Core.Data.ConstructionSiteData.Key);

    public void Dispose()
    {
        Game.Dispose();
    }

    ContructionSite BuildSite(string id, Vector3 position, (ResourceConfig Kind, int Amount)[] needs, Action<ContructionSite>? setUp)
    {
        var obj = new SceneObject(Runtime, "Site " + id);
        obj.Transform.Position = position;
        var site = obj.AddComponent<ContructionSite>();
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4f, 2f, 4f);
        zone.center = new Vector3(0f, 1f, 0f);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.Capacity = needs.Sum(n => n.Amount);
        stack.inventorySize = new Int3(1, 1, 1);   // grows to exactly its capacity
        var container = new SceneObject(Runtime, "Stack");
        container.Transform.SetParent(obj.Transform, worldPositionStays: false);
        stack.resourceContainer = container.Transform;

        var canvasObject = new SceneObject(Runtime, "Canvas");
        canvasObject.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.World;
        canvas.faceCamera = true;
        var name = new SceneObject(Runtime, "Name");
        name.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var prices = new SceneObject(Runtime, "Prices");
        prices.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);

        site.siteID = id;
        site.buildingName = name.AddComponent<Text>();
        site.priceContainer = prices.Transform;
        site.priceTag = PriceTag;
        site.config = Depot;
        site.requiredResources = needs.Select(n => new ResourceEntry(n.Kind, n.Amount)).ToList();
        setUp?.Invoke(site);
        return site;
    }

    ResourceInventorySystem BuildPlayer()
    {
        var obj = new SceneObject(Runtime, "Player");
        obj.Transform.Position = PlayerAway;
        obj.AddComponent<PlayerController>();
        var body = obj.AddComponent<SphereCollider>();
        body.radius = 0.5f;
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.Capacity = 30;
        var back = new SceneObject(Runtime, "Back");
        back.Transform.SetParent(obj.Transform, worldPositionStays: false);
        stack.resourceContainer = back.Transform;
        return stack;
    }
}
