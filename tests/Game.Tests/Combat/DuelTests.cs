/*
 * Plays two long fights with the real player, raiders and a town hall, checking that movement,
 * shooting, loot, saving and scene changes work together. StartWith writes the saved upgrades and
 * resources, then starts the scene with walkable ground, the player and the hall. The first test
 * follows a raider round the hall to its death and then steers the player onto the loot. The
 * second lets raiders kill the player, waits for the opening scene, then loads the game scene
 * again and expects the saved resources back.
 */
using System.Numerics;
using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Combat;

/// <summary>Fights on the game's own templates: the player, raiders and a finished town hall.</summary>
public sealed class DuelTests : IDisposable
{
    /// <summary>
    /// The bounds below repeat this z of 12 as a literal, so moving the hall means changing them
    /// too. They come to 3.5 either side in x and 9.8 to 14.8 in z.
    /// </summary>
    static readonly Vector3 HallAt = new(0, 0, 12);
    // The town hall's walls, as its template places them, and a little more.
    const float HallHalfX = 3.2f + 0.3f, HallMinZ = 12f + 0.3f - 2.2f - 0.3f, HallMaxZ = 12f + 0.3f + 2.2f + 0.3f;

    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    void StartWith(string[] upgrades, int black = 0)
    {
        // Saved data must be stored before Start, since the player is set up from it. In these raw
        // strings double braces insert a value and single ones are plain JSON.
        _world.World.Game.Stored(CharacterUpgraderData.Key,
            $$"""{"completedUpgrades":{{JsonSerializer.Serialize(upgrades)}},"inventory":[]}""");
        _world.World.Game.Stored(ResourceData.Key, $$"""{"money":0,"black":{{black}},"white":0,"diamond":0}""");
        _world.Start(ground: 80f, withPlayer: true, extra: _ =>
        {
            // A finished building stands still for good: level geometry to bullets, an obstacle to walkers.
            var hall = _world.Runtime.Assets.Load<Template>("Map/Buildings/TownHall")!.Instantiate(HallAt, Quaternion.Identity)!;
            hall.IsStatic = true;
        });
        _world.Step(2);
    }

    /// <summary>
    /// Looked up anew on each use, because reloading the scene replaces the player and a kept
    /// reference would point at a destroyed object.
    /// </summary>
    ResourceInventorySystem PlayerStack => _world.World.Player.GetComponent<ResourceInventorySystem>()!;

    [Fact]
    public void The_player_and_a_raider_from_beyond_the_town_hall_fight_and_the_player_carries_off_the_loot()
    {
        StartWith(new[] { "assaultrifle" });
        var player = _world.World.Player;
        var raider = _world.Unit(raider: true, new Vector3(0, 0, 30), hp: 30);
        // It has been told where the player is: it sees that far.
        raider.detectionRange = 35f;
        // Kept above the detection range, so a player found 30 away is also held as the target.
        raider.forgetRange = 40f;
        var raiderHealth = raider.GetComponent<CharacterHealthSystem>()!;
        var playerHealth = _world.World.PlayerHealth;
        var playerAttack = player.GetComponent<CharacterAttackSystem>()!;
        int raiderShots = 0, ammo = raider.ammoCount;
        bool passedBeside = false;

        // Gives the fight 40 seconds at 60 frames a second and stops as soon as the raider dies.
        for (int frame = 0; frame < 60 * 40 && raiderHealth.IsAlive; frame++)
        {
            _world.Step();
            var p = raider.Transform.Position;
            Assert.False(MathF.Abs(p.X) < HallHalfX && p.Z > HallMinZ && p.Z < HallMaxZ, $"the raider walked through the hall at {p}");
            // Remembers whether the raider was ever level with the hall. With the check above,
            // that can only have been beside it, so it really walked round.
            passedBeside |= p.Z > HallMinZ && p.Z < HallMaxZ;
            // A falling count is a shot, while a jump to a full magazine is a refill and is not
            // counted.
            if (raider.ammoCount != ammo && raider.ammoCount < raider.ActiveWeapon!.Config!.clipSize) raiderShots++;
            ammo = raider.ammoCount;
        }

        Assert.False(raiderHealth.IsAlive);
        Assert.True(passedBeside, "the raider never came round the hall");
        Assert.True(raiderShots > 0, "the raider never fired");
        Assert.True(playerHealth.CurrentHP < playerHealth.MaxHP, "the player was never hit");
        Assert.True(playerHealth.IsAlive);
        // The player has had no input, so it must still stand at the origin; the distance measured
        // next is therefore the raider's distance from the player.
        Assert.Equal(player.Transform.Position, Vector3.Zero, new Characters.VectorTolerance(0.01f));
        float reach = Vector3.Distance(raider.Transform.Position, Vector3.Zero);
        Assert.InRange(reach, 1f, playerAttack.ActiveWeapon!.Config!.range);

        // The loot jumps and lands on the ground where the raider fell.
        _world.StepSeconds(1.1f);
        var loot = _world.Runtime.FindObjectsOfType<Resource>().Single(r => r.loose && !r.IsPicked);
        Assert.Equal(0.15f, loot.Transform.Position.Y, 2);

        // The player walks over it and it goes onto the stack.
        for (int frame = 0; frame < 60 * 10 && !loot.IsPicked; frame++)
        {
            // The direction is worked out again each frame. Ground x and z become the stick's x
            // and y, and the height difference is left out.
            var to = loot.Transform.Position - player.Transform.Position;
            var stick = Vector2.Normalize(new Vector2(to.X, to.Z));
            _world.World.Push(stick);
            _world.Step();
        }
        _world.World.Release();
        Assert.True(loot.IsPicked);
        _world.StepSeconds(0.5f);
        Assert.Single(PlayerStack.GetAll());
    }

    [Fact]
    public void The_player_killed_by_raiders_dies_and_the_game_opens_the_first_scene_and_comes_back_with_the_saved_load()
    {
        bool firstScene = false;
        // Stands in for the opening scene and only records that it was loaded, so the test has to
        // load the game scene, number 1, itself further down.
        _world.Runtime.Scenes.Register(0, "Splash", new CodeScene(_ => firstScene = true));
        StartWith(Array.Empty<string>(), black: 3);
        Assert.Equal(3, PlayerStack.GetAll().Count);
        var playerObject = _world.World.Player.SceneObject;
        var health = _world.World.PlayerHealth;
        // Spreads six raiders on a circle of radius 8 around (0, 0, -4), with the index as an
        // angle in radians. The first stands at (8, 0, -4), and none comes near the hall.
        for (int i = 0; i < 6; i++)
            _world.Unit(raider: true, new Vector3(MathF.Cos(i) * 8f, 0, MathF.Sin(i) * 8f - 4f));

        Assert.True(_world.World.Host.StepUntil(() => !health.IsAlive, 60 * 60));
        // The body is destroyed and the scene changes only after the death pose and the sinking,
        // so both are waited out with a small margin.
        _world.StepSeconds(CharacterHealthSystem.DeathPoseSeconds + CharacterHealthSystem.SinkSeconds + 0.3f);

        Assert.True(playerObject.IsDestroyed);
        Assert.True(firstScene);
        _world.World.Host.LoadScene(1);
        _world.Step(3);
        // The stack belongs to a new player object, so the three items can only have come from the
        // stored resources.
        Assert.Equal(3, PlayerStack.GetAll().Count);
    }
}
