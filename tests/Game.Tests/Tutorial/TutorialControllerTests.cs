/*
 * Drives the tutorial through a small built world and checks the lines it logs and the layout of
 * its text. Each test sets up tasks and sites, starts the world, then steps frames or seconds and
 * asserts. The first tests cover which task a step picks, including when the step moves during a
 * camera visit; the later ones follow one task line through its animation at chosen moments. The
 * world is kept in a field so that disposal reaches it after the test.
 */
using System.Numerics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Tests.Tutorial;

/// <summary>Which task the tutorial shows for a step, when it ends, and its task line.</summary>
public sealed class TutorialControllerTests : IDisposable
{
    static readonly string[] FirstFive = { "00-BlackFactory", "01-WhiteConverter", "02-PowerPlant", "03-Shop", "04-Treasury" };
    static readonly string[] FirstFiveSites = { "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop", "site_treasury" };

    TutorialWorld _world = null!;

    /// <summary>
    /// The field stays null until a test builds its world, so a failure before that must not fail
    /// again here.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Pairs tasks and sites by index, so both arrays must keep the same length and order. The
    /// world is returned unstarted, leaving room to set a level end first.
    /// </summary>
    TutorialWorld FiveTasks(int progression)
    {
        _world = new TutorialWorld(progression);
        for (int i = 0; i < FirstFive.Length; i++) _world.Task(FirstFive[i]).Site(FirstFiveSites[i], i, (_world.Black, 5));
        return _world;
    }

    /// <summary>
    /// The five tasks have indexes 0 to 4, so step 5 is past the last one and step 3 picks 03-Shop.
    /// A level end of 0 means the test sets none.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "Task Started: 03-Shop")]
    [InlineData(0, 0, "Task Started: 00-BlackFactory")]
    [InlineData(5, 0, "Tutorial Finished")]
    // A level that stops at step 2 lets nothing past it be shown: step 2 is the level's end.
    [InlineData(2, 2, "Tutorial Finished")]
    [InlineData(1, 2, "Task Started: 01-WhiteConverter")]
    public void The_saved_step_picks_the_first_task_or_ends_the_tutorial(int progression, int levelEnd, string first)
    {
        FiveTasks(progression);
        // Must come before the start, because the allowed steps are copied into the manager when
        // the scene is created.
        if (levelEnd > 0) _world.Game.MultiLevel(levelEnd);
        _world.Start();
        _world.Step(10);

        Assert.Equal(first, _world.Lines.FirstOrDefault());
        Assert.Single(_world.Lines);
        if (first == "Tutorial Finished") Assert.True(_world.Tutorial.IsDestroyed);
        else Assert.Equal(first["Task Started: ".Length..], _world.Tutorial.CurrentTask!.Name);
    }

    [Fact]
    public void A_step_reached_while_the_camera_is_away_is_read_again_before_a_task_is_taken()
    {
        FiveTasks(4).Start();
        // The camera visits a place before the first task is shown; meanwhile the last step is passed.
        _world.World.Manager.Progress();
        _world.World.Manager.CameraCheckout(new Vector3(30f, 0f, 30f));
        _world.Step();
        // Proves the visit is still running or queued after one frame; without it the test could
        // pass with no waiting involved.
        Assert.True(!_world.World.Manager.IsCameraFree || _world.World.Manager.cameraActionQueue.Count > 0);
        _world.StepSeconds(8f);

        Assert.Equal(new[] { "Tutorial Finished" }, _world.Lines);
        Assert.DoesNotContain(_world.World.Host.Logs.Entries, e => e.Level >= Stackyard.Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void A_task_done_before_its_step_moves_is_not_started_again_while_waiting()
    {
        // The black factory's site is not on this map: its task is done at once, but nothing moves the step.
        _world = new TutorialWorld(0);
        _world.Task("00-BlackFactory").Task("01-WhiteConverter").Site("site_whiteConverter", 0, (_world.Black, 5)).Start();
        // Three seconds give a wrongly restarted task time to log a third line.
        _world.StepSeconds(3f);
        Assert.Equal(new[] { "Task Started: 00-BlackFactory", "Task Finished" }, _world.Lines);

        _world.World.Manager.Progress();
        _world.Step(10);
        Assert.Equal("Task Started: 01-WhiteConverter", _world.Lines[2]);
    }

    [Fact]
    public void A_task_line_pops_up_in_the_centre_shrinks_back_and_slides_to_the_top_left_corner()
    {
        FiveTasks(0).Start();
        var text = Line();
        _world.Tutorial.SetTaskText("Build Shop");

        _world.StepSeconds(0.32f);
        AssertCentred(text, scale: TutorialController.TextPop);
        // It shrinks back from 1.3 s after it popped up.
        _world.StepSeconds(0.94f);
        // 0.32 + 0.94 = 1.26 s since the pop, just short of the 1.3 s when shrinking begins, so
        // full size is still expected.
        AssertCentred(text, scale: TutorialController.TextPop);
        // Reaches 1.66 s plus the slide time, which leaves 0.36 s for the shrink before the slide.
        _world.StepSeconds(0.4f + TutorialController.TextSlideTime);
        AssertCornered(text);
        Assert.Equal("Build Shop", text.text);
    }

    [Fact]
    public void With_less_motion_a_task_line_shows_where_it_settles_without_its_pop()
    {
        FiveTasks(0).Start();
        var text = Line();
        _world.Runtime.Prefs.SetInt(Stackyard.Game.Settings.LessMotion.Key, 1);
        _world.Tutorial.SetTaskText("Build Shop");

        // No frame has been stepped since the text was set, so the call itself must have placed
        // the line; the second check shows that nothing moves it later.
        AssertCornered(text);
        _world.StepSeconds(0.2f);
        AssertCornered(text);
        Assert.Equal("Build Shop", text.text);
    }

    [Fact]
    public void A_new_task_line_stops_the_old_lines_animation()
    {
        FiveTasks(0).Start();
        var text = Line();
        _world.Tutorial.SetTaskText("Build Shop");
        _world.StepSeconds(1f);
        _world.Tutorial.SetTaskText("Build Treasury");
        // The first line would have shrunk and left for the corner by now.
        _world.StepSeconds(0.9f);
        // The first line is 1.9 s old here and the second only 0.9 s, so a centred, full-size text
        // means only the second animation is in control.
        AssertCentred(text, scale: TutorialController.TextPop);
        // Brings the second line to 2.3 s, enough for its own shrink and slide to end.
        _world.StepSeconds(1.4f);
        AssertCornered(text);
        Assert.Equal("Build Treasury", text.text);
    }

    /// <summary>The task line, once the first task has shown its own.</summary>
    Text Line()
    {
        // Waits up to 100 frames for the first task, so that its own line cannot replace the text
        // a test sets afterwards.
        Assert.True(_world.World.Host.StepUntil(() => _world.Tutorial.CurrentTask != null, 100));
        return _world.Tutorial.mainText!;
    }

    static void AssertCentred(Text text, float scale)
    {
        Assert.Equal(TextAlignment.MiddleCenter, text.alignment);
        Assert.Equal(new Vector2(0.5f, 0.5f), text.RectTransform.pivot);
        Assert.Equal(new Vector2(0.5f, 0.5f), text.RectTransform.anchorMin);
        Assert.Equal(Vector2.Zero, text.RectTransform.anchoredPosition);
        // The scale tolerance is looser than in the corner check, as this one is made while the
        // animation is under way.
        Assert.Equal(scale, text.Transform.LocalScale.X, 0.02f);
    }

    static void AssertCornered(Text text)
    {
        Assert.Equal(TextAlignment.MiddleLeft, text.alignment);
        Assert.Equal(new Vector2(0f, 1f), text.RectTransform.pivot);
        Assert.Equal(new Vector2(0f, 1f), text.RectTransform.anchorMin);
        Assert.Equal(new Vector2(0f, 1f), text.RectTransform.anchorMax);
        Assert.Equal(1f, text.Transform.LocalScale.X, 0.001f);
        Assert.Equal(TutorialController.TextCorner.X, text.RectTransform.anchoredPosition.X, 0.01f);
        Assert.Equal(TutorialController.TextCorner.Y, text.RectTransform.anchoredPosition.Y, 0.01f);
    }
}
