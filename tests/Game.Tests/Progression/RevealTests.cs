using Stackyard.Engine.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

[Collection(GameStaticsCollection.Name)]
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
        float revealed = Time.GameTime;

        Assert.True(site.SceneObject.ActiveSelf);
        _world.Host.StepSeconds(1.4f);
        Assert.Empty(_world.CameraRequests);
        _world.Host.StepSeconds(0.2f);

        var visit = Assert.Single(_world.CameraRequests);
        Assert.Equal((site.Transform.Position, false), (visit.Position, visit.Zoom));
        Assert.InRange(visit.At - revealed, 1.5f - 1e-3f, 1.5f + _world.Host.FrameTime + 1e-3f);
    }

    [Fact]
    public void A_site_without_focus_is_shown_but_not_visited()
    {
        _world.WithSite("cs_quiet", s => { s.revealAtProgression = 1; s.focus = false; }, (_world.Black, 3)).Start();

        _world.Manager.Progress();
        _world.Host.StepSeconds(3f);

        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Empty(_world.CameraRequests);
    }

    [Fact]
    public void A_site_open_at_its_start_does_not_move_the_camera_and_later_progress_leaves_it_alone()
    {
        _world.Game.Stored(Stackyard.Game.Core.Data.ProgressionData.Key, """{"progression":2}""");
        _world.WithSite("cs_open", s => s.revealAtProgression = 2, (_world.Black, 3)).Start();

        _world.Manager.Progress();
        _world.Host.StepSeconds(3f);

        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Empty(_world.CameraRequests);
    }

    [Fact]
    public void Progress_below_the_threshold_keeps_the_site_hidden_and_waiting()
    {
        _world.WithSite("cs_far", s => s.revealAtProgression = 2, (_world.Black, 3)).Start();

        _world.Manager.Progress();
        _world.Host.StepSeconds(2f);
        Assert.False(_world.Site.SceneObject.ActiveSelf);

        _world.Manager.Progress();
        _world.Host.StepSeconds(2f);
        Assert.True(_world.Site.SceneObject.ActiveSelf);
        Assert.Single(_world.CameraRequests);
    }

    [Fact]
    public void Finishing_one_site_reveals_the_next_and_the_camera_goes_there()
    {
        _world.WithSite("cs_first", null, (_world.Black, 1))
              .WithSite("cs_second", s => s.revealAtProgression = 1, (_world.White, 1))
              .Start();
        _world.Carry(_world.Black);

        _world.EnterSite(0);
        _world.Host.StepUntil(() => _world.Manager.Progression == 1, maxFrames: 100);

        Assert.True(_world.Sites[1].SceneObject.ActiveSelf);
        _world.Host.StepSeconds(2f);
        var visit = Assert.Single(_world.CameraRequests);
        Assert.Equal(_world.Sites[1].Transform.Position, visit.Position);
    }
}
