using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>
/// A weapon model in a character's hands. Its object is shown only while it is the active weapon; bullets
/// start at its gun tip, where a short flash shows each shot.
/// </summary>
public class Weapon : Component
{
    const float FlashSeconds = 0.06f;

    [Serialized] WeaponConfig? _config;
    [Serialized] Transform? _gunTip;
    /// <summary>The flash at the muzzle, shown for a moment at each shot; optional.</summary>
    [Serialized] SceneObject? _muzzleFlash = null;   // set by template data

    float _flashLeft;

    public WeaponConfig? Config { get => _config; set => _config = value; }
    public Transform? GunTip { get => _gunTip; set => _gunTip = value; }
    public SceneObject? MuzzleFlash => _muzzleFlash;

    // Frame calls only while a flash shows: the first frame without one switches them off.
    protected override void Update()
    {
        _flashLeft -= Time.DeltaTime;
        if (_flashLeft > 0f) return;
        _muzzleFlash?.SetActive(false);
        Enabled = false;
    }

    /// <summary>Shows the muzzle flash for a moment.</summary>
    public void ShowFlash()
    {
        if (_muzzleFlash == null || _muzzleFlash.IsDestroyed) return;
        _muzzleFlash.SetActive(true);
        _flashLeft = FlashSeconds;
        Enabled = true;
    }
}
