/*
 * Checks a recruiter whose soldiers match the items in its inventory, and the pad that commands
 * them. Start builds a barracks and a pad in a WarWorld, Deliver puts items straight into the
 * stack, and stepping the world lets the recruiter turn them into soldiers. Start has to come
 * first, since the recruiter is looked up in the running scene. The tests then compare items,
 * units, team members and the saved count, which should agree after deliveries and a death.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

public sealed class BarracksTests : IDisposable
{
    static readonly Vector3 BarracksAt = new(10, 0, 10);
    /// <summary>
    /// Preference holding the saved count. Reading it with a default of -1 keeps a missing entry
    /// apart from a stored zero.
    /// </summary>
    const string Key = "recruiterbarracks_0";

    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up at each use and not kept, so after Restart the checks read the recruiter the scene
    /// then holds.
    /// </summary>
    Recruiter Barracks => _world.Find<Recruiter>();
    ResourceInventorySystem Stack => Barracks.inventorySystem!;

    void Start(bool withPlayer = false, CommandType pad = CommandType.Follow)
    {
        _world.With(() =>
        {
            var recruiter = _world.Barracks(BarracksAt, 12);

            // The pad lies about 22 units from the barracks, so soldiers following the player
            // there cannot be mistaken for soldiers still in their slots.
            var padObject = new SceneObject("FollowPad");
            WarWorld.Pad(padObject, new Vector3(-10, 0, 0));
            var sign = new SceneObject("Sign");
            sign.Transform.SetParent(padObject.Transform, worldPositionStays: false);
            var command = padObject.AddComponent<SoldierCommand>();
            command.Barracks = recruiter;
            command.Command = pad;
            command.mRenderer = sign.AddComponent<Stackyard.Engine.Rendering.MeshRenderer>();
        }).Start(withPlayer);
    }

    /// <summary>
    /// Each item must be accepted, so a refusal fails here and not later as a missing soldier.
    /// </summary>
    void Deliver(int count)
    {
        for (int i = 0; i < count; i++)
            Assert.True(Stack.AddToInventory(ResourceItems.Make(_world.Game.Black, BarracksAt, Quaternion.Identity), immediate: true));
    }

    /// <summary>
    /// Drops the height, so distances are measured on the ground only.
    /// </summary>
    static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    [Fact]
    public void Four_items_give_four_soldiers_three_on_the_first_row_and_one_on_the_second()
    {
        Start();
        Deliver(4);
        _world.Step();

        Assert.Equal(4, Barracks.Units.Count);
        // Slots are 1 unit apart, three to a row centred on the barracks' x of 10. The first row
        // is 4.8 units in front (z = 5.2) and index 3 starts the next row at z = 6.2, nearer the
        // building.
        var expected = new[] { new Vector3(9, 0, 5.2f), new Vector3(10, 0, 5.2f), new Vector3(11, 0, 5.2f), new Vector3(9, 0, 6.2f) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], Barracks.Slot(i));
            Assert.True(Vector3.Distance(Flat(Barracks.Units[i].Transform.Position), expected[i]) < 0.3f, $"soldier {i} at {Barracks.Units[i].Transform.Position}");
            Assert.Same(Barracks, Barracks.Units[i].GetComponent<SoldierAIController>()!.Group);
        }
        // Two more seconds show that the same four items do not go on producing soldiers.
        _world.StepSeconds(2f);
        Assert.Equal(4, _world.Team(0).Count);
        Assert.Equal(4, _world.Runtime.Prefs.GetInt(Key, -1));
    }

    [Fact]
    public void A_dead_soldier_costs_one_item_which_is_gone_and_no_soldier_replaces_it()
    {
        Start();
        Deliver(4);
        _world.Step();
        // Taken before the death, so the item it costs can be looked for among the four
        // afterwards.
        var items = Stack.GetAll();
        Barracks.Units[1].GetComponent<CharacterHealthSystem>()!.Kill();
        _world.StepSeconds(1f);

        Assert.Equal(3, Stack.GetAmount(_world.Game.Black));
        Assert.Equal(3, Barracks.Units.Count);
        Assert.Equal(3, _world.Team(0).Count);
        Assert.Single(items, i => i.IsDestroyed || !i.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, _world.Runtime.Prefs.GetInt(Key, -1));
    }

    [Fact]
    public void The_army_survives_a_restart_items_and_soldiers()
    {
        Start();
        // Five fill the first row and part of the second, so the restored positions cover both.
        Deliver(5);
        _world.StepSeconds(1f);
        _world.Restart();

        Assert.Equal(5, Stack.GetAmount(_world.Game.Black));
        Assert.Equal(5, Barracks.Units.Count);
        Assert.Equal(5, _world.Team(0).Count);
        for (int i = 0; i < 5; i++)
            Assert.True(Vector3.Distance(Flat(Barracks.Units[i].Transform.Position), Barracks.Slot(i)) < 0.3f);
    }

    [Fact]
    public void A_follow_pad_sends_the_soldiers_after_the_player_turns_into_disband_and_the_next_visit_sends_them_back()
    {
        Start(withPlayer: true);
        Deliver(3);
        _world.Step();
        var pad = _world.Find<SoldierCommand>();
        var player = _world.Combat.World.Movement;

        player.WarpTo(new Vector3(-10, 0, 0));
        _world.Step(3);
        Assert.Equal(CommandType.Disband, pad.Command);
        Assert.False(pad.mRenderer!.SceneObject.ActiveSelf);   // the sign hides under the player
        Assert.All(Barracks.Units, u => Assert.Same(player.Transform, u.GetComponent<SoldierAIController>()!.Follow));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.Euler(SoldierCommand.DisbandSign), pad.mRenderer.Transform.LocalRotation)) > 0.9999f);
        Assert.Equal(pad.disband, pad.mRenderer.color);

        // Stepping off the pad brings the sign back but leaves the command at Disband, which the
        // next visit carries out.
        player.WarpTo(new Vector3(-10, 0, -8));
        _world.StepSeconds(8f);
        Assert.True(pad.mRenderer.SceneObject.ActiveSelf);
        foreach (var u in Barracks.Units)
            Assert.True(Vector3.Distance(Flat(u.Transform.Position), new Vector3(-10, 0, -8)) < 5f, $"a follower stands at {u.Transform.Position}");

        player.WarpTo(new Vector3(-10, 0, 0));
        _world.Step(3);
        Assert.Equal(CommandType.Follow, pad.Command);
        Assert.All(Barracks.Units, u => Assert.Null(u.GetComponent<SoldierAIController>()!.Follow));
        _world.StepSeconds(10f);
        // The tolerance is wider than the 0.3 used for new soldiers, as these have to come back
        // from the pad by themselves.
        for (int i = 0; i < Barracks.Units.Count; i++)
            Assert.True(Vector3.Distance(Flat(Barracks.Units[i].Transform.Position), Barracks.Slot(i)) < 1.5f, $"soldier {i} back at {Barracks.Units[i].Transform.Position}");
    }
}
