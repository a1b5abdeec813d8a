using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// A scene read from a content file (<c>new ContentScene("Scenes/Game")</c>). The whole file is checked
/// before the old scene goes; a file that is refused leaves the current scene as it is.
/// </summary>
public sealed class ContentScene : ISceneSource
{
    public ContentScene(string path) { Path = path; }

    public string Path { get; }

    public bool TryPrepare(Runtime runtime, out string error)
    {
        try
        {
            runtime.Assets.LoadScenePlan(Path);
            error = "";
            return true;
        }
        catch (ContentException ex)
        {
            error = ex.Message;
            return false;
        }
    }

    public void Build(Runtime runtime, Scene scene)
    {
        var plan = runtime.Assets.LoadScenePlan(Path);
        ContentBuilder.Build(runtime, scene, plan, null, new List<SceneObject>());
    }

    public override string ToString() => $"ContentScene '{Path}'";
}
