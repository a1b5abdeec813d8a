/*
 * Checks KeptRoutine on a headless host with no game around it. Owner starts the routine in Begin
 * and calls Resume from OnEnable, so showing the object again brings back a routine that hiding it
 * had stopped. Ticks counts the frames the routine ran, and Restarts counts the calls of the
 * restart callback.
 */
using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

/// <summary>The kept routine on a bare owner.</summary>
public sealed class RoutineHelpersTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    sealed class Owner : Component
    {
        public KeptRoutine? Ticking;
        public int Ticks, Restarts;

        public void Begin()
        {
            // The callback runs when Resume starts the routine again, not at the first Start, so
            // one hide and show leaves Restarts at 1.
            Ticking = new KeptRoutine(this, Tick, () => Restarts++);
            Ticking.Start();
        }

        protected override void OnEnable()
        {
            // OnEnable can run before Begin has created the routine, hence the null check.
            Ticking?.Resume();
        }

        IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    Owner Start()
    {
        var owner = new SceneObject(_host.Runtime, "Owner").AddComponent<Owner>();
        _host.Step();
        owner.Begin();
        return owner;
    }

    [Fact]
    public void A_kept_routine_stops_while_hidden_comes_back_when_shown_and_goes_on_while_merely_disabled()
    {
        var owner = Start();
        _host.Step(3);
        // Taken as the reference, so the test does not depend on whether the routine already ticks
        // within Start.
        int running = owner.Ticks;

        owner.SceneObject.SetActive(false);
        _host.Step(3);
        Assert.Equal(running, owner.Ticks);

        owner.SceneObject.SetActive(true);
        _host.Step(3);
        Assert.True(owner.Ticks > running);
        Assert.Equal(1, owner.Restarts);

        owner.Enabled = false;   // routines of a disabled component go on, and are not started twice
        owner.Enabled = true;
        int before = owner.Ticks;
        _host.Step();
        // Enabling the component calls Resume again while the routine still runs. A second copy
        // would add two ticks in this frame instead of one.
        Assert.Equal(before + 1, owner.Ticks);
        Assert.Equal(1, owner.Restarts);
    }
}
