/*
 * Steps small headless scenes and checks the rotation that AutoRotate, AutoRotate3D and
 * FixedRotation leave on their objects. Speeds are in degrees per second, so the expected angle is
 * speed times FrameTime times the number of steps. The checks compare axes or quaternions within a
 * tolerance, as the turn is built up frame by frame.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Indicators;

public class RotationWidgetTests
{
    static Vector3 Turned(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [Fact]
    public void AutoRotateSpinsAboutItsOwnUpAxisAtItsSpeed()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var o = new SceneObject(host.Runtime, "Pickup");
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);   // lying on its side
        var up = o.Transform.Up;
        // 90° per second over ten frames of 0.1 s is a quarter turn.
        o.AddComponent<AutoRotate>().rotationSpeed = 90f;

        host.Step(10);   // one second

        Assert.True(Vector3.Distance(up, o.Transform.Up) < 1e-3f, "it turned off its own axis");
        // The object's own x axis starts on world x, so after a quarter turn the two are
        // perpendicular and their dot product is near 0. Either sense of turning passes.
        var forward = Turned(o.Transform.Rotation, Vector3.UnitX);
        Assert.True(MathF.Abs(Vector3.Dot(forward, Vector3.UnitX)) < 0.05f, $"a quarter turn was expected, x is now {forward}");
    }

    [Fact]
    public void AutoRotate3DTurnsEachAxisAfterThePreviousTurn()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var o = new SceneObject(host.Runtime, "Rotor");
        var spin = o.AddComponent<AutoRotate3D>();
        spin.rotationSpeedX = 900f;   // 90° about forward per frame

        host.Step();

        Assert.True(Vector3.Distance(Vector3.UnitZ, o.Transform.Forward) < 1e-3f);
        // A turn about forward takes up onto the x axis; both signs are accepted.
        Assert.True(Vector3.Distance(-Vector3.UnitX, o.Transform.Up) < 1e-2f || Vector3.Distance(Vector3.UnitX, o.Transform.Up) < 1e-2f);
    }

    [Fact]
    public void FixedRotationKeepsAChildUprightWhileItsParentTurns()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var parent = new SceneObject(host.Runtime, "Wheel");
        // 200 * 0.1 s * 7 frames turns the parent by 140°, far enough that a label merely
        // following it would fail.
        parent.AddComponent<AutoRotate3D>().rotationSpeedX = 200f;
        var label = new SceneObject(host.Runtime, "Label");
        label.Transform.SetParent(parent.Transform, false);
        label.AddComponent<FixedRotation>();

        host.Step(7);

        Assert.NotEqual(Quaternion.Identity, parent.Transform.Rotation);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6° of world rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, label.Transform.Rotation) > 0.9999f);
    }
}
