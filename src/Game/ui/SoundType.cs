namespace Stackyard.Game.Ui;

/// <summary>The sound effects of the game, played through <see cref="SoundsManager.Play"/>.</summary>
public enum SoundType
{
    CLICK = 0,
    MONEY = 1,
    ALERT = 2,
    ENGINE_START = 3,
    ENGINE_LOOP = 4,
    ENGINE_STOP = 5,
    GUNSHOT = 6,
    COLLECT = 7,
    EXPLOSION = 8,
    CONSTRUCTION = 9,
}
