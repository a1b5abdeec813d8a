/*
 * Checks when the bot's camp assault is willing to start, what it does with the stick, and when it
 * counts as over. Each test sets up a camp in a WarWorld, gives the player a shotgun and builds a
 * BotContext by hand. WantsToStart is asked first; Tick then writes its choice into the context,
 * where the test reads Hands, the steering direction or the walker's goal. The bot's choice is
 * only read and not carried out, so one tick is enough for each case.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Autoplay;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

/// <summary>How the bot handles the stick in a camp: closer, fire from inside its reach, back off when hurt.</summary>
public sealed class BotAssaultTests : IDisposable
{
    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1.0f, 20f, BotHands.Walk)]    // out of the shotgun's reach (10): walk closer
    [InlineData(1.0f, 8f, BotHands.Hold)]     // inside it by more than 1.5: let go of the stick, so the weapon fires
    [InlineData(0.3f, 8f, BotHands.Steer)]    // hurt and within a raider's reach: back off
    [InlineData(0.3f, 17f, BotHands.Hold)]    // hurt but out of their reach: stand
    public void In_a_camp_the_bot_closes_in_fires_from_inside_its_reach_and_backs_off_when_hurt(float health, float distance, BotHands hands)
    {
        var enemyAt = new Vector3(0f, 0f, distance);
        _world.With(() => WarWorld.Camp("camp", 0, false, enemyAt)).Start(withPlayer: true);
        var player = _world.Combat.World.Player;
        // The distances in the cases are chosen around the shotgun's reach, so it has to be in
        // hand before the assault is asked anything.
        player.GetComponent<CharacterAttackSystem>()!.EquipWeapon("shotgun");
        var context = Context(player);
        var assault = new BotCampAssault();

        // Asked at full health, with the damage done only afterwards: a lone player at 0.4 is
        // already refused a start, so the cases at 0.3 could not begin otherwise.
        Assert.True(assault.WantsToStart(context));
        var playerHealth = player.GetComponent<CharacterHealthSystem>()!;
        playerHealth.CurrentHP = playerHealth.MaxHP * health;
        Assert.True(assault.Tick(context));

        Assert.Equal(hands, context.Hands);
        // The raider stands towards +z, so backing off means -z. For a unit direction, a dot
        // product above 0.99 allows about 8 degrees of deviation.
        if (hands == BotHands.Steer) Assert.True(Vector3.Dot(context.SteerDirection, -Vector3.UnitZ) > 0.99f, $"backs off along {context.SteerDirection}");
        // The goal is the raider's own position, not a point at firing distance; stopping in time
        // is left to later ticks, which choose Hold once inside the reach.
        if (hands == BotHands.Walk) Assert.True(Vector3.Distance(context.Walker.Goal, enemyAt) < 0.5f, $"walks to {context.Walker.Goal}");
    }

    [Theory]
    [InlineData(40f, BotHands.Walk)]   // far off: it leads the soldiers up to where they see the raiders
    [InlineData(17f, BotHands.Hold)]   // there: it stands and lets them go for the raiders
    public void Hurt_with_soldiers_along_the_bot_leads_them_within_sight_of_the_camp_and_no_further(float distance, BotHands hands)
    {
        var enemyAt = new Vector3(0f, 0f, distance);
        _world.With(() =>
        {
            WarWorld.Camp("camp", 0, false, enemyAt);
            // The barracks stands on the far side from the camp, so its new soldiers are not
            // already near the raiders.
            _world.Barracks(new Vector3(0f, 0f, -30f), 6);
        }).Start(withPlayer: true);
        var player = _world.Combat.World.Player;
        player.GetComponent<CharacterAttackSystem>()!.EquipWeapon("shotgun");
        var barracks = _world.Find<Recruiter>();
        for (int i = 0; i < 3; i++)
            Assert.True(barracks.inventorySystem!.AddToInventory(ResourceItems.Make(_world.Game.Black, Vector3.Zero, Quaternion.Identity), immediate: true));
        // One step is needed for the recruiter to turn the three items into soldiers.
        _world.Step();
        Assert.Equal(3, barracks.Units.Count);
        foreach (var unit in barracks.Units)
        {
            // Follow is set directly, without a command pad, and the soldiers are moved to about
            // 1.4 units from the player, so they are already along at the first tick and need not
            // walk up from the barracks.
            unit.GetComponent<SoldierAIController>()!.Follow = player.Transform;
            unit.Transform.Position = player.Transform.Position + new Vector3(1f, 0f, -1f);
        }
        var context = Context(player);
        var assault = new BotCampAssault();
        Assert.True(assault.WantsToStart(context));
        var playerHealth = player.GetComponent<CharacterHealthSystem>()!;
        playerHealth.CurrentHP = playerHealth.MaxHP * 0.3f;

        Assert.True(assault.Tick(context));

        Assert.Equal(hands, context.Hands);
        if (hands == BotHands.Walk) Assert.True(Vector3.Distance(context.Walker.Goal, enemyAt) < 0.5f, $"walks to {context.Walker.Goal}");
    }

    /// <summary>
    /// The limit lies somewhere between 0.4 and full health; these two cases do not pin it down
    /// further.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.4f, false)]   // nothing heals the player: hurt and alone it stays out of the fight
    public void Without_an_army_the_bot_takes_on_a_camp_only_while_its_hit_points_hold(float health, bool starts)
    {
        _world.With(() => WarWorld.Camp("camp", 0, false, new Vector3(0, 0, 15))).Start(withPlayer: true);
        var player = _world.Combat.World.Player;
        player.GetComponent<CharacterAttackSystem>()!.EquipWeapon("shotgun");
        var playerHealth = player.GetComponent<CharacterHealthSystem>()!;
        playerHealth.CurrentHP = playerHealth.MaxHP * health;

        Assert.Equal(starts, new BotCampAssault().WantsToStart(Context(player)));
    }

    [Fact]
    public void A_cleared_camp_ends_the_assault_and_nothing_is_left_to_do()
    {
        _world.With(() => WarWorld.Camp("camp", 0, false, new Vector3(0, 0, 8))).Start(withPlayer: true);
        var player = _world.Combat.World.Player;
        player.GetComponent<CharacterAttackSystem>()!.EquipWeapon("shotgun");
        var context = Context(player);
        var assault = new BotCampAssault();
        Assert.True(assault.WantsToStart(context));
        // Checked while the raider lives, so that the later true comes from the camp being cleared
        // and not from an assault that counts as settled from the start.
        Assert.False(assault.Settled(context));

        // The context was made before this kill and the test does not refresh its senses, so the
        // assault has to notice the cleared camp from the context it already has.
        _world.Find<WarZone>().units[0]!.GetComponent<CharacterHealthSystem>()!.Kill();
        _world.Step(2);

        Assert.False(assault.Tick(context));
        Assert.True(assault.Settled(context));
    }

    /// <summary>
    /// Call it once the scene is started and the player is in place: PlayerPosition is a copy taken
    /// here and does not follow later moves. The senses must find the player before they refresh,
    /// and the planner shares the same senses. The fixed seed keeps random choices the same in each
    /// run.
    /// </summary>
    BotContext Context(PlayerController player)
    {
        var senses = new BotSenses();
        Assert.True(senses.FindPlayer(_world.Runtime));
        senses.Refresh(_world.Runtime);
        return new BotContext
        {
            Runtime = _world.Runtime,
            Senses = senses,
            Walker = new BotWalker(),
            Planner = new BotPlanner(senses),
            Random = new GameRandom(1),
            PlayerPosition = player.Transform.Position,
            DeltaTime = 1f / 60f,
            RealDeltaTime = 1f / 60f,
        };
    }
}
