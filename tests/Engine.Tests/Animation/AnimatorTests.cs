/*
 * Drives an Animator on a headless host and checks when its clips start, how they move a child
 * part and which method their end event calls. Each test builds its clips with Clip, passes them
 * to Rig, then alternates parameter changes with stepped frames and reads the part's transform,
 * the event counter or the host's log. Clips must be in place before Rig activates the object,
 * because a clip may play on enable. The test framework creates a new instance, and so a new host,
 * for each test, which keeps parameters and log entries apart.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tests.Navigation;
using Stackyard.Engine.Tweens;

namespace Stackyard.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>Counts the animation events that reach it.</summary>
    public sealed class EventCounter : Component
    {
        public int videos;
        public int drops;
        public void StartRewardedVideo() => videos++;
        /// <summary>
        /// Private, so the Land test passes only if the animator also finds non-public methods by
        /// name.
        /// </summary>
        void RewardDropped() => drops++;
        /// <summary>
        /// Throws so that a test can see the exception end up in the log and not in the frame loop.
        /// </summary>
        public void Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// A 0.02 s frame does not divide 0.25 s evenly (12.5 frames), so values read midway through a
    /// clip are checked against a range, not an exact number.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.02f };

    public void Dispose() => _host.Dispose();

    (Animator Animator, Transform Part, EventCounter Events) Rig(params AnimatorClip[] clips)
    {
        var root = new SceneObject(_host.Runtime, "Building");
        // The object stays inactive until the clips are added. A clip with playOnEnable starts on
        // activation, and with an empty clip list at that moment nothing would start.
        root.SetActive(false);
        var part = new SceneObject(_host.Runtime, "Door");
        part.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.clips.AddRange(clips);
        // The counter sits on the animator's own object, where the named end events reach it; the
        // part that moves is a child, found by the name "Door".
        var events = root.AddComponent<EventCounter>();
        root.SetActive(true);
        return (animator, part.Transform, events);
    }

    /// <summary>
    /// A null condition adds none, as for the Land clip, which starts through playOnEnable instead.
    /// The returned clip can still be given an end event or more conditions, as long as that
    /// happens before Rig activates it.
    /// </summary>
    static AnimatorClip Clip(string name, AnimatorCondition? condition, params AnimatorStep[] steps)
    {
        var clip = new AnimatorClip(name);
        if (condition != null) clip.conditions.Add(condition);
        clip.steps.AddRange(steps);
        return clip;
    }

    /// <summary>
    /// The trigger is used up as the clip starts, so it reads false straight after SetTrigger. A
    /// linear move to Y = 2 over 0.5 s is near 1 at 0.25 s; at 0.55 s it has landed exactly on 2
    /// and fired its event once. The further second shows that the event does not repeat.
    /// </summary>
    [Fact]
    public void A_trigger_plays_its_clip_once_and_the_clip_end_calls_the_named_method()
    {
        var clip = Clip("Accept", new AnimatorCondition("RewardedAccepted"),
            new AnimatorStep("Door", AnimatorProperty.Position, new Vector3(0, 2, 0), 0.5f, ease: Ease.Linear));
        clip.endEvent = "StartRewardedVideo";
        var (animator, door, events) = Rig(clip);

        animator.SetTrigger("RewardedAccepted");
        Assert.False(animator.IsTriggerSet("RewardedAccepted"));
        _host.StepSeconds(0.25f);
        Assert.InRange(door.LocalPosition.Y, 0.9f, 1.1f);
        Assert.Equal(0, events.videos);
        _host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(0, 2, 0), door.LocalPosition);
        Assert.Equal(1, events.videos);
        _host.StepSeconds(1f);
        Assert.Equal(1, events.videos);
    }

    [Fact]
    public void A_clip_that_plays_on_enable_reports_its_landing_to_a_private_method()
    {
        // An empty target means the animator's own object. The step is relative, and the object
        // starts at the origin, so it lands at Y = -5.
        var clip = Clip("Land", null, new AnimatorStep("", AnimatorProperty.Position, new Vector3(0, -5, 0), 1f, relative: true));
        clip.playOnEnable = true;
        clip.endEvent = "RewardDropped";
        var (animator, _, events) = Rig(clip);
        Assert.True(animator.IsPlaying("Land"));
        _host.StepSeconds(1.05f);
        Assert.Equal(1, events.drops);
        Assert.Equal(new Vector3(0, -5, 0), animator.Transform.LocalPosition);
    }

    [Fact]
    public void A_bool_opens_and_closes_and_a_change_midway_turns_back_from_where_the_part_is()
    {
        var open = Clip("Open", new AnimatorCondition("IsOpen"), new AnimatorStep("Door", AnimatorProperty.Rotation, new Vector3(0, 90, 0), 1f, ease: Ease.Linear));
        var close = Clip("Close", new AnimatorCondition("IsOpen", AnimatorConditionMode.IfNot), new AnimatorStep("Door", AnimatorProperty.Rotation, Vector3.Zero, 1f, ease: Ease.Linear));
        var (animator, door, _) = Rig(open, close);
        // IsOpen reads false from the start, so Close's condition already holds, yet nothing
        // plays: a condition starts its clip by becoming true, not by being true.
        Assert.False(animator.IsPlaying("Close"));

        animator.SetBool("IsOpen", true);
        _host.StepSeconds(2f);
        Assert.Equal(90f, door.LocalEulerAngles.Y, 2);

        // Setting the value it already has is no change, so the finished clip does not start
        // again.
        animator.SetBool("IsOpen", true);
        Assert.False(animator.IsPlaying("Open"));

        // Closing from 90° is near 45° after 0.5 s. Opening again must go on from there: half of
        // the remaining 45° is 22.5°, inside the 20° to 30° window. A restart from 0° would stand
        // at 45° again and show no gain.
        animator.SetBool("IsOpen", false);
        _host.StepSeconds(0.5f);
        animator.SetBool("IsOpen", true);
        Assert.False(animator.IsPlaying("Close"));
        float from = door.LocalEulerAngles.Y;
        Assert.InRange(from, 40f, 50f);
        _host.StepSeconds(0.5f);
        Assert.InRange(door.LocalEulerAngles.Y, from + 20f, from + 30f);
    }

    /// <summary>
    /// Counts the changes from false to true, not the values that satisfy the condition. For
    /// Greater 0.5, 0.6 starts the clip, 0.9 only keeps the condition true, 0.1 ends it and 0.7
    /// starts it again: two starts from three matching values. The repeated 2 in the Equals case
    /// and the 2 after 1 in the NotEqual case are held values too.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, new[] { 0.2f, 0.6f, 0.9f, 0.1f, 0.7f }, 2)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, new[] { 0.6f, 0.2f, 0.9f, 0.1f, 0.7f }, 2)]   // 0 already holds: only a drop below counts
    [InlineData(AnimatorConditionMode.Equals, 2f, new[] { 1f, 2f, 2f, 0f, 2f }, 2)]
    [InlineData(AnimatorConditionMode.NotEqual, 0f, new[] { 0f, 1f, 2f, 0f, 3f }, 2)]
    public void A_number_condition_starts_its_clip_each_time_it_becomes_true(AnimatorConditionMode mode, float threshold, float[] values, int starts)
    {
        // The clip is shorter than one frame and each value gets two frames, so every start has
        // ended and been counted before the next value arrives.
        var clip = Clip("Bump", new AnimatorCondition("Speed", mode, threshold), new AnimatorStep("Door", AnimatorProperty.Scale, new Vector3(2, 2, 2), 0.01f));
        clip.endEvent = "StartRewardedVideo";
        var (animator, _, events) = Rig(clip);
        foreach (var v in values)
        {
            animator.SetFloat("Speed", v);
            _host.Step(2);
        }
        Assert.Equal(starts, events.videos);
    }

    [Fact]
    public void All_conditions_of_a_clip_must_hold_and_an_int_picks_among_clips()
    {
        var clips = new AnimatorClip[3];
        for (int i = 0; i < 3; i++)
        {
            clips[i] = Clip($"Death{i}", new AnimatorCondition("IsAlive", AnimatorConditionMode.IfNot),
                new AnimatorStep("Door", AnimatorProperty.Rotation, new Vector3(0, 0, 30 * (i + 1)), 0.1f));
            clips[i].conditions.Add(new AnimatorCondition("DeathAnimation", AnimatorConditionMode.Equals, i));
        }
        var (animator, door, _) = Rig(clips);
        // IsAlive goes up first because an unset bool reads false, which would already satisfy the
        // IfNot condition when the int is set.
        animator.SetBool("IsAlive", true);
        animator.SetInteger("DeathAnimation", 2);
        Assert.False(animator.IsPlaying("Death2"));
        // Dropping IsAlive completes the conditions of Death2 alone, since the int is 2. Its end
        // angle is 30 × (2 + 1) = 90°.
        animator.SetBool("IsAlive", false);
        Assert.True(animator.IsPlaying("Death2"));
        Assert.False(animator.IsPlaying("Death0"));
        _host.StepSeconds(0.2f);
        Assert.Equal(90f, door.LocalEulerAngles.Z, 2);
        Assert.Equal(2, animator.GetInteger("DeathAnimation"));
        Assert.False(animator.GetBool("IsAlive"));
    }

    [Fact]
    public void A_looping_clip_repeats_while_its_bool_holds_and_finishes_its_turn_after()
    {
        var spin = Clip("Work", new AnimatorCondition("IsWorking"), new AnimatorStep("Door", AnimatorProperty.Rotation, new Vector3(0, 360, 0), 1f, ease: Ease.Linear, relative: true));
        spin.loop = true;
        var (animator, door, _) = Rig(spin);
        animator.SetBool("IsWorking", true);
        // Two and a half relative turns of 360° leave the door near 180°.
        _host.StepSeconds(2.5f);
        Assert.True(animator.IsPlaying("Work"));
        Assert.InRange(door.LocalEulerAngles.Y, 170f, 190f);
        animator.SetBool("IsWorking", false);
        // The third turn is half done when the bool drops, so it needs 0.5 s more; 0.6 s covers
        // that. The door ends on a full turn, which rounding may show as just above 0° or just
        // below 360°, hence the check on both sides.
        _host.StepSeconds(0.6f);
        Assert.False(animator.IsPlaying("Work"));
        Assert.True(door.LocalEulerAngles.Y < 1f || door.LocalEulerAngles.Y > 359f);
    }

    [Fact]
    public void A_trigger_no_clip_takes_stays_set_until_reset_and_unknown_parameters_read_as_defaults()
    {
        // With no clips there is nothing to use up the trigger, so only ResetTrigger clears it.
        var (animator, _, _) = Rig();
        animator.SetTrigger("Buy");
        Assert.True(animator.IsTriggerSet("Buy"));
        animator.ResetTrigger("Buy");
        Assert.False(animator.IsTriggerSet("Buy"));
        Assert.False(animator.GetBool("Nothing"));
        Assert.Equal(0f, animator.GetFloat("Nothing"));
        // Reading an unknown name must not create it: the parameter is still absent after GetBool
        // and GetFloat.
        Assert.False(animator.HasParameter("Nothing"));
    }

    [Fact]
    public void A_missing_event_method_or_part_is_logged_once_and_the_rest_plays_on()
    {
        var clip = Clip("Accept", new AnimatorCondition("Go"),
            new AnimatorStep("Nowhere", AnimatorProperty.Position, Vector3.One, 0.1f),
            new AnimatorStep("Door", AnimatorProperty.Position, Vector3.One, 0.1f));
        clip.endEvent = "NoSuchMethod";
        var (animator, door, _) = Rig(clip);
        // The clip runs twice, and Assert.Single fails on two entries as on none, so each problem
        // must be logged in the first run and kept quiet in the second. The door still arrives,
        // which shows that the step with the missing part does not stop its neighbour.
        for (int i = 0; i < 2; i++)
        {
            animator.SetTrigger("Go");
            _host.StepSeconds(0.2f);
        }
        Assert.Equal(Vector3.One, door.LocalPosition);
        Assert.Single(_host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'NoSuchMethod()'"));
        Assert.Single(_host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void An_event_method_that_throws_is_logged_and_the_frame_goes_on()
    {
        var clip = Clip("Blow", new AnimatorCondition("Go"), new AnimatorStep("Door", AnimatorProperty.Position, Vector3.One, 0.05f));
        clip.endEvent = "Explode";
        var (animator, _, _) = Rig(clip);
        animator.SetTrigger("Go");
        // StepSeconds returning normally is half of the check: an exception that escaped the event
        // call would fail the test here.
        _host.StepSeconds(0.2f);
        Assert.Contains(_host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("EventCounter.Explode") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Setting_parameters_every_frame_allocates_nothing()
    {
        var walk = Clip("Walk", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.1f), new AnimatorStep("Door", AnimatorProperty.Position, Vector3.One, 0.3f));
        walk.loop = true;
        var (animator, _, _) = Rig(walk);
        animator.SetFloat("Speed", 1f);
        animator.SetBool("IsWalking", true);
        // Some frames run before measuring, so that starting the clip and adding the two
        // parameters are not counted.
        _host.Step(3);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The speed cycles through 0 to 0.9 against a threshold of 0.1, so the condition
                // turns false and true again in every ten rounds, and the measured work includes
                // those changes.
                animator.SetFloat("Speed", (i % 10) / 10f);
                animator.SetBool("IsWalking", i % 2 == 0);
                animator.Update();
            }
        }));
    }
}
