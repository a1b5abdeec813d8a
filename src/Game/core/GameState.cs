/*
 * Names four game states with fixed numbers, 0 to 3.
 */
namespace Stackyard.Game.Core;

public enum GameState
{
    MainMenu = 0,
    CoreGame = 1,
    EndGame = 2,
    AdBreak = 3,
}
