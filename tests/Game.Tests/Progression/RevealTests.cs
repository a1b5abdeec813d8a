/*
 * Checks when a construction site hidden behind a progression threshold becomes active, and
 * whether the camera then pays it a visit. Sites are described with WithSite before Start, because
 * Start builds them while loading the scene and steps one frame. The tests then raise progression,
 * mostly by calling Progress directly, and hand over to WatchCamera. It steps the frames itself
 * and sees only what happens during them, so it has to follow the progress being tested.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

public sealed class RevealTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_hidden_site_shows_in_the_frame_of_its_progression_and_the_camera_visits_it_a_second_and_a_half_later()
    {
        _world.WithSite("cs_next", s => s.revealAtProgression = 1, (_world.Black, 3)).Start();
        var site = _world.Site;
        Assert.False(site.SceneObject.ActiveSelf);
        Assert.Equal(("icon_black", "3"), SiteWorld.Tag(site, _world.Black));   // tags are ready while hidden

        _world.Manager.Progress();
        // Read before any frame is stepped, so the difference from LeftAt is the whole delay after
        // Progress.
        float revealed = Time.GameTime;

        Assert.True(site.SceneObject.ActiveSelf);
        var watch = _world.WatchCamera(8f, site.Transform.Position);

        Assert.NotNull(watch.LeftAt);
        // WatchCamera looks once after each frame, so it can notice the departure up to one frame
        // late. With 0.02 s frames the accepted range is 1.499 to 1.521 s.
        Assert.InRange(watch.LeftAt!.Value - revealed, 1.5f - 1e-3f, 1.5f + _world.Host.FrameTime + 1e-3f);
        Assert.True(watch.Visited(), $"the camera came no nearer than {watch.Nearest}");
        Assert.True(_world.Manager.IsCameraFree);   // and came back
    }

    /// <summary>
    /// Each action needs the loaded site, so it runs after Start but before the Progress that
    /// reveals the site.
    /// </summary>
    public static TheoryData<string, Action<SiteWorld>> NoVisits => new()
    {
        { "focus off", w => w.Site.focus = false },
        { "camera already looks within 3 units", w =>
            {
                var near = new SceneObject(w.Runtime, "Near");
                near.Transform.Position = w.Site.Transform.Position + new Vector3(2f, 0f, 0f);
                w.Game.Camera.FollowTarget = near.Transform;
            } },
    };

    [Theory]
    [MemberData(nameof(NoVisits))]
    public void A_revealed_site_is_shown_without_a_camera_visit_when(string _, Action<SiteWorld> arrange)
    {
        _world.WithSite("cs_quiet", s => s.revealAtProgression = 1, (_world.Black, 3)).Start();
        arrange(_world);

        _world.Manager.Progress();
        // Three seconds is twice the usual 1.5 s delay, so a visit would have begun within the
        // watch.
        var watch = _world.WatchCamera(3f, _world.Site.Transform.Position);

        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Null(watch.LeftAt);
    }

    [Fact]
    public void A_site_open_at_its_start_does_not_move_the_camera_and_later_progress_leaves_it_alone()
    {
        // Two sites before it are built: the saved step is theirs.
        _world.Game.Stored(Stackyard.Game.Core.Data.ProgressionData.Key, """{"progression":2}""");
        // The two finished sites match the saved progression of 2, so loading has nothing to
        // repair. cs_open is described first below because Site is the first entry of Sites.
        _world.Game.Stored(Stackyard.Game.Core.Data.ConstructionSiteData.Key,
            """{"states":[{"siteID":"cs_open","isConstructed":false,"resources":[]},{"siteID":"cs_a","isConstructed":true,"resources":[]},{"siteID":"cs_b","isConstructed":true,"resources":[]}]}""");
        _world.WithSite("cs_open", s => s.revealAtProgression = 2, (_world.Black, 3))
            .WithSite("cs_a", null, (_world.Black, 1))
            .WithSite("cs_b", s => s.revealAtProgression = 1, (_world.Black, 1))
            .Start();

        _world.Manager.Progress();
        var watch = _world.WatchCamera(3f, _world.Site.Transform.Position);

        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Null(watch.LeftAt);
    }

    [Fact]
    public void Progress_below_the_threshold_keeps_the_site_hidden_and_waiting()
    {
        _world.WithSite("cs_far", s => s.revealAtProgression = 2, (_world.Black, 3)).Start();

        _world.Manager.Progress();
        // Progression is 1 here, below the threshold of 2. Two seconds outlast the 1.5 s delay, so
        // a visit queued too early would show.
        var before = _world.WatchCamera(2f, _world.Site.Transform.Position);
        Assert.False(_world.Site.SceneObject.ActiveSelf);
        Assert.Null(before.LeftAt);

        _world.Manager.Progress();
        var after = _world.WatchCamera(5f, _world.Site.Transform.Position);
        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.True(after.Visited());
    }

    [Fact]
    public void Finishing_one_site_reveals_the_next_and_the_camera_goes_there()
    {
        // The single black item carried completes cs_first, while cs_second needs white and so
        // stays unbuilt.
        _world.WithSite("cs_first", null, (_world.Black, 1))
              .WithSite("cs_second", s => s.revealAtProgression = 1, (_world.White, 1))
              .Start();
        _world.Carry(_world.Black);

        _world.EnterSite(0);
        // Delivery and construction take frames, so progression is awaited, for at most 100 frames
        // or 2 s.
        _world.Host.StepUntil(() => _world.Manager.Progression == 1, maxFrames: 100);

        Assert.True(_world.Sites[1].SceneObject.ActiveSelf);
        Assert.True(_world.WatchCamera(6f, _world.Sites[1].Transform.Position).Visited());
    }
}
