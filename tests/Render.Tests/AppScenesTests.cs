/*
 * Registers scenes on a headless host, opens one by build index through AppScenes.OpenFirst and
 * checks which scene became active and what it contains.
 */
using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;

namespace Stackyard.Render.Tests;

/// <summary>Which scene the app opens: the game's first scene by default, the demo when asked by name.</summary>
public sealed class AppScenesTests
{
    [Fact]
    public void OpensTheRequestedSceneEvenWhenItDrawsNothing()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // The scene holds one object without a renderer, and the demo is registered beside it, so
        // the test fails if an empty picture makes the app choose the demo instead.
        rt.Scenes.Register(0, "First", new CodeScene(_ => new SceneObject(rt, "Thing")));
        AppScenes.RegisterDemo(rt);

        var opened = AppScenes.OpenFirst(rt, 0);

        Assert.Equal("First", opened.Name);
        Assert.Equal("First", rt.ActiveScene.Name);
    }

    [Fact]
    public void DemoRunsHeadlessWithItsInterfaceAndCamera()
    {
        using var host = new HeadlessHost();
        AppScenes.RegisterDemo(host.Runtime);
        // The index is looked up by name, which works only after RegisterDemo has run.
        AppScenes.OpenFirst(host.Runtime, host.Runtime.Scenes.IndexOf(DemoScene.Name));
        host.Step(30);

        Assert.NotNull(Camera.MainOf(host.Runtime));
        Assert.True(MeshRenderer.EnabledIn(host.Runtime).Count > 100);
        Assert.NotNull(host.Runtime.FindObjectOfType<Stackyard.Engine.Ui.Button>());
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
