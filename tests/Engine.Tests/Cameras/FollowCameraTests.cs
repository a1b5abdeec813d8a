/*
 * Checks how a follow camera places itself relative to its target: viewing angle and distance,
 * damping, snapping, blending between targets, physics-step following and bad settings. Each test
 * builds a Rig, which owns a headless host with a target object and a camera object in its
 * runtime, then changes the target or the settings and steps the host by frames or seconds. The
 * resulting camera position is compared with the one the follow component itself reports as
 * desired, or with numbers worked out by hand. The first step of a test lets the camera settle, so
 * later differences come from the change under test.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Tests.Cameras;

public class FollowCameraTests
{
    /// <summary>
    /// Owns the host and everything in its runtime, so a test disposes the rig and nothing else.
    /// Damping is zero unless a test asks for it, which makes the camera reach its desired position
    /// within one step.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Transform Target;
        public readonly Camera Camera;
        public readonly FollowCamera Follow;

        public Rig(float damping = 0f)
        {
            Target = new SceneObject(Host.Runtime, "Player").Transform;
            var camObject = new SceneObject(Host.Runtime, "Main Camera") { Tag = "MainCamera" };
            Camera = camObject.AddComponent<Camera>();
            Follow = camObject.AddComponent<FollowCamera>();
            Follow.followTarget = Target;
            Follow.damping = damping;
        }

        /// <summary>
        /// Asks the component afresh on each read, so the value reflects where the target is now,
        /// even before the next step. Fails the test when there is no position to give, so use it
        /// only while a target is set.
        /// </summary>
        public Vector3 Desired
        {
            get { Assert.True(Follow.TryGetDesiredPosition(out var p)); return p; }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(27f)]
    [InlineData(35f)]
    public void CameraLooksAtTheTargetFromTheDistanceAtAFixedAngle(float distance)
    {
        using var rig = new Rig();
        rig.Target.Position = new Vector3(5, 0, 8);
        rig.Follow.cameraDistance = distance;

        rig.Host.Step();

        var cam = rig.Camera.Transform;
        Assert.Equal(distance, Vector3.Distance(cam.Position, rig.Target.Position), 3);
        // The pitch must be 50 degrees at each of the three distances; with the next check this
        // puts the camera above and behind the target, looking down at it.
        Assert.Equal(50f, cam.EulerAngles.X, 2);
        Assert.True(cam.Position.Y > rig.Target.Position.Y && cam.Position.Z < rig.Target.Position.Z);
        var onScreen = rig.Camera.WorldToScreenPoint(rig.Target.Position);
        // A camera aimed exactly at the target projects it onto the middle of the view, here pixel
        // (640, 360).
        Assert.Equal(640f, onScreen.X, 2);
        Assert.Equal(360f, onScreen.Y, 2);
    }

    [Fact]
    public void DampingIsTheSameAtAnyFrameRate()
    {
        // Returns the offset still left 0.2 seconds after the target jumps 10 units along z. The
        // step before the jump settles the camera, so the whole gap comes from the jump.
        Vector3 After(float frameTime)
        {
            using var rig = new Rig(damping: 0.2f);
            rig.Host.FrameTime = frameTime;
            rig.Host.Step();
            rig.Target.Position = new Vector3(0, 0, 10);
            // The same 0.2 seconds is about 12 frames at 60 per second but only 4 at 20, so a
            // fixed fraction closed per frame would give different remainders.
            rig.Host.StepSeconds(0.2f);
            return rig.Camera.Transform.Position - rig.Desired;
        }

        var at60 = After(1f / 60f);
        var at20 = After(1f / 20f);

        // One time constant closes 63 % of the 10-unit gap.
        Assert.Equal(-10f * MathF.Exp(-1f), at60.Z, 1);
        // Compared with two decimals, tighter than the check against the formula, because
        // independence from the frame rate is the point here.
        Assert.Equal(at60.Z, at20.Z, 2);
    }

    [Fact]
    public void LargeJumpOfTheTargetSnapsAndWarpSnapsOnRequest()
    {
        using var rig = new Rig(damping: 0.5f);
        rig.Host.Step();

        // A jump of 500 units must be crossed in one step although damping is 0.5 seconds; easing
        // would leave most of the gap open.
        rig.Target.Position = new Vector3(500, 0, 0);
        rig.Host.Step();
        Assert.Equal(rig.Desired, rig.Camera.Transform.Position);

        rig.Target.Position = new Vector3(505, 0, 0);
        // Five units is a small move that damping would normally smooth. No step follows, so Warp
        // has to place the camera itself, at once.
        rig.Follow.Warp();
        Assert.Equal(rig.Desired, rig.Camera.Transform.Position);
    }

    [Fact]
    public void NewTargetBlendsOverTheBlendTime()
    {
        // With no damping, any lag after the switch can only come from the blend.
        using var rig = new Rig(damping: 0f);
        rig.Follow.blendTime = 1f;
        rig.Host.Step();
        var start = rig.Camera.Transform.Position;
        var anchor = new SceneObject(rig.Host.Runtime, "Anchor").Transform;
        anchor.Position = new Vector3(0, 0, 20);

        rig.Follow.followTarget = anchor;
        rig.Host.StepSeconds(0.5f);
        var half = rig.Camera.Transform.Position;
        // Together with the first half second this makes 1.05 seconds, just past the blend time of
        // 1, so the camera must have arrived exactly.
        rig.Host.StepSeconds(0.55f);

        // Zero decimals leaves room for the frame that ends nearest to half a second; the whole
        // way is 20 units, so the middle lies about 10 from the start.
        Assert.Equal((start.Z + rig.Desired.Z) / 2, half.Z, 0);
        Assert.Equal(rig.Desired, rig.Camera.Transform.Position);
    }

    [Fact]
    public void DistanceChangeMovesTheCameraAlongTheView()
    {
        using var rig = new Rig();
        rig.Host.Step();
        var forward = rig.Camera.Transform.Forward;

        rig.Follow.CameraDistance = 20;
        rig.Host.Step();
        var near = rig.Camera.Transform.Position;
        rig.Follow.CameraDistance = 35;
        rig.Host.Step();

        var moved = rig.Camera.Transform.Position - near;
        // Going from distance 20 to 35 must move the camera 15 units straight backwards, so the
        // viewing angle stays the same.
        Assert.Equal(15f, moved.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), -forward) > 0.9999f);
    }

    [Fact]
    public void FollowingInPhysicsStepsMovesOnlyWhenAStepRuns()
    {
        using var rig = new Rig();
        rig.Follow.followInPhysicsSteps = true;
        rig.Host.FrameTime = 0.012f;   // some frames run no physics step
        rig.Host.Step(2);

        int framesWithoutStep = 0;
        for (int i = 0; i < 10; i++)
        {
            double before = rig.Host.Runtime.Time.FixedTime;
            // Moves the target far more than the 1e-4 tolerance in each frame, so a camera that
            // stayed put cannot pass for one that caught up.
            rig.Target.Position += new Vector3(0.1f, 0, 0);
            rig.Host.Step();
            bool stepped = rig.Host.Runtime.Time.FixedTime > before;
            bool caughtUp = Vector3.Distance(rig.Camera.Transform.Position, rig.Desired) < 1e-4f;
            // Works in both directions: a frame with a physics step must catch up, and one without
            // must not.
            Assert.Equal(stepped, caughtUp);
            if (!stepped) framesWithoutStep++;
        }
        // Guards the test itself: without a frame that skipped physics, the loop would never have
        // checked that the camera holds still.
        Assert.True(framesWithoutStep > 0);
    }

    [Fact]
    public void NoTargetLeavesTheCameraWhereItIs()
    {
        using var rig = new Rig();
        rig.Host.Step();
        var at = rig.Camera.Transform.Position;

        rig.Follow.followTarget = null;
        rig.Host.Step(3);
        // The second case is a reference that is not null but whose object is destroyed; the
        // camera must treat it like having no target.
        SceneObject.DestroyImmediate(rig.Target.SceneObject);
        rig.Follow.followTarget = rig.Target;
        rig.Host.Step(3);

        Assert.Equal(at, rig.Camera.Transform.Position);
    }

    [Theory]
    [InlineData(float.NaN, 27f)]
    [InlineData(-5f, 0f)]
    public void UnusableDistanceIsLoggedAndReplaced(float distance, float used)
    {
        using var rig = new Rig();
        rig.Follow.cameraDistance = distance;

        rig.Host.Step(3);

        Assert.Equal(used, Vector3.Distance(rig.Camera.Transform.Position, rig.Target.Position), 3);
        // Three frames ran with the bad value, yet one entry is expected, so the message must not
        // repeat each frame.
        Assert.Single(rig.Host.Logs.Entries, e => e.Message.Contains("camera distance"));
    }
}
