/*
 * Checks that completed research decides which weapon the player holds, and that the player shoots
 * only when not moving. StartWith writes the upgrade record to the store and then starts the world
 * with a player, so the game begins with that research done. The tests then read the attack
 * system, the weapon objects and the saved preference.
 */
using System.Numerics;
using System.Text.Json;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Combat;

public sealed class PlayerWeaponTests : IDisposable
{
    readonly CombatWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The record must be stored before Start, because the player gets its weapon from it while the
    /// game comes up. The two steps let that happen before a test looks.
    /// </summary>
    void StartWith(params string[] completed)
    {
        _world.World.Game.Stored(CharacterUpgraderData.Key,
            $$"""{"completedUpgrades":{{JsonSerializer.Serialize(completed)}},"inventory":[]}""");
        _world.Start(withPlayer: true);
        _world.Step(2);
    }

    /// <summary>
    /// Reads the active flag of the weapon objects, so it also catches a second weapon left visible
    /// beside the equipped one.
    /// </summary>
    string[] ShownWeapons() =>
        _world.World.Player.GetComponent<CharacterAttackSystem>()!.Weapons
            .Where(w => w!.SceneObject.ActiveSelf).Select(w => w!.Config!.weaponID).ToArray();

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "shotgun" }, "shotgun")]
    [InlineData(new[] { "minigun", "shotgun" }, "minigun")]
    [InlineData(new[] { "assaultrifle", "rocketlauncher", "machinegun" }, "rocketlauncher")]
    public void Research_equips_the_best_weapon_bought_and_the_player_keeps_it(string[] completed, string held)
    {
        StartWith(completed);
        var attack = _world.World.Player.GetComponent<CharacterAttackSystem>()!;

        Assert.Equal(held, attack.ActiveWeapon?.Config?.weaponID ?? "");
        Assert.Equal(held == "" ? Array.Empty<string>() : new[] { held }, ShownWeapons());
        // The fallback text would show up if the key had not been written, so this also proves
        // that the choice was stored.
        Assert.Equal(held, _world.Runtime.Prefs.GetString("Player_equipedWeapon", "<missing>"));
    }

    [Fact]
    public void A_weapon_bought_mid_game_is_equipped_at_once()
    {
        StartWith();
        // Changes the record in memory only; the call to ApplyUpgrades is what turns it into a
        // weapon in hand.
        GameManager.Instance!.dataManager.characterUpgraderData.Value.completedUpgrades.Add("assaultrifle");

        _world.World.Player.ApplyUpgrades();

        Assert.Equal(new[] { "assaultrifle" }, ShownWeapons());
    }

    [Fact]
    public void The_player_fires_only_while_the_stick_is_idle()
    {
        StartWith("assaultrifle");
        var attack = _world.World.Player.GetComponent<CharacterAttackSystem>()!;
        _world.Dummy(raider: true, new Vector3(0, 0, -8));

        // The stick is held for the first second and released for the next with the same target,
        // so the shots after the release show that the target was in reach all along.
        _world.World.Push(new Vector2(1, 0));
        Assert.Empty(_world.ShotTimes(attack, 1f));

        _world.World.Release();
        Assert.NotEmpty(_world.ShotTimes(attack, 1f));
    }
}
