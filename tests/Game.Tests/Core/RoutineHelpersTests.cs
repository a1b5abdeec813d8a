using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

/// <summary>The kept routine and the periodic save on a bare owner.</summary>
public sealed class RoutineHelpersTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    sealed class Owner : Component
    {
        public KeptRoutine? Ticking;
        public PeriodicSave? Saving;
        public int Ticks, Writes, Restarts;

        public void Begin()
        {
            Ticking = new KeptRoutine(this, Tick, () => Restarts++);
            Ticking.Start();
            Saving = new PeriodicSave(this, 1f, () => Writes++);
            Saving.Begin();
        }

        protected override void OnEnable()
        {
            Ticking?.Resume();
            Saving?.Resume();
        }

        protected override void OnDestroy() => Saving?.End();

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
        Assert.Equal(before + 1, owner.Ticks);
        Assert.Equal(1, owner.Restarts);
    }

    [Fact]
    public void A_periodic_save_writes_on_its_cadence_and_before_every_store_write_until_its_owner_goes()
    {
        var owner = Start();
        _host.Step(25);   // 2.5 s
        Assert.Equal(2, owner.Writes);

        _host.Runtime.Pause(true);
        Assert.Equal(3, owner.Writes);
        _host.Runtime.Quit();
        Assert.Equal(4, owner.Writes);

        SceneObject.Destroy(owner.SceneObject);
        _host.Step();
        _host.Runtime.Prefs.Flush();
        _host.Step(20);
        Assert.Equal(4, owner.Writes);
    }
}
