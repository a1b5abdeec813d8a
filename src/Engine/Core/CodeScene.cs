namespace Stackyard.Engine.Core;

/// <summary>A scene built by code: tests, tools and the demo.</summary>
public sealed class CodeScene : ISceneSource
{
    readonly Action<Scene> _build;
    public CodeScene(Action<Scene> build) { _build = build; }
    public void Build(Runtime runtime, Scene scene) => _build(scene);
}
