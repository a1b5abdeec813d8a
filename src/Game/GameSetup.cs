using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;

namespace Stackyard.Game;

/// <summary>Registers the game's build list with a runtime: the first scene (0) and the game scene (1).</summary>
public static class GameSetup
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";

    public static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(0, SplashScene, new ContentScene("Scenes/Splash"));
        runtime.Scenes.Register(GameManager.GameSceneBuildIndex, GameScene, new ContentScene("Scenes/Game"));
    }
}
