using Stackyard.Engine.Core;

namespace Stackyard.Game.Core;

/// <summary>Opens the game scene as soon as the first scene runs.</summary>
public sealed class NextSceneLoader : Component
{
    /// <summary>Name of the scene to open (scene data).</summary>
    public string nextSceneName = GameSetup.GameScene;

    protected override void OnStart()
    {
        SceneObject.Runtime.Scenes.LoadScene(nextSceneName);
    }
}
