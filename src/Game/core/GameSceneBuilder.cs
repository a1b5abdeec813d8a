/*
 * Creates the objects of two scenes in code: one whose loader opens the game scene, and one with
 * the follow camera and the manager that drives it.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Core;

/// <summary>Builds the first scene and the game scene in code.</summary>
public static class GameSceneBuilder
{
    public static void BuildSplash(Scene scene)
    {
        var loader = new SceneObject("GameLoader");
        loader.AddComponent<NextSceneLoader>();
    }

    public static void BuildGame(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<FollowCamera>();

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        // StartLevel and Progress set the camera distance through this reference and skip that
        // step when it is null.
        manager._virtualCam = follow;
        manager.black = Kind("Black", "icon_black");
        manager.white = Kind("White", "icon_white");
        manager.diamond = Kind("Diamond", "icon_diamond");
    }

    /// <summary>
    /// GetResourceConfig compares resourceName exactly, case included. Kind("Black", "icon_black")
    /// gets the icon45 name "icon_black_45".
    /// </summary>
    static ResourceConfig Kind(string name, string icon) => new()
    {
        resourceName = name,
        icon = icon,
        icon45 = icon + "_45",
    };
}
