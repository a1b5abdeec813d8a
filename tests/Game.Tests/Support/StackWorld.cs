using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Support;

/// <summary>
/// A headless world with the three resource kinds and helpers that build stacks, carriers and items in code.
/// Static sound state is reset on the way in and out.
/// </summary>
public sealed class StackWorld : IDisposable
{
    public StackWorld(string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        Audio = new RecordingAudioBackend();
        Host.Runtime.Audio.SetBackend(Audio);
        Black = Kind("Black");
        White = Kind("White");
        Diamond = Kind("Diamond");
    }

    public HeadlessHost Host { get; }
    public RecordingAudioBackend Audio { get; }
    public Runtime Runtime => Host.Runtime;
    public ResourceConfig Black { get; }
    public ResourceConfig White { get; }
    public ResourceConfig Diamond { get; }

    public static ResourceConfig Kind(string name) => new() { resourceName = name };

    /// <summary>A stack on its own object with a container child; its grid exists after the next frame.</summary>
    public ResourceInventorySystem Stack(string name, Int3 size, int capacity,
        ResourceInventorySystem.GrowTypes grow = ResourceInventorySystem.GrowTypes.GrowTowardsY,
        Vector3? spacing = null, Vector3? position = null)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = position ?? Vector3.Zero;
        var container = new SceneObject(Runtime, name + " Container");
        container.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = size;
        stack.Capacity = capacity;
        stack.growType = grow;
        stack.resourceSize = spacing ?? new Vector3(0.5f, 0.25f, 0.5f);
        stack.resourceContainer = container.Transform;
        return stack;
    }

    /// <summary>The player: a controller and a one-column stack on its back.</summary>
    public ResourceInventorySystem Player(int capacity = 10, string name = "Player")
    {
        var stack = Stack(name, new Int3(1, 1, 1), capacity);
        stack.SceneObject.AddComponent<PlayerController>();
        return stack;
    }

    /// <summary>A computer-controlled carrier with a pass and a stack.</summary>
    public ResourceInventorySystem Worker(string name, int capacity = 10)
    {
        var stack = Stack(name, new Int3(1, 1, 1), capacity);
        stack.SceneObject.AddComponent<InteractionPass>();
        return stack;
    }

    public Resource Item(ResourceConfig kind, Vector3? position = null)
    {
        var obj = new SceneObject(Runtime, kind.resourceName);
        obj.Transform.Position = position ?? new Vector3(0, 0, 5);
        var item = obj.AddComponent<Resource>();
        item.Config = kind;
        return item;
    }

    /// <summary>Places items of the kinds given, in order, at once.</summary>
    public List<Resource> Fill(ResourceInventorySystem stack, params ResourceConfig[] kinds)
    {
        var items = new List<Resource>();
        foreach (var kind in kinds)
        {
            var item = Item(kind);
            Assert.True(stack.AddToInventory(item, immediate: true), $"{stack.Name} refused {kind.resourceName}");
            items.Add(item);
        }
        return items;
    }

    public static ResourceConfig[] Many(ResourceConfig kind, int count) => Enumerable.Repeat(kind, count).ToArray();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps past a 0.3 s flight.</summary>
    public void Land() => Host.Step(20);

    /// <summary>How many times the clip of this sound type was started.</summary>
    public int CountOneShots(SoundType type)
    {
        var clip = SoundsManager.instance.clips.FirstOrDefault(d => d.type == type)?.clip;
        return clip == null ? 0 : Audio.Started.Count(s => ReferenceEquals(s.Clip, clip));
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
