/*
 * Checks the item templates by loading resource configs and instantiating them in a StackWorld,
 * first for shape and colour, then for what their trigger contacts do. The contact tests never
 * call the pick-up or zone code themselves: they set the player's position and step the world
 * until physics reports the overlap. xUnit builds a new instance of the class for every test, so
 * each one has its own world, disposed afterwards.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Resources;

/// <summary>The item templates from content, and the trigger contacts that pick items up and fill zones.</summary>
public sealed class ItemTemplateTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The kind names the asset under "Resources/", and the first test expects the loaded config to
    /// carry it as resourceName too. The null-forgiving marks mean a missing config or template
    /// fails here with a null reference and not in a later assert.
    /// </summary>
    Resource Spawn(string kind, Vector3 position)
    {
        var config = _world.Runtime.Assets.Load<ResourceConfig>("Resources/" + kind)!;
        return config.itemTemplate!.Instantiate<Resource>(position, Quaternion.Identity)!;
    }

    [Theory]
    [InlineData("Black", MeshShape.Box)]
    [InlineData("White", MeshShape.Cylinder)]
    [InlineData("Diamond", MeshShape.Cone)]
    public void Each_kind_makes_a_loose_item_of_its_own_shape_with_a_trigger(string kind, MeshShape shape)
    {
        var item = Spawn(kind, Vector3.Zero);

        Assert.Equal(kind, item.Config!.resourceName);
        Assert.True(item.loose);
        Assert.False(item.IsPicked);
        Assert.True(item.GetComponent<SphereCollider>()!.isTrigger);
        Assert.Contains(item.GetComponentsInChildren<MeshRenderer>(), r => r.shape == shape);
    }

    [Fact]
    public void The_three_kinds_differ_in_colour()
    {
        // Last() takes the final renderer under the item, so the order of renderers in a template
        // decides which colour is compared.
        var colours = new[] { "Black", "White", "Diamond" }
            .Select(k => Spawn(k, Vector3.Zero).GetComponentsInChildren<MeshRenderer>().Last().color)
            .ToList();

        Assert.Equal(3, colours.Distinct().Count());
        Assert.True(Brightness(colours[0]) < 0.3f);
        Assert.True(Brightness(colours[1]) > 0.8f);
        Assert.True(colours[2].B > colours[2].R + 0.4f);   // cyan
    }

    /// <summary>
    /// Plain unweighted mean of the channels: a colour of 0.9, 0.9, 0.6 gives 0.8, which would not
    /// pass the check for more than 0.8.
    /// </summary>
    static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    ResourceInventorySystem WalkingPlayer(int capacity)
    {
        var player = _world.Player(capacity);
        // Trigger contacts need a collider on the walking side as well as on the item or zone.
        player.SceneObject.AddComponent<SphereCollider>().radius = 0.5f;
        return player;
    }

    [Fact]
    public void Walking_onto_a_loose_item_puts_it_on_the_stack()
    {
        var player = WalkingPlayer(capacity: 4);
        var item = Spawn("White", new Vector3(0, 0, 3));
        _world.Step(2);

        player.Transform.Position = new Vector3(0, 0, 3);
        _world.Step(2);
        // The item flies to its place, so the flight has to end before its local position is
        // compared.
        _world.Land();

        Assert.True(item.IsPicked);
        Assert.Equal(new[] { item }, player.GetAll());
        Assert.Same(player.resourceContainer, item.Transform.Parent);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    [Fact]
    public void Walking_onto_an_item_with_a_full_stack_leaves_it()
    {
        var player = WalkingPlayer(capacity: 1);
        _world.Step();
        // One black uses up the capacity of one, so the diamond meets a stack without room.
        _world.Fill(player, _world.Black);
        var item = Spawn("Diamond", new Vector3(0, 0, 3));
        _world.Step(2);

        player.Transform.Position = new Vector3(0, 0, 3);
        _world.Step(3);

        Assert.False(item.IsPicked);
        Assert.True(item.loose);
        Assert.Equal(new Vector3(0, 0, 3), item.Transform.Position);
    }

    [Fact]
    public void Walking_into_a_zone_registers_and_walking_out_unregisters()
    {
        var building = _world.Stack("Mine", new Int3(1, 1, 1), 10, position: new Vector3(10, 0, 0));
        var zoneObject = new SceneObject(_world.Runtime, "Deposit zone");
        zoneObject.Transform.Position = new Vector3(10, 0, 0);
        var box = zoneObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on x = 10, the box reaches from 8.5 to 11.5. The player's sphere is inside it at
        // x = 10 and well clear at x = 20.
        box.size = new Vector3(3, 2, 3);
        var relocator = zoneObject.AddComponent<ResourceRelocator>();
        relocator.Inventory = building;
        relocator.Resource = _world.Black;
        // InteractionType is left at its default, and the deposit below relies on that default
        // moving items from the player to the building.
        zoneObject.AddComponent<InteractionPoint>().Relocator = relocator;
        var player = WalkingPlayer(capacity: 5);
        _world.Step();
        _world.Fill(player, _world.Black, _world.Black);

        player.Transform.Position = new Vector3(10, 0, 0);
        _world.Host.StepSeconds(1f);

        Assert.Equal(2, building.GetAmount(_world.Black));
        Assert.True(relocator.Has(player));

        player.Transform.Position = new Vector3(20, 0, 0);
        _world.Step(3);
        Assert.False(relocator.Has(player));
    }
}
