/*
 * Sets up the small railway that the tests run on, over a FactoryWorld that supplies the runtime,
 * the stacks and the resource kinds. A test calls Points first and hands the list to Railway,
 * while Battery and Station may come before or after it. Battery and Station step the game
 * themselves, so a railway that already exists moves on during those calls. Battery and railway
 * find each other through the shared railway id.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Buildings;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Railway;

/// <summary>
/// A started game with a straight track along x (one point every 4 units), the game's wagon template, a battery
/// and stations built in code. Frames are 0.01 s.
/// </summary>
public sealed class RailwayWorld : IDisposable
{
    public const string RailwayId = "rail_test";

    public RailwayWorld(params (string Key, string Text)[] stored)
    {
        Factory = new FactoryWorld(stored);
        Factory.Game.WithServices();
        // The wagon comes from the game's assets, so the tests drive the real template.
        WagonTemplate = Factory.Runtime.Assets.Load<Template>("Railway/Wagon")!;
        Assert.NotNull(WagonTemplate);
    }

    public FactoryWorld Factory { get; }
    public Template WagonTemplate { get; }
    public Runtime Runtime => Factory.Runtime;

    public List<RailwayPoint?> Points(params RailwayPoint.ActionTypes[] actions)
    {
        var points = new List<RailwayPoint?>();
        for (int i = 0; i < actions.Length; i++)
        {
            var obj = new SceneObject(Runtime, $"Point {i}");
            // Point i stands at x = 4 * i, so point 3 is at 12; Station uses the same spacing.
            obj.Transform.Position = new Vector3(i * 4, 0, 0);
            var point = obj.AddComponent<RailwayPoint>();
            point.actionType = actions[i];
            points.Add(point);
        }
        return points;
    }

    public Battery Battery(int whiteItems, string id = RailwayId)
    {
        var stack = Factory.Stack("Battery Stack", 10, new Vector3(0, 0, -10));
        var battery = new SceneObject(Runtime, "Battery").AddComponent<Battery>();
        battery.railwayID = id;
        battery.myInventory = stack;
        // One frame runs before filling, so the new stack and battery have been stepped once.
        Factory.Step();
        for (int i = 0; i < whiteItems; i++) Factory.Fill(stack, Factory.White);
        return battery;
    }

    /// <summary>A station beside point <paramref name="at"/> of the track, for trains only.</summary>
    public ResourceRelocator Station(string name, ResourceRelocator.InteractionTypeEnum interaction, int at,
        ResourceConfig kind, int capacity = 20, int items = 0)
    {
        // The stack and its station share a place 3 units beside the track, level with point at.
        var stack = Factory.Stack(name + " Stack", capacity, new Vector3(at * 4, 0, 3));
        var obj = new SceneObject(Runtime, name);
        obj.Transform.Position = new Vector3(at * 4, 0, 3);
        var relocator = obj.AddComponent<ResourceRelocator>();
        relocator.Inventory = stack;
        relocator.Resource = kind;
        relocator.InteractionType = interaction;
        relocator.CanTrainInteract = true;
        relocator.CanPlayerInteract = false;
        Factory.Step();
        for (int i = 0; i < items; i++) Factory.Fill(stack, kind);
        return relocator;
    }

    /// <summary>
    /// Sets every field without stepping, so the railway first runs with its points, template, id
    /// and pieces complete. Without pieces the list is empty, not null.
    /// </summary>
    public Stackyard.Game.Rails.Railway Railway(List<RailwayPoint?> points, params Stackyard.Game.Progression.ContructionSite[] pieces)
    {
        var railway = new SceneObject(Runtime, "Railway").AddComponent<Stackyard.Game.Rails.Railway>();
        railway.waypoints = points;
        railway.wagonTemplate = WagonTemplate;
        railway.railwayID = RailwayId;
        railway.allPieces = pieces.Select(p => (Stackyard.Game.Progression.ContructionSite?)p).ToList();
        return railway;
    }

    public void Dispose() => Factory.Dispose();
}
