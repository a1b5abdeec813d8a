using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

/// <summary>The periodic save on a bare owner.</summary>
public sealed class RoutineHelpersTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    public void Dispose() => _host.Dispose();

    sealed class Owner : Component
    {
        public PeriodicSave? Saving;
        public int Writes;

        public void Begin()
        {
            Saving = new PeriodicSave(this, 1f, () => Writes++);
            Saving.Begin();
        }

        protected override void OnDestroy() => Saving?.End();
    }

    Owner Start()
    {
        var owner = new SceneObject(_host.Runtime, "Owner").AddComponent<Owner>();
        _host.Step();
        owner.Begin();
        return owner;
    }

    [Fact]
    public void A_periodic_save_stops_while_hidden_and_keeps_its_cadence_once_shown_again()
    {
        var owner = Start();
        owner.SceneObject.SetActive(false);
        _host.Step(30);
        Assert.Equal(0, owner.Writes);

        owner.SceneObject.SetActive(true);
        owner.Saving!.Begin();   // a second begin starts no second cadence
        _host.Step(25);
        Assert.Equal(2, owner.Writes);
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
