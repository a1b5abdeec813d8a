/*
 * Tests when a scene change takes effect and what happens when a load is held back, fails in a
 * listener or names an unknown scene. Scenes are registered from code, each with one root object
 * that records its state hooks, so a switch shows both in object lookups and in the journal.
 * Requests made through the scene manager are carried out as the host steps frames.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class SceneManagerTests
{
    /// <summary>
    /// Registers Menu as 0 and Yard as 1 without loading either. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Menu", new CodeScene(_ => new SceneObject("MenuRoot").AddComponent<StateRecorder>()));
        host.Runtime.Scenes.Register(1, "Yard", new CodeScene(_ => new SceneObject("YardRoot").AddComponent<StateRecorder>()));
        return host;
    }

    [Fact]
    public void A_requested_scene_switches_at_the_end_of_the_frame()
    {
        using var host = HostWithScenes();
        host.LoadScene(0);
        var log = Journal.Start();
        bool menuAliveInLate = false;
        var probe = new SceneObject("Probe").AddComponent<Recorder>();
        probe.OnHook = (_, hook) =>
        {
            if (hook == "Update") host.Runtime.Scenes.LoadScene("Yard");
            // Runs later in the same frame as the request, when the old scene must still be whole.
            if (hook == "LateUpdate") menuAliveInLate = host.Runtime.FindByName("MenuRoot") != null;
        };
        host.Step();
        Assert.True(menuAliveInLate);
        Assert.Equal("Yard", host.Runtime.ActiveScene.Name);
        Assert.Null(host.Runtime.FindByName("MenuRoot"));
        Assert.Contains("MenuRoot.OnDestroy", log);
        // The new root's OnEnable is the last line, so the old scene was torn down before the new
        // one came up.
        Assert.Equal("YardRoot.OnEnable", log[^1]);
    }

    [Fact]
    public void A_held_back_load_waits_at_ninety_percent_until_allowed()
    {
        using var host = HostWithScenes();
        host.LoadScene(0);
        var op = host.Runtime.Scenes.LoadSceneAsync("Yard")!;
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        host.Step(10);
        // Loading stops at 0.9 while activation is not allowed, however many frames pass; the last
        // tenth stands for the switch itself.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", host.Runtime.ActiveScene.Name);
        op.AllowSceneActivation = true;
        // One frame after permission is enough to switch the scene, set IsDone and raise
        // Completed.
        host.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal("Yard", host.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void A_failing_scene_loaded_handler_is_logged_and_the_scene_still_loads()
    {
        using var host = HostWithScenes();
        // Throws from inside the load, after which the root object must still be there and the
        // error logged.
        host.Runtime.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        host.LoadScene(1);
        Assert.NotNull(host.Runtime.FindByName("YardRoot"));
        Assert.True(host.Logs.Contains("scene-loaded handler failed: InvalidOperationException: listener broke", LogLevel.Error));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_changes()
    {
        using var host = HostWithScenes();
        host.LoadScene(0);
        host.Runtime.Scenes.LoadScene("Nowhere");
        host.Step();
        // The failed request leaves the current scene loaded instead of unloading it first.
        Assert.Equal("Menu", host.Runtime.ActiveScene.Name);
        Assert.True(host.Logs.Contains("Scene 'Nowhere' is not in the build list.", LogLevel.Error));
    }
}
