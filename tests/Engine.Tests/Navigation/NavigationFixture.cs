/*
 * Builds small navigation scenes inside one headless host, whose runtime the fixture owns and
 * disposes. Each builder creates a scene object in that runtime, places it, then adds its
 * component and sets the fields. Nothing here runs a frame or asks for a path, so a test decides
 * when either happens.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Navigation;

/// <summary>A headless runtime with walkable ground and helpers to put up walls.</summary>
public sealed class NavigationFixture : IDisposable
{
    public HeadlessHost Host { get; } = new() { FrameTime = 0.02f };
    public Runtime Runtime => Host.Runtime;
    public NavigationWorld World => Host.Runtime.Navigation;

    public void Dispose() => Host.Dispose();

    public NavigationArea Ground(Vector3 center, float sizeX, float sizeZ, string name = "Ground")
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = center;
        var area = obj.AddComponent<NavigationArea>();
        area.size = new Vector3(sizeX, 0f, sizeZ);
        return area;
    }

    /// <summary>A static box standing on the ground (y from 0 to its height).</summary>
    public BoxCollider Wall(float x, float z, float sizeX, float sizeZ, float height = 2f, bool isStatic = true, string name = "Wall")
    {
        var obj = new SceneObject(Runtime, name) { IsStatic = isStatic };
        // The centre is raised by half the height so that the bottom rests at y = 0: a height of 2
        // gives a centre at 1.
        obj.Transform.Position = new Vector3(x, height * 0.5f, z);
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(sizeX, height, sizeZ);
        return box;
    }

    public NavigationAgent Agent(Vector3 position, float speed = 4f, float acceleration = 20f)
    {
        var obj = new SceneObject(Runtime, "Walker");
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavigationAgent>();
        agent.speed = speed;
        agent.acceleration = acceleration;
        return agent;
    }

    /// <summary>Every leg of the path stays on walkable cells.</summary>
    public void AssertWalkable(NavigationPath path)
    {
        // Corner i ends the leg that starts at i - 1, so a path with fewer than two corners passes
        // without a check.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(World.IsLineWalkable(path[i - 1], path[i]), $"leg {i - 1}->{i} ({path[i - 1]} -> {path[i]}) crosses blocked cells");
    }
}
