namespace Stackyard.Engine.Core;

/// <summary>
/// Builds the objects of one scene into the runtime's active scene. It runs inside a creation batch, so no
/// component is created or enabled before the whole scene exists. A source that cannot build throws; the
/// scene manager then discards what was built and reports it.
/// </summary>
public interface ISceneSource
{
    /// <summary>Checks the scene before the current one is replaced; false keeps the current scene.</summary>
    bool TryPrepare(Runtime runtime, out string error)
    {
        error = "";
        return true;
    }

    void Build(Runtime runtime, Scene scene);
}
