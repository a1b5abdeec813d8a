using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;

namespace Stackyard.App;

/// <summary>Which scene the app opens: the requested one of the build list, or the demo while the game draws nothing yet.</summary>
public static class AppScenes
{
    public static Scene OpenFirst(Runtime runtime, int buildIndex)
    {
        var scene = runtime.Scenes.LoadSceneNow(buildIndex);
        if (DrawsSomething(runtime)) return scene;
        Log.Info($"Scene '{scene.Name}' has nothing to draw yet; showing the demo scene.");
        return runtime.Scenes.LoadSceneNow(DemoScene.Name, new CodeScene(DemoScene.Build));
    }

    /// <summary>Whether anything in the loaded scenes would show: a mesh or a canvas.</summary>
    static bool DrawsSomething(Runtime runtime)
    {
        if (MeshRenderer.EnabledIn(runtime).Count > 0) return true;
        return runtime.FindObjectOfType<Canvas>() != null;
    }
}
