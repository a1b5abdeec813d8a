/*
 * Checks that static access points such as GameManager.Instance, SoundsManager.instance and
 * TarnCore.AdManager follow the current runtime, and what they answer when there is none. The
 * first test gives one game its state, switches to a second with MakeCurrent, then returns to find
 * the first one's state intact. The second test uses the access points on a new thread, where no
 * runtime is current. The order of MakeCurrent calls matters, since the static calls after each
 * one land on that runtime.
 */
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;
using Tarn.Core;

namespace Stackyard.Game.Tests.Core;

/// <summary>Two games in one thread: every singleton and game-wide event answers for the runtime that runs.</summary>
public sealed class SingletonsPerRuntimeTests : IDisposable
{
    /// <summary>
    /// Only this game has services, so the ad manager tells the two apart: its own Ads here, the
    /// dummy in the second.
    /// </summary>
    readonly GameFixture _first = new GameFixture().WithServices();
    readonly GameFixture _second = new();

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    [Fact]
    public void Each_runtime_has_its_own_manager_sound_manager_loops_events_and_service_core()
    {
        _first.Runtime.MakeCurrent();
        var firstManager = _first.StartGame();
        var firstSounds = SoundsManager.instance;
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0f);
        // Must stay 0 when the second game dispatches the same event and reach 1 when the first
        // does.
        int firstHits = 0;
        GameEventHandler.PlayerHitpointChangedEvent.Subscribe(_ => firstHits++);

        _second.Runtime.MakeCurrent();
        // Checked before the second game starts, while the first one's manager, services and loop
        // exist and could show through.
        Assert.Null(GameManager.Instance);
        Assert.Null(TarnCore.Instance);
        Assert.Empty(SoundsManager.AllLoops);
        var secondManager = _second.StartGame();
        Assert.NotSame(firstSounds, SoundsManager.instance);
        GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(1, 2));
        Assert.Equal(0, firstHits);
        Assert.IsType<DummyAdManager>(TarnCore.AdManager);

        _first.Runtime.MakeCurrent();
        Assert.Same(firstManager, GameManager.Instance);
        Assert.NotSame(secondManager, GameManager.Instance);
        Assert.Same(firstSounds, SoundsManager.instance);
        Assert.Single(SoundsManager.AllLoops);
        Assert.Same(_first.Ads, TarnCore.AdManager);
        GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(1, 2));
        Assert.Equal(1, firstHits);
    }

    [Fact]
    public void Without_a_runtime_the_access_points_still_answer_with_fallbacks_and_no_singleton()
    {
        // A failed assertion on another thread would not reach the test runner as a test failure,
        // so the exception is carried back and checked after Join.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Assert.Null(Stackyard.Engine.Core.Runtime.CurrentOrNull);
                Assert.Null(GameManager.Instance);
                Assert.Null(TarnCore.Instance);
                Assert.IsType<DummyAdManager>(TarnCore.AdManager);
                Assert.False(TarnCore.RemoteConfigManager.GetBool("MultipleLevelsActivated", false));
                int heard = 0;
                GameEventHandler.PlayerHitpointChangedEvent.Subscribe(_ => heard++);
                GameEventHandler.PlayerHitpointChangedEvent.Dispatch(new HitPointState(1, 1));
                Assert.Equal(1, heard);
            }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }
}
