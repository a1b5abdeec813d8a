/*
 * Checks routines started with StartKeptRoutine, which stop when their object is hidden and start
 * over when it is shown. Keeper supplies the body and counts its runs and ticks, and the tests
 * compare those counts with the handle's IsRunning and IsKept and with the runtime's routine
 * count. Starting or showing runs the first step at once, so a tick is counted before the host
 * steps; the expected numbers depend on that. Make builds the usual pair of a parent and a Keeper
 * below it.
 */
using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;

namespace Stackyard.Engine.Tests.Routines;

/// <summary>Routines that outlive hiding: back from the top when shown, gone for good when ended.</summary>
public class KeptRoutineTests
{
    sealed class Keeper : Component
    {
        /// <summary>
        /// Runs counts bodies that have begun and Ticks the passes through the loop. Limit is read
        /// again on each pass, so changing it affects a run already under way.
        /// </summary>
        public int Runs, Ticks, Limit = int.MaxValue;
        public bool Explode;
        public Action? OnFirstStep;

        /// <summary>
        /// Handed over as a method, not as a finished enumerator, so that each showing can call it
        /// for a new body. Nothing in it runs until the first step, so Runs leaves out bodies that
        /// were made but never begun.
        /// </summary>
        public IEnumerator Ticking()
        {
            Runs++;
            OnFirstStep?.Invoke();
            for (int i = 0; i < Limit; i++)
            {
                Ticks++;
                if (Explode) throw new InvalidOperationException("kaboom");
                yield return null;
            }
        }
    }

    /// <summary>
    /// The caller owns the host and disposes it. It is made ahead of the objects, which are created
    /// without naming a runtime.
    /// </summary>
    static (HeadlessHost Host, Keeper K, SceneObject Parent) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var parent = new SceneObject("P");
        var k = new SceneObject("K").AddComponent<Keeper>();
        k.Transform.SetParent(parent.Transform);
        return (host, k, parent);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("twice in one frame")]
    public void Hidden_and_shown_it_runs_again_from_the_top_once_with_the_same_handle(string how)
    {
        var (host, k, parent) = Make();
        using var _ = host;
        var r = k.StartKeptRoutine(k.Ticking);
        host.Step(2);
        var hidden = how == "parent" ? parent : k.SceneObject;

        hidden.SetActive(false);
        Assert.False(r.IsRunning);
        Assert.True(r.IsKept);
        int ticks = k.Ticks;
        host.Step(3);
        Assert.Equal(ticks, k.Ticks);
        // A hidden routine is kept by its handle but is not among the running ones.
        Assert.Equal(0, host.Runtime.Routines.Count);

        hidden.SetActive(true);
        if (how == "twice in one frame")
        {
            hidden.SetActive(false);
            hidden.SetActive(true);
        }
        Assert.True(r.IsRunning);
        host.Step(3);
        Assert.Equal(how == "twice in one frame" ? 3 : 2, k.Runs);
        // Ticks stand at 3 when hidden: one from the start and two from the steps. Showing adds
        // one, or two when it is shown twice, and the last three steps add three, giving 7 or 8.
        Assert.Equal(ticks + (how == "twice in one frame" ? 2 : 1) + 3, k.Ticks);   // one run ticks once a frame
        Assert.Equal(1, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_component_disabled_and_enabled_again_keeps_its_run()
    {
        var (host, k, _) = Make();
        using var __ = host;
        k.StartKeptRoutine(k.Ticking);
        k.Enabled = false;
        host.Step();
        k.Enabled = true;
        host.Step();
        // Disabling the component is not hiding: the single run ticks at the start, in the frame
        // while disabled and in the frame after.
        Assert.Equal((1, 3), (k.Runs, k.Ticks));
    }

    [Fact]
    public void Started_on_a_hidden_object_it_begins_when_the_object_is_shown()
    {
        var (host, k, parent) = Make();
        using var _ = host;
        parent.SetActive(false);
        var r = k.StartKeptRoutine(k.Ticking);
        host.Step(2);
        Assert.Equal(0, k.Runs);
        Assert.True(r.IsKept);
        // Starting while hidden counts as waiting, not as a failed start, so no warning is due.
        Assert.False(host.Logs.Contains("could not start", LogLevel.Warning));

        parent.SetActive(true);
        host.Step();
        Assert.Equal((1, 2), (k.Runs, k.Ticks));
    }

    [Fact]
    public void Its_first_step_after_showing_sees_every_object_below_enabled()
    {
        var (host, k, parent) = Make();
        using var _ = host;
        var below = new SceneObject("Below").AddComponent<Keeper>();
        below.Transform.SetParent(k.Transform);
        var p = parent.AddComponent<Keeper>();
        p.StartKeptRoutine(p.Ticking);
        // Stays null if the hook is never called, so the assertion also fails when the routine
        // does not restart. The hook is set after the first run has begun, so it is the restarted
        // run that reports.
        bool? seen = null;
        p.OnFirstStep = () => seen = below.IsActiveAndEnabled;
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shown_again_from_inside_its_own_step_it_runs_once_a_frame(bool oldRunEndsThere)
    {
        var (host, k, _) = Make();
        using var __ = host;
        var r = k.StartKeptRoutine(k.Ticking);
        k.OnFirstStep = () =>
        {
            // Cleared first, or the run started by the showing below would hide and show the
            // object again in turn.
            k.OnFirstStep = null;
            k.SceneObject.SetActive(false);
            k.SceneObject.SetActive(true);
            // Makes the replaced run leave its loop right after this hook instead of yielding. Its
            // ending must not take the newer run or the handle down with it.
            if (oldRunEndsThere) k.Limit = 0;
        };
        k.SceneObject.SetActive(false);
        k.SceneObject.SetActive(true);   // the second run hides and shows its object in its first step
        // Restored before the next step, so that the surviving run does not end on the lowered
        // limit.
        k.Limit = int.MaxValue;
        host.Step(3);
        Assert.True(r.IsRunning);
        Assert.Equal(3, k.Runs);
        Assert.Equal(1, host.Runtime.Routines.Count);
        // A replaced run that was still alive would add a second tick to this frame.
        int ticks = k.Ticks;
        host.Step();
        Assert.Equal(ticks + 1, k.Ticks);
    }

    public static TheoryData<string> Endings => new()
    {
        "finished", "failed", "stopped by handle", "stopped by handle while hidden", "all stopped",
        "all stopped while hidden", "object destroyed", "object destroyed while hidden", "component destroyed",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Once_ended_it_does_not_come_back_when_shown(string how)
    {
        var (host, k, parent) = Make();
        using var _ = host;
        // Set before the start: the body ticks once and finishes in the next step, so this ending
        // needs no case in the switch.
        if (how == "finished") k.Limit = 1;
        var r = k.StartKeptRoutine(k.Ticking);
        host.Step();
        // Hides the object first, so the ending meets a routine that is waiting to be shown rather
        // than one that is running.
        if (how.EndsWith("while hidden")) parent.SetActive(false);
        switch (how)
        {
            case "failed": k.Explode = true; break;
            case "stopped by handle" or "stopped by handle while hidden": k.StopRoutine(r); break;
            case "all stopped" or "all stopped while hidden": k.StopAllRoutines(); break;
            case "object destroyed" or "object destroyed while hidden": SceneObject.Destroy(k.SceneObject); break;
            case "component destroyed": SceneObject.DestroyImmediate(k); break;
        }
        host.Step();
        Assert.False(r.IsKept);
        // Hiding and showing is what brings a kept routine back, so Runs staying at 1 proves that
        // the ending was final.
        parent.SetActive(false);
        parent.SetActive(true);
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.False(r.IsKept);
        Assert.Equal(1, k.Runs);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_copy_given_back_to_its_pool_ends_it_and_comes_back_without_it()
    {
        using var host = new HeadlessHost();
        var template = host.Runtime.Assets.Load<Template>("Templates/Pooled")!;
        var obj = template.Take(Vector3.Zero, Quaternion.Identity)!;
        var probe = obj.GetComponent<Data.PoolProbe>()!;
        var r = probe.StartKeptRoutine(probe.Tick);
        host.Step();
        TemplatePool.Give(obj);
        host.Step();
        Assert.True(TemplatePool.IsIdle(obj));
        Assert.False(r.IsKept);

        // The counter is static and may hold ticks from elsewhere, so the test compares it with
        // this reading and not with a fixed number.
        int ticks = Data.PoolProbe.Ticks;
        // The pool must hand back the same copy; a new one would have no old routine to bring
        // back, and the checks below would prove nothing.
        Assert.Same(obj, template.Take(Vector3.Zero, Quaternion.Identity));
        host.Step(2);
        Assert.Equal(ticks, Data.PoolProbe.Ticks);
        Assert.False(r.IsRunning);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_null_body_is_logged_and_nothing_is_kept()
    {
        var (host, k, _) = Make();
        using var __ = host;
        // A null body still gives back a handle that can be read; the mistake is reported in the
        // log, not thrown.
        var r = k.StartKeptRoutine(null);
        Assert.False(r.IsRunning);
        Assert.False(r.IsKept);
        Assert.True(host.Logs.Contains("the routine is null", LogLevel.Error));
    }
}
