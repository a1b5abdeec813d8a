/*
 * Checks how miners and robots choose targets, act on them and carry items, in a small world built
 * anew for each test. Ores, loose diamonds, mines and worker zones are placed at chosen points,
 * the workers are added, and a few steps let them pick targets before the assertions read those
 * targets, the holders and the inventories. Most tests leave the worker's own logic to run; the
 * ones about reach and about a full stack set the targets by hand and call ExecuteAction directly.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Mines;

public sealed class WorkerTests : IDisposable
{
    readonly MinesWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Two_miners_never_chip_the_same_ore()
    {
        DiamondOre near = null!, far = null!;
        _world.Start(extra: () =>
        {
            near = _world.Ore(new Vector3(0, 0, 0));
            far = _world.Ore(new Vector3(14, 0, 0));
        });
        // Both miners are closer to the near ore, at 4 and 5 units, so the second only takes the
        // far one, 19 units away, because the near one is already claimed.
        var first = _world.Miner(new Vector3(-4, 0, 0));
        var second = _world.Miner(new Vector3(-5, 0, 0));
        _world.Step(3);

        Assert.Same(first, near.Miner);
        Assert.Same(second, far.Miner);
        for (int i = 0; i < 120; i++)
        {
            _world.Step();
            // The null check matters: two miners without a target would otherwise count as sharing
            // one.
            Assert.False(first.miningTarget != null && ReferenceEquals(first.miningTarget, second.miningTarget), "both miners work one ore");
        }
    }

    [Fact]
    public void The_second_miner_stands_still_while_the_only_ore_is_claimed()
    {
        DiamondOre ore = null!;
        _world.Start(extra: () => ore = _world.Ore(new Vector3(0, 0, 0)));
        var first = _world.Miner(new Vector3(-4, 0, 0));
        var second = _world.Miner(new Vector3(-8, 0, 0));
        _world.Step(3);

        Assert.Same(first, ore.Miner);
        // With no free ore and no loose diamond, the second miner must be left without either
        // target, not queue behind the first.
        Assert.Null(second.miningTarget);
        Assert.Null(second.collectionTarget);
    }

    // The reach of the two actions: chipping closer than 2 units, picking up closer than 3.
    [Theory]
    [InlineData(1.9f, true, true)]
    [InlineData(2.5f, false, true)]
    [InlineData(3.1f, false, false)]
    public void A_miner_chips_within_2_units_and_picks_up_within_3(float distance, bool chips, bool picks)
    {
        _world.Start();
        var miner = _world.Miner(new Vector3(0, 0, 0));
        // Ore and diamond start far off in different corners, so neither is in reach while the
        // world takes its first steps. They are moved beside the miner only once its movement is
        // off.
        var ore = _world.Ore(new Vector3(40, 0, 40));
        var item = _world.LooseDiamond(new Vector3(40, 0, -40));
        _world.Step(2);
        // Held where it stands: the targets are given, not walked to.
        miner.GetComponent<AIMovementSystem>()!.Enabled = false;
        var at = miner.Transform.Position;
        ore.Transform.Position = at + new Vector3(distance, 0, 0);
        item.Transform.Position = at + new Vector3(0, 0, distance);

        // One target is set and the other cleared, so ExecuteAction can only do the action under
        // test. No step runs in between, which keeps the miner from choosing other targets. At 2.5
        // units the same miner must fail to chip and still pick up.
        miner.miningTarget = ore;
        miner.collectionTarget = null;
        miner.ExecuteAction();
        Assert.Equal(chips, ore.life < 1f);
        Assert.Equal(chips, miner.IsMining);

        miner.miningTarget = null;
        miner.collectionTarget = item;
        miner.ExecuteAction();
        Assert.Equal(picks, item.IsPicked);
        Assert.Equal(picks, miner.Inventory!.Count == 1);
    }

    [Fact]
    public void A_diamond_a_full_miner_cannot_take_stays_open_for_others()
    {
        _world.Start();
        var miner = _world.Miner(new Vector3(0, 0, 0));
        _world.Step(2);
        // A stack with its one cell taken (by something that is no diamond, so the miner still looks for them).
        var black = ResourceItems.Make(_world.Game.Black, miner.Transform.Position, System.Numerics.Quaternion.Identity)!;
        Assert.True(miner.Inventory!.AddToInventory(black, immediate: true));
        // One unit is well within the pick-up reach of 3, so only the full stack can stop the
        // miner.
        var item = _world.LooseDiamond(miner.Transform.Position + new Vector3(1, 0, 0));

        miner.collectionTarget = item;
        miner.ExecuteAction();

        Assert.False(item.IsPicked);
        // A failed pick-up must leave no claim behind: with the flag cleared or a holder set, the
        // diamond would be lost to other miners.
        Assert.True(item.canWorkerPick);
        Assert.Null(item.Holder);
    }

    [Fact]
    public void A_diamond_with_no_walkable_ground_near_it_is_passed_over_for_the_ore()
    {
        DiamondOre ore = null!;
        _world.Start(extra: () => ore = _world.Ore(new Vector3(6, 0, 0)));
        // Far off the walkable ground: nobody can walk to it.
        var item = _world.LooseDiamond(new Vector3(400, 0, 400));
        var miner = _world.Miner(new Vector3(0, 0, 0));
        _world.Step(3);

        Assert.Same(ore, miner.miningTarget);
        Assert.True(_world.StepUntil(() => miner.IsMining, 180), "the miner never reached the ore");
        Assert.False(item.IsPicked);
    }

    [Fact]
    public void A_dead_miner_stops_chipping_at_once()
    {
        DiamondOre ore = null!;
        _world.Start(extra: () => ore = _world.Ore(new Vector3(0, 0, 0)));
        // At 1.5 units the miner already stands inside the chipping reach of 2.
        var miner = _world.Miner(new Vector3(-1.5f, 0, 0));
        Assert.True(_world.StepUntil(() => miner.IsMining, 120), "the miner never chipped");

        miner.GetComponent<CharacterHealthSystem>()!.Kill();
        _world.Step();
        // The values are read one step after the death and compared after another second, so a
        // chip landing in between would show. Exact equality holds because nothing else works on
        // this ore.
        float life = ore.life;
        int chunks = ore.ChunksLeft;
        _world.StepSeconds(1f);

        Assert.False(miner.IsMining);
        Assert.Equal(life, ore.life);
        Assert.Equal(chunks, ore.ChunksLeft);
    }

    [Fact]
    public void A_miner_carries_what_it_picks_up_to_its_mines_deposit_and_the_mine_stores_it()
    {
        Mine mine = null!;
        _world.Start(extra: () => mine = _world.Mine(new Vector3(0, 0, 10)));
        // Past the mine's own miner, which would race this one for the diamond.
        _world.Step();
        foreach (var own in _world.Runtime.FindObjectsOfType<MinerAIController>()) SceneObject.Destroy(own.SceneObject);
        var miner = _world.Miner(new Vector3(0, 0, -6), mine);
        var item = _world.LooseDiamond(new Vector3(3, 0.4f, -8));

        Assert.True(_world.StepUntil(() => mine.Inventory!.Count == 1, 60 * 20), "the diamond never reached the mine");
        // Checks the very item that was picked up, not just the count: it must now belong to the
        // mine's stack and be gone from the miner's.
        Assert.Same(mine.Inventory, item.Holder);
        Assert.Equal(0, miner.Inventory!.Count);
    }

    [Fact]
    public void A_robot_goes_to_a_priority_0_zone_however_far_before_a_nearer_priority_1()
    {
        _world.Start();
        // The near zone is 3 units from the robot and the far one about 22, so distance alone
        // would pick the wrong one.
        var near = _world.WorkerZone("Near", new Vector3(3, 0, 0), gives: true, priority: 1, white: 3);
        var far = _world.WorkerZone("Far", new Vector3(-20, 0, 10), gives: true, priority: 0, white: 3);
        var robot = _world.Robot(new Vector3(0, 0, 0));
        _world.Step(3);

        Assert.Same(far, robot.closestWithdraw);
        Assert.Equal(0, robot.activePrio);
        // Emptying the far zone leaves it nothing to give, so the robot must fall back to priority
        // 1 within two steps.
        foreach (var item in far.Inventory!.GetAll()) SceneObject.Destroy(item.SceneObject);
        _world.Step(2);
        Assert.Same(near, robot.closestWithdraw);
    }

    [Fact]
    public void A_robot_holding_one_white_delivers_it_even_with_room_for_more()
    {
        _world.Start();
        var source = _world.WorkerZone("Source", new Vector3(0, 0, 8), gives: true, priority: 0, white: 4);
        var target = _world.WorkerZone("Target", new Vector3(12, 0, -8), gives: false, priority: 0);
        var robot = _world.Robot(new Vector3(0, 0, 0));
        _world.Step();
        // The capacity is raised before SetupInventory so that the stack is set up for two items.
        // With room to spare, a robot that waited for a full load would show up as one holding
        // two.
        robot.Inventory!.Capacity = 2;
        robot.Inventory.SetupInventory();

        Assert.True(_world.StepUntil(() => target.Inventory!.Count >= 2, 60 * 30), $"the robot delivered {target.Inventory!.Count} items");
        Assert.True(robot.Inventory.Count <= 1);
    }

    [Fact]
    public void A_zone_closed_to_workers_drops_out_at_the_next_refresh_with_its_clearance()
    {
        _world.Start();
        var open = _world.WorkerZone("Open", new Vector3(6, 0, 0), gives: true, priority: 0, white: 2);
        var closing = _world.WorkerZone("Closing", new Vector3(-6, 0, 0), gives: false, priority: 0);
        var robot = _world.Robot(new Vector3(0, 0, 12));
        _world.Step(3);
        var pass = robot.GetComponent<InteractionPass>()!;
        Assert.Contains(closing, robot.DepositRelocators);
        Assert.True(pass.HasPassForPoint(closing.InteractionLocation));

        closing.CanWorkerUseAsInventory = false;
        // This second has to end before the next refresh, so the test relies on RefreshSeconds
        // being longer than that. The wait after it adds a whole interval, which is sure to
        // include a refresh.
        _world.StepSeconds(1f);
        Assert.Contains(closing, robot.DepositRelocators);   // known until the next refresh
        _world.StepSeconds(RobotAIController.RefreshSeconds);

        Assert.DoesNotContain(closing, robot.DepositRelocators);
        // The clearance must go together with the list entry, or the robot could still enter a
        // zone it no longer uses. The open zone keeps both.
        Assert.False(pass.HasPassForPoint(closing.InteractionLocation));
        Assert.Contains(open, robot.WithdrawRelocators);
        Assert.True(pass.HasPassForPoint(open.InteractionLocation));
    }
}
