using Stackyard.Engine.Core;

namespace Stackyard.App;

/// <summary>
/// The scenes the app can open: the game's build list, and the demo yard (`--scene Demo`), which shows every
/// drawing feature of the window on its own.
/// </summary>
public static class AppScenes
{
    /// <summary>Build index of the demo, after the game's own scenes.</summary>
    public const int DemoIndex = 100;

    public static void RegisterDemo(Runtime runtime) =>
        runtime.Scenes.Register(DemoIndex, DemoScene.Name, new CodeScene(DemoScene.Build));

    public static Scene OpenFirst(Runtime runtime, int buildIndex) => runtime.Scenes.LoadSceneNow(buildIndex);
}
