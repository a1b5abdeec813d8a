using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Tests.Hud;

/// <summary>The least of a player that the camera queue and the counters look at: a controller and a stack on its back.</summary>
public static class TestPlayer
{
    public static PlayerController Create(Runtime runtime, int capacity = 10, Vector3? position = null)
    {
        var obj = new SceneObject(runtime, "Player");
        obj.Transform.Position = position ?? Vector3.Zero;
        var container = new SceneObject(runtime, "Player Stack");
        container.Transform.SetParent(obj.Transform, worldPositionStays: false);
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = new Int3(1, 1, 1);
        stack.Capacity = capacity;
        stack.resourceContainer = container.Transform;
        obj.AddComponent<PlayerMovementSystem>();
        return obj.AddComponent<PlayerController>();
    }

    /// <summary>Puts items of the kinds given on the stack at once.</summary>
    public static void Carry(ResourceInventorySystem stack, params ResourceConfig[] kinds)
    {
        foreach (var kind in kinds)
        {
            var item = new SceneObject(stack.SceneObject.Runtime, kind.resourceName).AddComponent<Resource>();
            item.Config = kind;
            Assert.True(stack.AddToInventory(item, immediate: true), $"the player's stack refused {kind.resourceName}");
        }
    }

    public static ResourceConfig[] Many(ResourceConfig kind, int count) => Enumerable.Repeat(kind, count).ToArray();
}
