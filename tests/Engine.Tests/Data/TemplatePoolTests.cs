/*
 * Takes copies from a template's pool, uses them, gives them back and checks what the next Take
 * hands out. Give only marks a copy; the Step after it makes the copy idle or, if its shape
 * changed or no pool made it, destroys it, so the tests step the host before they look at the
 * result. PoolProbe and PoolProbeExtra are the components the tests watch on the copies. PoolProbe
 * also logs its lifecycle calls in a list shared by the tests of a thread, which Start clears.
 */
using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Tests.Data;

/// <summary>
/// Carries one field of each kind a pool has to restore: a number, a list, a reference to a child
/// and private state. The template's own values, a speed of 3 and the names a and b, differ from
/// the initialisers here, so a reset to the class defaults would not pass.
/// </summary>
public sealed class PoolProbe : Component
{
    public float speed = 1f;
    public List<string> names = new();
    public Transform? model;
    public int hits;
    /// <summary>
    /// Private and changed only through Pay, so it comes back to false only if the pool restores
    /// non-public fields too.
    /// </summary>
    bool _paid;
    public bool Paid => _paid;
    /// <summary>
    /// One counter per thread, so tests running in parallel on other threads do not add to it.
    /// </summary>
    [ThreadStatic] public static int Ticks;
    [ThreadStatic] static List<string>? _events;
    /// <summary>
    /// Created on first use because an initialiser on a ThreadStatic field runs for one thread only
    /// and would leave the list null on the others.
    /// </summary>
    public static List<string> Events => _events ??= new();

    public void Pay() => _paid = true;
    protected internal override void OnCreate() => Events.Add("create");
    protected internal override void OnEnable() => Events.Add("enable");
    protected internal override void OnDisable() => Events.Add("disable");
    protected internal override void OnReturnToPool() => Events.Add("returned");

    /// <summary>
    /// Never ends by itself, so Ticks stands still only when something stops the routine.
    /// </summary>
    public IEnumerator Tick()
    {
        while (true) { Ticks++; yield return null; }
    }
}

public sealed class PoolProbeExtra : Component { }

public class TemplatePoolTests
{
    /// <summary>
    /// Events is cleared because it outlives a test on the same thread. The caller owns the host
    /// and must dispose it.
    /// </summary>
    static (HeadlessHost Host, Template Template) Start()
    {
        var host = new HeadlessHost();
        PoolProbe.Events.Clear();
        return (host, host.Runtime.Assets.Load<Template>("Templates/Pooled")!);
    }

    [Fact]
    public void A_copy_given_back_comes_back_as_the_template_made_it_enabled_again_not_created_again()
    {
        var (host, template) = Start();
        using var _ = host;
        var obj = template.Take(new Vector3(1, 0, 0), Quaternion.Identity)!;
        var probe = obj.GetComponent<PoolProbe>()!;
        var model = probe.model!.SceneObject;
        var spark = obj.Transform.Find("Spark")!.SceneObject;

        // A life of use: every kind of state changes.
        probe.speed = 9;
        probe.names.Add("c");
        probe.hits = 5;
        probe.Pay();
        probe.model = null;
        obj.Name = "Used";
        obj.Tag = "Other";
        model.Transform.LocalPosition = new Vector3(5, 5, 5);
        model.GetComponent<MeshRenderer>()!.tint = new Color(1, 0, 0, 0.5f);
        spark.SetActive(true);
        obj.GetComponent<PoolProbeExtra>()!.Enabled = true;
        obj.GetComponent<SphereCollider>()!.Enabled = false;
        obj.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 4);
        obj.Transform.TweenMove(new Vector3(9, 0, 9), 5f);
        probe.StartRoutine(probe.Tick());
        // Lets the tween and the routine really run before the copy is given back; otherwise there
        // would be nothing in motion to stop.
        host.Step(2);

        TemplatePool.Give(obj);
        Assert.True(obj.ActiveInHierarchy);          // like a destroy, it waits for the end of the frame
        host.Step();
        Assert.True(TemplatePool.IsIdle(obj));
        Assert.False(obj.ActiveInHierarchy);
        Assert.True(probe.Paid);                     // an old reference reads its last state until it is taken again
        // Even a search that includes inactive objects must not find an idle copy, or game code
        // could pick up an object that is not in play.
        Assert.Null(host.Runtime.FindObjectOfType<PoolProbe>(includeInactive: true));
        Assert.Equal(1, template.Pool.IdleCount);
        int ticks = PoolProbe.Ticks;
        host.Step(3);
        Assert.Equal(ticks, PoolProbe.Ticks);            // its routine stopped

        var again = template.Take(new Vector3(0, 0, 7), Quaternion.Identity)!;
        Assert.Same(obj, again);
        Assert.Equal(1, template.Pool.MadeCount);
        // The second Take adds only "enable": OnCreate ran once, when the copy was made, so
        // anything set up there has to survive the pool.
        Assert.Equal(new[] { "create", "enable", "disable", "returned", "enable" }, PoolProbe.Events);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);
        Assert.Equal(("Pooled", "Probe"), (again.Name, again.Tag));
        Assert.Equal(3f, probe.speed);
        Assert.Equal(new[] { "a", "b" }, probe.names);
        Assert.Equal((0, false), (probe.hits, probe.Paid));
        // The field was set to null during use; it must point at the same child again, not at a
        // new one or at the template's.
        Assert.Same(model.Transform, probe.model);
        Assert.Equal(new Vector3(0, 1, 0), model.Transform.LocalPosition);
        Assert.Equal(Color.White, model.GetComponent<MeshRenderer>()!.tint);
        Assert.False(spark.ActiveSelf);
        Assert.False(obj.GetComponent<PoolProbeExtra>()!.Enabled);
        Assert.True(obj.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        Assert.Equal(Vector3.Zero, obj.GetComponent<Rigidbody>()!.Velocity);
        // The old tween was heading for (9, 0, 9), so if it were still alive these steps would
        // pull the copy away from its new place.
        host.Step(10);
        Assert.Equal(new Vector3(0, 0, 7), again.Transform.Position);   // the old tween is gone
    }

    [Theory]
    [InlineData("child destroyed")]
    [InlineData("child moved away")]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("foreign child")]
    public void A_copy_whose_shape_changed_is_destroyed_instead_of_kept(string change)
    {
        var (host, template) = Start();
        using var _ = host;
        var obj = template.Take(Vector3.Zero, Quaternion.Identity)!;
        var model = obj.Transform.Find("Model")!.SceneObject;
        switch (change)
        {
            case "child destroyed": SceneObject.DestroyImmediate(model); break;
            case "child moved away": model.Transform.SetParent(null); break;
            // The template already has a PoolProbeExtra, so this adds a second one; a check that
            // only asked which component types are present would miss it.
            case "component added": obj.AddComponent<PoolProbeExtra>(); break;
            // Destroy waits for the end of the frame, so the removal is still pending when Give is
            // called, and the copy must be refused all the same.
            case "component destroyed": SceneObject.Destroy(obj.GetComponent<Rigidbody>()); break;
            case "foreign child": new SceneObject("Guest").Transform.SetParent(obj.Transform); break;
        }
        TemplatePool.Give(obj);
        host.Step();

        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, template.Pool.IdleCount);
        Assert.NotSame(obj, template.Take(Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Giving_back_what_no_pool_made_destroys_it_and_giving_twice_keeps_one_idle_copy()
    {
        var (host, template) = Start();
        using var _ = host;
        var made = template.Instantiate()!;
        var loose = new SceneObject("Loose");
        var pooled = template.Take(Vector3.Zero, Quaternion.Identity)!;
        TemplatePool.Give(made);
        TemplatePool.Give(loose);
        // Given twice within one frame and once more when already idle: the two ways a double
        // return can happen. Were the copy stored twice, two later takes would share one object.
        TemplatePool.Give(pooled);
        TemplatePool.Give(pooled);
        host.Step();
        TemplatePool.Give(pooled);
        host.Step();

        Assert.True(made.IsDestroyed && loose.IsDestroyed);
        Assert.False(pooled.IsDestroyed);
        Assert.Equal(1, template.Pool.IdleCount);
        // The destroyed instance of the template has a PoolProbe as well, so a single entry also
        // shows that OnReturnToPool is not called for it.
        Assert.Single(PoolProbe.Events, "returned");
    }

    [Fact]
    public void Idle_copies_outlast_a_scene_change_and_serve_the_next_scene()
    {
        var (host, template) = Start();
        using var _ = host;
        var under = new SceneObject("Holder");
        // Taken under a parent, so the check for a null parent below shows that the old parent is
        // forgotten along with the old scene.
        var obj = template.Take(Vector3.Zero, Quaternion.Identity, under.Transform)!;
        TemplatePool.Give(obj);
        host.Step();
        host.LoadScene(_ => { }, "Next");

        var again = template.Take(new Vector3(2, 0, 0), Quaternion.Identity)!;
        Assert.Same(obj, again);
        Assert.Null(again.Transform.Parent);
        Assert.Same(host.Runtime.ActiveScene, again.Scene);
        Assert.Contains(again, host.Runtime.ActiveScene.RootObjects);
        Assert.Same(again.GetComponent<PoolProbe>(), host.Runtime.FindObjectOfType<PoolProbe>());
    }

    [Fact]
    public void Copies_made_ahead_wait_created_but_unseen_and_the_first_take_shows_one_as_a_new_copy()
    {
        var (host, template) = Start();
        using var _ = host;
        // Counted before the fill, because the copies have a SphereCollider that must stay out of
        // the physics world while they wait.
        int colliders = host.Runtime.Physics.ColliderCount;
        template.Pool.Fill(3);
        host.Step();

        Assert.Equal((3, 3), (template.Pool.MadeCount, template.Pool.IdleCount));
        // Neither "enable" nor "disable" appears: a copy made ahead is created without ever having
        // been switched on.
        Assert.Equal(new[] { "create", "create", "create" }, PoolProbe.Events);
        Assert.Null(host.Runtime.FindObjectOfType<PoolProbe>(includeInactive: true));
        Assert.Equal(colliders, host.Runtime.Physics.ColliderCount);

        var obj = template.Take(new Vector3(0, 0, 4), Quaternion.Identity)!;
        var probe = obj.GetComponent<PoolProbe>()!;
        Assert.Equal(new[] { "create", "create", "create", "enable" }, PoolProbe.Events);
        Assert.Equal(new Vector3(0, 0, 4), obj.Transform.Position);
        Assert.True(obj.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        Assert.False(obj.GetComponent<PoolProbeExtra>()!.Enabled);
        probe.speed = 9;
        TemplatePool.Give(obj);
        host.Step();
        Assert.Same(obj, template.Take(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3f, probe.speed);                    // the values it was made with come back

        template.Pool.Fill(2);                            // three made already: nothing more
        // One of the three copies is out after the last Take, hence 3 made and 2 idle. Fill
        // compares its number with the copies made, not with the idle ones.
        Assert.Equal((3, 2), (template.Pool.MadeCount, template.Pool.IdleCount));
    }

    [Fact]
    public void Taking_and_giving_back_in_steady_state_allocates_nothing()
    {
        var (host, template) = Start();
        using var _ = host;
        // Room for all 50 from the start, so the list itself never grows while allocations are
        // measured.
        var taken = new List<SceneObject>(50);
        void Round()
        {
            for (int i = 0; i < 50; i++) taken.Add(template.Take(new Vector3(i, 0, 0), Quaternion.Identity)!);
            host.Step();
            for (int i = 0; i < taken.Count; i++) TemplatePool.Give(taken[i]);
            taken.Clear();
            // Without this step the copies would not be idle yet when the next round takes its 50,
            // and the pool would have to make more.
            host.Step();
        }
        // Warm-up: the first round makes the 50 copies, and one-time allocations happen here
        // instead of in the measured part.
        for (int i = 0; i < 5; i++) Round();

        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 3; i++) Round(); }));
        Assert.Equal(50, template.Pool.MadeCount);
    }
}
