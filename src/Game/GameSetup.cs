using Stackyard.Engine.Core;

namespace Stackyard.Game;

/// <summary>Registers the game's build list with a runtime: the splash scene (0) and the game scene (1).</summary>
public static class GameSetup
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";

    public static void RegisterScenes(Runtime runtime)
    {
        runtime.Scenes.Register(0, SplashScene, new CodeScene(_ => { }));
        runtime.Scenes.Register(1, GameScene, new CodeScene(_ => { }));
    }
}
