using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;

namespace Stackyard.Render.Tests;

/// <summary>Which scene the app opens: the game's own while it draws anything, the demo until then.</summary>
public sealed class AppScenesTests
{
    [Theory]
    [InlineData(false, "Demo")]
    [InlineData(true, "First")]
    public void OpensTheDemoOnlyWhileTheFirstSceneDrawsNothing(bool firstDraws, string expected)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "First", new CodeScene(_ =>
        {
            var o = new SceneObject(rt, "Thing");
            if (firstDraws) o.AddComponent<MeshRenderer>();
        }));

        var opened = AppScenes.OpenFirst(rt, 0);

        Assert.Equal(expected, opened.Name);
        Assert.Equal(expected, rt.ActiveScene.Name);
    }

    [Fact]
    public void DemoRunsHeadlessWithItsInterfaceAndCamera()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Empty", new CodeScene(_ => { }));
        AppScenes.OpenFirst(host.Runtime, 0);
        host.Step(30);

        Assert.NotNull(Camera.MainOf(host.Runtime));
        Assert.True(MeshRenderer.EnabledIn(host.Runtime).Count > 100);
        Assert.NotNull(host.Runtime.FindObjectOfType<Stackyard.Engine.Ui.Button>());
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
