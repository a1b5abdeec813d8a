namespace Stackyard.Game.Core;

/// <summary>Hit points of a character as its health bar shows them.</summary>
public readonly struct HitPointState
{
    public readonly float currentHP;
    public readonly float maxHP;

    public HitPointState(float currentHP, float maxHP)
    {
        this.currentHP = currentHP;
        this.maxHP = maxHP;
    }
}
