/*
 * Sets up small physics scenes and records what triggers report in them. Box and Sphere build on
 * Object, which places the scene object before the collider is added, and Zone builds on Box and
 * puts a TriggerRecorder beside the collider. A test arranges its objects, calls Steps to let time
 * pass, then reads the world or the recorder's list. Disposing the fixture disposes the host and
 * its runtime.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

/// <summary>A headless host whose frames are exactly one physics step long, with builders for small worlds.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Host.Runtime.Physics;

    /// <summary>
    /// One frame is 0.02 seconds, so 50 steps make a second of simulated time.
    /// </summary>
    public void Steps(int n = 1) => Host.Step(n);

    public SceneObject Object(string name, Vector3 position, bool isStatic = false)
    {
        var o = new SceneObject(Runtime, name) { IsStatic = isStatic };
        o.Transform.Position = position;
        return o;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool isStatic = false)
    {
        // The collider is added first and gets its size and trigger flag afterwards; no frame runs
        // in between, so a step only sees the finished box.
        var c = Object(name, position, isStatic).AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, bool isStatic = false)
    {
        var c = Object(name, position, isStatic).AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A static trigger zone (a building's interaction zone) with a recorder on it.</summary>
    public (BoxCollider zone, TriggerRecorder log) Zone(Vector3 position, Vector3 size)
    {
        var zone = Box("Zone", position, size, trigger: true, isStatic: true);
        // The recorder has to sit on the zone's own object to receive that zone's callbacks.
        return (zone, zone.SceneObject.AddComponent<TriggerRecorder>());
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every trigger callback of its object as "enter X", "stay X" or "exit X".</summary>
public sealed class TriggerRecorder : Component
{
    public readonly List<string> Events = new();

    public int Count(string entry)
    {
        int n = 0;
        // Whole entries are compared, so "stay Car" does not count "stay Car 2".
        foreach (var e in Events) if (e == entry) n++;
        return n;
    }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
