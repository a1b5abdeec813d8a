/*
 * Tests ProgressionGate through Gated, a small component that passes progression on to its gate.
 * Place creates the owner and the gate, asks Allowed, calls Begin only when the answer is yes, and
 * steps one frame. After that the manager's Progress drives the gate, and the tests look at the
 * owner's visibility, the values that reached it, the camera queue and the event subscription.
 * StartGame has to come before Place, which needs a running manager.
 */
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

/// <summary>The one gate of everything that reveals itself by progression, on a bare owner.</summary>
public sealed class ProgressionGateTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A component that keeps the gate and records what reached it.</summary>
    sealed class Gated : Component
    {
        /// <summary>
        /// Null until Place assigns it, because the gate's constructor needs the finished
        /// component. That is why the calls below are null-conditional.
        /// </summary>
        public ProgressionGate? Gate;
        public readonly List<int> Reached = new();
        public void CheckStatus(int progression) => Gate?.Check(progression);
        /// <summary>
        /// Ending the gate here releases its subscription. Otherwise the manager's event would keep
        /// calling into a destroyed owner.
        /// </summary>
        protected override void OnDestroy() => Gate?.End();
    }

    Gated Place(int threshold, ProgressionGate.CameraVisit visit, ProgressionGate.VisitMoment when, bool stay, bool checkNow, out bool allowed)
    {
        var owner = new SceneObject(_game.Runtime, "Gated").AddComponent<Gated>();
        owner.Gate = new ProgressionGate(owner, threshold, owner.CheckStatus)
        {
            Visit = visit,
            VisitWhen = when,
            StayListening = stay,
            Reached = owner.Reached.Add,
        };
        // Allowed must be asked before Begin: an owner whose threshold lies above its level's
        // limit is dropped and must not start listening. The step afterwards runs one frame before
        // the test looks at the result.
        allowed = owner.Gate.Allowed(_game.Manager);
        if (allowed) owner.Gate.Begin(_game.Manager, checkNow);
        _game.Host.Step();
        return owner;
    }

    [Theory]
    // saved progression, threshold, level limit (none: one level), allowed, shown at start
    [InlineData(0, 2, -1, true, false)]
    [InlineData(2, 2, -1, true, true)]
    [InlineData(3, 2, -1, true, true)]
    [InlineData(0, 5, 4, false, false)]
    [InlineData(0, 4, 4, true, false)]
    public void An_owner_is_dropped_outside_its_level_and_hidden_below_its_threshold(int progression, int threshold, int limit, bool allowed, bool shown)
    {
        // A limit of -1 leaves multi-level mode off, so no threshold is refused. With limit 4,
        // threshold 5 is dropped, while threshold 4 is kept and hidden until reached.
        if (limit >= 0) _game.WithServices().MultiLevel(limit);
        _game.Stored(ProgressionData.Key, $$"""{"progression":{{progression}}}""");
        _game.StartGame();

        var owner = Place(threshold, ProgressionGate.CameraVisit.None, ProgressionGate.VisitMoment.Revealed, stay: false, checkNow: false, out bool isAllowed);

        Assert.Equal(allowed, isAllowed);
        Assert.Equal(!allowed, owner.SceneObject.IsDestroyed);
        // Visibility is checked only for owners that were kept, since a refused one is already
        // destroyed.
        if (allowed) Assert.Equal(shown, owner.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three steps are made against a threshold of 1. Without StayListening only the value 1
    /// arrives; with it 1, 2 and 3 arrive, yet ExactlyAtThreshold still asks for the camera once,
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(ProgressionGate.CameraVisit.Checkout, ProgressionGate.VisitMoment.Revealed, false, "1", 1)]
    [InlineData(ProgressionGate.CameraVisit.Zoom, ProgressionGate.VisitMoment.ExactlyAtThreshold, true, "1,2,3", 1)]
    [InlineData(ProgressionGate.CameraVisit.None, ProgressionGate.VisitMoment.Revealed, false, "1", 0)]
    public void Reaching_the_threshold_shows_the_owner_and_asks_for_the_camera(ProgressionGate.CameraVisit visit, ProgressionGate.VisitMoment when, bool stay, string reached, int visits)
    {
        _game.StartGame();
        _game.Manager.CameraFocus.StopAllRoutines();   // hold the queue, so the test can read what was asked of it
        var owner = Place(1, visit, when, stay, checkNow: false, out _);
        Assert.False(owner.SceneObject.ActiveSelf);

        for (int i = 0; i < 3; i++) _game.Manager.Progress();

        Assert.True(owner.SceneObject.ActiveSelf);
        Assert.Equal(reached, string.Join(",", owner.Reached));
        Assert.Equal(visits, _game.Manager.cameraActionQueue.Count);
        if (visits > 0) Assert.Equal(visit == ProgressionGate.CameraVisit.Zoom ? ActionType.Zoom : ActionType.Checkout, _game.Manager.cameraActionQueue.Peek().actionType);
    }

    [Fact]
    public void A_destroyed_owner_is_no_longer_subscribed()
    {
        _game.StartGame();
        // With stay set, the gate keeps its subscription after the threshold too, so only the
        // destruction of the owner can end it.
        var owner = Place(2, ProgressionGate.CameraVisit.Checkout, ProgressionGate.VisitMoment.Revealed, stay: true, checkNow: false, out _);
        Assert.True(_game.Manager.onProgressionChanged.HasHandlers);

        // Destroy takes effect at the end of the frame, so a step is needed before the handlers
        // are checked.
        SceneObject.Destroy(owner.SceneObject);
        _game.Host.Step();

        Assert.False(_game.Manager.onProgressionChanged.HasHandlers);
        // Two steps reach the threshold of 2, so a gate that was still subscribed would have
        // recorded a value.
        _game.Manager.Progress();
        _game.Manager.Progress();
        Assert.Empty(owner.Reached);
    }
}
