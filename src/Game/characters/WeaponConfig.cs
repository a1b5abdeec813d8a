using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>One kind of weapon (a configuration asset shared by every weapon model of that kind).</summary>
public sealed class WeaponConfig : Asset
{
    /// <summary>The bullet fired.</summary>
    public Template? bulletTemplate;
    /// <summary>What equips it: "shotgun", "assaultrifle", "machinegun", "minigun", "rocketlauncher" for the player's upgrades.</summary>
    public string weaponID = "";
    /// <summary>Shots per second; the pause after a shot is 1 / this.</summary>
    public float baseAttackRate = 1f;
    /// <summary>Shots per magazine.</summary>
    public int clipSize = 1;
    /// <summary>Seconds of reloading once the magazine is empty.</summary>
    public float reloadTime = 1f;
    /// <summary>The farthest distance at which the holder fires.</summary>
    public float range = 10f;

    public override string ToString() => weaponID;
}
