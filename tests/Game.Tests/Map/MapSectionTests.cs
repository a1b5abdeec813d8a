/*
 * Checks that MapSection makes its template as a child of its own object while a scene loads, and
 * logs an error when it has none. Each test builds its scene in the callback given to LoadScene,
 * then looks at Made or at the host's log.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Map;

public sealed class MapSectionTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_section_is_made_under_its_object_with_the_scene_and_runs_with_it()
    {
        var template = _host.Runtime.Assets.Load<Template>("Railway/Wagon")!;
        MapSection? section = null;
        _host.LoadScene(_ =>
        {
            var root = new SceneObject("East");
            root.Transform.Position = new System.Numerics.Vector3(40, 0, 0);
            section = root.AddComponent<MapSection>();
            // The template is assigned inside the callback, after AddComponent, so the section
            // must not need it at the moment it is added.
            section.section = template;
        });
        _host.Step();

        var made = section!.Made!;
        Assert.Same(section.Transform, made.Transform.Parent);
        // The parent stands at x = 40, so the made object has to take its place from it.
        Assert.Equal(40, made.Transform.Position.X, 3);
        Assert.True(made.GetComponent<ResourceInventorySystem>()!.initialized);   // started with the scene
    }

    [Fact]
    public void A_section_without_a_template_says_so()
    {
        _host.LoadScene(_ => new SceneObject("Nowhere").AddComponent<MapSection>());

        // No frame is stepped here, so the error has to come during the load itself, once, and
        // name the object.
        Assert.Single(_host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'"));
    }
}
