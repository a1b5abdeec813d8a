using Stackyard.Engine.Core;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building whose presence speeds up the producers that use power: each active supply multiplies their
/// pace by its <see cref="bonus"/>. Beyond the level it has no behaviour of its own.
/// </summary>
public class PowerSupply : Building
{
    public const float DefaultBonus = 2f;

    public float bonus = DefaultBonus;

    bool _badBonusReported;

    /// <summary>
    /// The bonus producers multiply by. A bonus of zero, below zero or not a number would stop or reverse every
    /// powered producer, so such a supply counts as no supply (factor 1) and says so once.
    /// </summary>
    public float EffectiveBonus
    {
        get
        {
            if (float.IsFinite(bonus) && bonus > 0f) return bonus;
            if (!_badBonusReported)
            {
                _badBonusReported = true;
                Log.Warning($"PowerSupply '{Name}': bonus {bonus} is not a positive number; it does not change the pace of producers.");
            }
            return 1f;
        }
    }
}
