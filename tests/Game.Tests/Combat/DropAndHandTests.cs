/*
 * Covers two character components: the weighted loot table of CharacterDropSystem, and
 * CharacterGrabbingSystem, which puts objects into a hand. The constructor starts the world, so
 * tests can create scene objects straight away. Loot tests build a bare dropper from rows of
 * weight and template, then call Drop for a random result or Pick with a fixed draw. Time is
 * stepped only where loot has to fly or droppers have to ready their copies; the hand test runs
 * without a single frame.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Characters;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Combat;

public sealed class DropAndHandTests : IDisposable
{
    readonly CombatWorld _world = new();

    public DropAndHandTests() => _world.Start();

    public void Dispose() => _world.Dispose();

    Template Item(string name) => _world.Runtime.Assets.Load<Template>("Items/" + name)!;

    /// <summary>
    /// Builds a dropper without a character around it. The order of the rows matters, because Pick
    /// lays their shares end to end. The offset of 0.15 sets the height at which loot comes to
    /// rest.
    /// </summary>
    CharacterDropSystem Dropper(Vector3 at, params (int Weight, Template? Drop)[] rows)
    {
        var obj = new SceneObject("Dropper");
        obj.Transform.Position = at;
        var drops = obj.AddComponent<CharacterDropSystem>();
        foreach (var (weight, drop) in rows)
            drops.allDropPossibilities.Add(new DropEntry { dropChanceFactor = weight, droppedObject = drop, positionOffset = new Vector3(0, 0.15f, 0) });
        return drops;
    }

    [Fact]
    public void Weights_of_three_and_one_drop_the_first_about_three_times_in_four()
    {
        // A fixed seed makes the 2000 draws repeatable. Weights of 3 and 1 give the first row 3 /
        // 4 = 0.75, and the accepted band of 0.03 either side is about three standard deviations.
        _world.Runtime.Random.Reseed(7);
        var drops = Dropper(Vector3.Zero, (3, Item("BlackItem")), (1, Item("WhiteItem")));

        int black = 0, white = 0;
        for (int i = 0; i < 2000; i++)
        {
            var dropped = drops.Drop()!;
            if (dropped.Name == "BlackItem") black++; else white++;
            // Removes each item at once, so 2000 of them do not pile up in the scene.
            SceneObject.DestroyImmediate(dropped);
        }

        Assert.Equal(2000, black + white);
        Assert.InRange(black / 2000f, 0.72f, 0.78f);
    }

    /// <summary>
    /// Zero and negative weights count as no chance at all, and a table without any chance gives
    /// null instead of failing. Drop is random, so it is tried fifty times.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { -3, 0 })]
    public void An_empty_or_weightless_table_drops_nothing(int[] weights)
    {
        var drops = Dropper(Vector3.Zero, weights.Select(w => (w, (Template?)Item("BlackItem"))).ToArray());

        for (int i = 0; i < 50; i++) Assert.Null(drops.Drop());
    }

    /// <summary>
    /// The weight of -5 takes no share, so the two rows of weight 1 split the draw into 0 to 0.5
    /// and 0.5 to 1, both without their ends. A draw of 0.25 falls in the first half and 0.75 in
    /// the second.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(0.5f, null)]      // exactly on the edge between the rows
    [InlineData(1f, null)]
    [InlineData(0.25f, "first")]
    [InlineData(0.75f, "second")]
    public void A_draw_on_a_rows_edge_chooses_nothing(float draw, string? row)
    {
        var drops = Dropper(Vector3.Zero, (1, Item("BlackItem")), (-5, Item("DiamondItem")), (1, null));
        // Pick returns the row itself, even one whose template is null; only Drop turns such a row
        // into nothing.
        var picked = drops.Pick(draw);
        Assert.Equal(row, picked == null ? null : picked == drops.allDropPossibilities[0] ? "first" : "second");
    }

    [Fact]
    public void A_chosen_row_without_a_template_drops_nothing()
    {
        var drops = Dropper(Vector3.Zero, (1, null));
        Assert.Null(drops.Drop());
    }

    [Fact]
    public void Loot_from_a_raised_floor_lands_at_the_offset_height_after_a_one_second_jump_and_spin()
    {
        // The dropper stands at height 2, yet the loot ends at 0.15 rather than 2.15: the offset's
        // height replaces the dropper's, while x and z follow it.
        var drops = Dropper(new Vector3(3, 2, 4), (1, Item("BlackItem")));
        drops.allDropPossibilities[0]!.rotationOffset = new Vector3(0, 30, 0);

        var loot = drops.Drop()!;
        Assert.Equal(new Vector3(3, 0.15f, 4), loot.Transform.Position, new VectorTolerance(0.001f));
        _world.StepSeconds(0.5f);
        // Halfway through the second, the jump is at its top, 4 above where it starts and ends.
        Assert.Equal(4.15f, loot.Transform.Position.Y, 2);
        _world.StepSeconds(0.55f);

        Assert.Equal(new Vector3(3, 0.15f, 4), loot.Transform.Position, new VectorTolerance(0.001f));
        Assert.False(loot.Transform.IsTweening());
    }

    [Fact]
    public void Thrown_loot_names_its_landing_place_until_it_lands()
    {
        var drops = Dropper(new Vector3(3, 2, 4), (1, Item("BlackItem")));
        var loot = drops.Drop()!.GetComponent<Stackyard.Game.Resources.Resource>()!;

        _world.StepSeconds(0.4f);
        Assert.True(loot.Transform.Position.Y > 2f);
        // Landing gives the final resting place while the item is still in the air, and turns null
        // once it is down.
        Assert.Equal(new Vector3(3, 0.15f, 4), loot.Landing!.Value, new VectorTolerance(0.001f));
        _world.StepSeconds(0.7f);
        Assert.Null(loot.Landing);
    }

    [Fact]
    public void Each_dropper_readies_one_copy_of_what_it_may_drop_so_a_death_makes_nothing()
    {
        var black = Item("BlackItem");
        var white = Item("WhiteItem");
        // Taken before any dropper exists, so the later comparison shows that a row of weight 0
        // has no copy made for it.
        int diamondsMade = Item("DiamondItem").Pool.MadeCount;
        var droppers = Enumerable.Range(0, 3).Select(i => Dropper(new Vector3(i, 0, 0), (2, black), (1, white), (0, Item("DiamondItem")))).ToList();
        // The rows are added after the component, so the droppers need a frame before their copies
        // can be counted. Three droppers then account for at least three idle items of each kind.
        _world.Step();

        Assert.True(black.Pool.IdleCount >= 3, $"{black.Pool.IdleCount} idle black items");
        Assert.True(white.Pool.IdleCount >= 3, $"{white.Pool.IdleCount} idle white items");
        Assert.Equal(diamondsMade, Item("DiamondItem").Pool.MadeCount);
        // The drops below may choose either colour, so the two pools are summed; the total must
        // not grow.
        int made = black.Pool.MadeCount + white.Pool.MadeCount;
        foreach (var d in droppers) Assert.NotNull(d.Drop());
        Assert.Equal(made, black.Pool.MadeCount + white.Pool.MadeCount);
    }

    [Fact]
    public void A_hand_holds_one_thing_and_takes_its_default_back_when_it_lets_go()
    {
        var hand = new SceneObject("Hand");
        var grab = new SceneObject("Grabber").AddComponent<CharacterGrabbingSystem>();
        grab.hand = hand.Transform;
        var tool = new SceneObject("Tool");
        grab.defaultObject = new DefaultObjectStruct(tool, new Vector3(0, 0.1f, 0), new Vector3(0, 90, 0));
        var box = new SceneObject("Box");
        var holdable = box.AddComponent<HoldableObject>();
        var stone = new SceneObject("Stone");

        grab.HoldObject(box, new Vector3(0, 0, 0.2f), Vector3.Zero);
        // The hand is already full, so the stone is refused and the box stays.
        grab.HoldObject(stone, Vector3.Zero, Vector3.Zero);
        Assert.True(grab.IsHolding(box));
        Assert.Same(grab, holdable.CarriedBy);
        Assert.Same(hand.Transform, box.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 0.2f), box.Transform.LocalPosition);

        // True asks for the default object back. The box has a HoldableObject, so it is unparented
        // and stays visible, and the tool takes its place with its own offset and rotation.
        grab.ReleaseObject(true);
        Assert.True(box.ActiveSelf);
        Assert.Null(holdable.CarriedBy);
        Assert.Null(box.Transform.Parent);
        Assert.True(grab.IsHolding(tool));
        Assert.Equal(new Vector3(0, 90, 0), tool.Transform.LocalEulerAngles, new VectorTolerance(0.01f));

        grab.ReleaseObject(false);
        Assert.False(tool.ActiveSelf); // no HoldableObject: it goes away
        Assert.Null(grab.HoldedObject);
        // Letting go with an empty hand must do nothing and must not throw.
        grab.ReleaseObject(false);

        // With this flag, an object that has a HoldableObject is hidden on release as well, unlike
        // the first time the box was let go.
        holdable.hideOnRelease = true;
        grab.HoldObject(box, Vector3.Zero, Vector3.Zero);
        grab.ReleaseObject(false);
        Assert.False(box.ActiveSelf);
    }
}
