using Stackyard.Engine.Core;

namespace Stackyard.App;

/// <summary>Which scene the app opens: the requested one of the build list, or the demo while that one is still empty.</summary>
public static class AppScenes
{
    public static Scene OpenFirst(Runtime runtime, int buildIndex)
    {
        var scene = runtime.Scenes.LoadSceneNow(buildIndex);
        if (scene.RootObjects.Count > 0 || runtime.PersistentScene.RootObjects.Count > 0) return scene;
        Log.Info($"Scene '{scene.Name}' has no content yet; showing the demo scene.");
        return runtime.Scenes.LoadSceneNow(DemoScene.Name, new CodeScene(DemoScene.Build));
    }
}
