/*
 * Pins down which lifecycle hooks a component receives, in what order and how often, as objects
 * are created, shown, hidden, reparented and destroyed. Recorder components write "object.Hook"
 * lines to the journal, and the tests compare those lines with the exact sequence expected.
 * Starting the journal replaces its list, so a test starts it after the setup it wants to leave
 * out. Recorder also calls OnHook after writing its line, which lets a test act from inside a
 * hook; StateRecorder leaves out the per-frame hooks, so its logs hold only state changes.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_lifecycle_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var log = Journal.Start();
        var obj = new SceneObject("A");
        var rec = obj.AddComponent<Recorder>();
        // No step has run yet: outside a scene load, adding a component to an active object calls
        // OnCreate and OnEnable before AddComponent returns. OnStart waits for the first frame.
        Assert.Equal(new[] { "A.OnCreate", "A.OnEnable" }, log);

        host.FrameTime = 0.02f; // exactly one physics step per frame
        host.Step();
        Assert.Equal(new[] { "A.OnCreate", "A.OnEnable", "A.OnStart", "A.FixedUpdate", "A.Update", "A.LateUpdate" }, log);

        log.Clear();
        bool aliveInLateUpdate = false;
        // Destroy is requested during Update, and LateUpdate of the same frame then looks whether
        // the object still counts as alive.
        rec.OnHook = (r, hook) =>
        {
            if (hook == "Update") SceneObject.Destroy(r.SceneObject);
            if (hook == "LateUpdate") aliveInLateUpdate = !r.SceneObject.IsDestroyed;
        };
        host.Step();
        Assert.True(aliveInLateUpdate);
        Assert.True(obj.IsDestroyed);
        // OnDisable and OnDestroy come after LateUpdate, which shows the destroy was held until
        // the frame's hooks were done. OnStart is missing because it already ran in the first
        // frame.
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy" }, log);

        log.Clear();
        host.Step(3);
        // A destroyed component must drop out of the update loops, so three more frames add no
        // line.
        Assert.Empty(log);
    }

    [Fact]
    public void OnStart_runs_once_even_when_the_component_is_toggled_before_its_first_frame()
    {
        using var host = new HeadlessHost();
        var log = Journal.Start();
        var rec = new SceneObject("A").AddComponent<Recorder>();
        // AddComponent has already enabled it once, so this toggle gives one OnDisable and a
        // second OnEnable, all before OnStart is due.
        rec.Enabled = false;
        rec.Enabled = true;
        host.Step(2);
        Assert.Single(log, l => l == "A.OnStart");
        Assert.Equal(2, log.Count(l => l == "A.OnEnable"));
        Assert.Single(log, l => l == "A.OnDisable");
    }

    [Fact]
    public void A_loaded_scene_creates_every_component_before_enabling_any()
    {
        using var host = new HeadlessHost();
        var log = Journal.Start();
        // While a scene is being built, hooks are held back until the builder returns. Otherwise
        // the log would read A.OnCreate, A.OnEnable, B.OnCreate, as it does for objects made
        // outside a load.
        host.LoadScene(scene =>
        {
            var a = new SceneObject("A");
            a.AddComponent<StateRecorder>();
            var b = new SceneObject("B");
            b.Transform.SetParent(a.Transform);
            b.AddComponent<StateRecorder>();
            var hidden = new SceneObject("Hidden");
            hidden.AddComponent<StateRecorder>();
            // Hidden is switched off before the builder ends, so its component gets neither
            // OnCreate nor OnEnable, although it was added while the object was still active.
            hidden.SetActive(false);
        });
        Assert.Equal(new[] { "A.OnCreate", "B.OnCreate", "A.OnEnable", "B.OnEnable" }, log);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_is_first_shown()
    {
        using var host = new HeadlessHost();
        var log = Journal.Start();
        var obj = new SceneObject("A");
        obj.SetActive(false);
        obj.AddComponent<StateRecorder>();
        host.Step();
        // A full frame passes without a hook: on an inactive object even OnCreate is put off, not
        // just OnEnable.
        Assert.Empty(log);
        obj.SetActive(true);
        Assert.Equal(new[] { "A.OnCreate", "A.OnEnable" }, log);
    }

    /// <summary>
    /// Each row pairs a step name, which must match a case label in the test below, with the hooks
    /// it should cause. Two rules explain most rows: a parent's hooks come before its child's, and
    /// a hook fires only when the effective state changes. After "hide child, hide parent, show
    /// parent" C stays silent at the end, because its own switch is still off.
    /// </summary>
    public static TheoryData<string, string[]> Toggles => new()
    {
        { "disable component", new[] { "C.OnDisable" } },
        { "disable component twice", new[] { "C.OnDisable" } },
        { "disable then enable component", new[] { "C.OnDisable", "C.OnEnable" } },
        { "hide child", new[] { "C.OnDisable" } },
        { "hide parent", new[] { "P.OnDisable", "C.OnDisable" } },
        { "hide child then parent", new[] { "C.OnDisable", "P.OnDisable" } },
        { "hide child, hide parent, show parent", new[] { "C.OnDisable", "P.OnDisable", "P.OnEnable" } },
        { "hide parent, show parent", new[] { "P.OnDisable", "C.OnDisable", "P.OnEnable", "C.OnEnable" } },
        { "disable component, hide and show child", new[] { "C.OnDisable" } },
        { "move child under a hidden object", new[] { "C.OnDisable" } },
        { "destroy parent now", new[] { "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy" } },
        { "destroy component now", new[] { "C.OnDisable", "C.OnDestroy" } },
        { "hide child, destroy child now", new[] { "C.OnDisable", "C.OnDestroy" } },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Enabling_and_activating_call_each_hook_exactly_once(string steps, string[] expected)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        parent.AddComponent<StateRecorder>();
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var c = child.AddComponent<StateRecorder>();
        var hidden = new SceneObject("H");
        hidden.SetActive(false);
        // Lets a normal frame pass before the journal starts, so the steps act on components that
        // are already running and the creation hooks stay out of the log.
        host.Step();
        var log = Journal.Start();

        switch (steps)
        {
            case "disable component": c.Enabled = false; break;
            case "disable component twice": c.Enabled = false; c.Enabled = false; break;
            case "disable then enable component": c.Enabled = false; c.Enabled = true; break;
            case "hide child": child.SetActive(false); break;
            case "hide parent": parent.SetActive(false); break;
            case "hide child then parent": child.SetActive(false); parent.SetActive(false); break;
            case "hide child, hide parent, show parent": child.SetActive(false); parent.SetActive(false); parent.SetActive(true); break;
            case "hide parent, show parent": parent.SetActive(false); parent.SetActive(true); break;
            // C gives only its first OnDisable: a component that is switched off is not affected
            // when its object is hidden and shown again.
            case "disable component, hide and show child": c.Enabled = false; child.SetActive(false); child.SetActive(true); break;
            // The child's own switch stays on; it goes inactive only because its new parent H is
            // hidden, and that must count as a disable.
            case "move child under a hidden object": child.Transform.SetParent(hidden.Transform); break;
            case "destroy parent now": SceneObject.DestroyImmediate(parent); break;
            case "destroy component now": SceneObject.DestroyImmediate(c); break;
            case "hide child, destroy child now": child.SetActive(false); SceneObject.DestroyImmediate(child); break;
        }
        // Runs a frame after the steps so that a late or repeated hook would also land in the log
        // and break the comparison.
        host.Step();
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_hook_that_hides_its_own_object_while_being_enabled_gets_each_call_once()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        // Hides the object from within the OnEnable that showing it caused, so one state change
        // starts while another is still being carried out.
        rec.OnHook = (r, hook) => { if (hook == "OnEnable") r.SceneObject.SetActive(false); };
        var log = Journal.Start();
        obj.SetActive(true);
        host.Step();
        // Each hook appears once, and the frame after adds no OnStart or Update, since the object
        // was hidden again before its first frame.
        Assert.Equal(new[] { "A.OnCreate", "A.OnEnable", "A.OnDisable" }, log);
        Assert.False(obj.ActiveInHierarchy);
    }

    [Fact]
    public void OnEnable_of_a_parent_sees_its_children_already_active()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        bool childActive = false;
        var rec = parent.AddComponent<Recorder>();
        // Reads the child's state in the middle of the parent's activation. The whole subtree must
        // be marked active before the first OnEnable runs, or a parent could not rely on its
        // children there.
        rec.OnHook = (_, hook) => { if (hook == "OnEnable") childActive = child.ActiveInHierarchy; };
        parent.SetActive(true);
        Assert.True(childActive);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_what_and_where_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        var bad = new SceneObject("Bad").AddComponent<Recorder>();
        // The recorder writes its line before calling OnHook, so Bad.Update is still logged and
        // the exception then leaves the hook itself.
        bad.OnHook = (_, hook) => { if (hook == "Update") throw new InvalidOperationException("boom"); };
        new SceneObject("Good").AddComponent<Recorder>();
        var log = Journal.Start();
        host.Step();
        Assert.Contains("Good.Update", log);
        // The failing component keeps its place in the frame: LateUpdate still reaches it after
        // its Update threw.
        Assert.Contains("Bad.LateUpdate", log);
        // The message must name the component type, the hook, the object and the exception, so the
        // fault can be found from the log alone.
        Assert.True(host.Logs.Contains("Recorder.Update on 'Bad' failed: InvalidOperationException: boom", LogLevel.Error));
    }

    [Fact]
    public void Deferred_destroy_of_a_component_keeps_the_object()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var rec = obj.AddComponent<StateRecorder>();
        SceneObject.Destroy(rec);
        // The second request for the same component must have no effect; the log below holds one
        // OnDisable and one OnDestroy.
        SceneObject.Destroy(rec);
        // Until the frame ends the component is still attached and can be found.
        Assert.Same(rec, obj.GetComponent<StateRecorder>());
        var log = Journal.Start();
        host.Step();
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, log);
        Assert.Null(obj.GetComponent<StateRecorder>());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Adding_a_component_to_a_destroyed_object_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Gone");
        SceneObject.DestroyImmediate(obj);
        var log = Journal.Start();
        var c = obj.AddComponent<StateRecorder>();
        // The caller gets a component that is already destroyed, not null, so code that uses the
        // result straight away does not fail on a missing reference. No hook runs on it.
        Assert.True(c.IsDestroyed);
        Assert.Empty(log);
        Assert.True(host.Logs.Contains("destroyed object 'Gone'", LogLevel.Error));
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy now")]
    public void A_hook_that_destroys_its_own_component_does_not_make_the_others_miss_theirs(string how)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("A");
        var first = obj.AddComponent<Recorder>();
        obj.AddComponent<StateRecorder>();
        // The first component removes itself from the object while the object is still going
        // through its components. Losing an entry during that walk must not make it skip the
        // second one.
        first.OnHook = (r, hook) => { if (hook == "OnDisable") SceneObject.DestroyImmediate(r); };
        var log = Journal.Start();
        if (how == "hide") obj.SetActive(false); else SceneObject.DestroyImmediate(obj);
        // All lines start with "A" because both components sit on the same object: the first two
        // come from the component that destroys itself, the third from its neighbour.
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy", "A.OnDisable" }, log.Take(3));
        // Hiding only disables the neighbour, which makes 3 lines; destroying the object adds the
        // neighbour's OnDestroy, which makes 4.
        Assert.Equal(how == "hide" ? 3 : 4, log.Count);
        Assert.DoesNotContain(obj.Components, c => c.IsActiveAndEnabled);
    }

    [Fact]
    public void Pause_and_quit_reach_live_components()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("A").AddComponent<AppListener>();
        var hidden = new SceneObject("B");
        var q = hidden.AddComponent<AppListener>();
        // Hidden after its component was created, so the component exists but is not active when
        // the calls go out.
        hidden.SetActive(false);
        host.Runtime.Pause(true);
        host.Runtime.Pause(false);
        host.Runtime.Quit();
        Assert.Equal(new[] { "pause True", "pause False", "quit" }, p.Heard);
        // Pause changes reach only the active listener, while quit reaches the hidden one too, so
        // cleanup on quit does not depend on being visible.
        Assert.Equal(new[] { "quit" }, q.Heard);
    }

    sealed class AppListener : Component
    {
        public readonly List<string> Heard = new();
        protected internal override void OnAppPause(bool paused) => Heard.Add($"pause {paused}");
        protected internal override void OnAppQuit() => Heard.Add("quit");
    }
}
