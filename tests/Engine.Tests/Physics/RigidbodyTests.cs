/*
 * Drops, pushes and blows up rigid bodies in a small physics world and checks where they end up. A
 * test makes its own PhysicsFixture, places colliders, adds a Rigidbody (often through Body), runs
 * fixed steps of 0.02 s with f.Steps and then reads transforms, velocities or sleep state. Nothing
 * is shared between tests, so their order does not matter. Resting heights are checked as narrow
 * ranges, because a settled body may sink into or hover over its support by a few hundredths.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Gravity is left on, so a test that wants a still body must switch it off before the first
    /// step. The name "Body" is part of the log text that BadNumbersAreLoggedAndIgnored looks for.
    /// </summary>
    static Rigidbody Body(PhysicsFixture f, Vector3 position, Vector3 size, float mass = 1f)
    {
        var box = f.Box("Body", position, size);
        var body = box.SceneObject.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 20f)]
    [InlineData(80f, 45f, 10f)]
    public void ADroppedBoxSettlesFlatOnTheGround(float pitch, float yaw, float roll)
    {
        using var f = new PhysicsFixture();
        var body = Body(f, new Vector3(0, 4, 0), new Vector3(1, 0.4f, 0.6f));
        body.Transform.EulerAngles = new Vector3(pitch, yaw, roll);

        // 400 steps are 8 s, enough to fall, topple onto a face and go to sleep.
        f.Steps(400);

        var t = body.Transform;
        Assert.True(body.IsSleeping);
        var bounds = body.GetComponent<BoxCollider>()!.WorldBounds;
        Assert.InRange(bounds.Min.Y, -0.03f, 0.03f);
        // Flat: one of the box's axes points straight up (its lowest face lies on the ground).
        float up = MathF.Max(MathF.Abs(t.Up.Y), MathF.Max(MathF.Abs(t.Right.Y), MathF.Abs(t.Forward.Y)));
        // The box may come to rest on any face, so the largest vertical share of the three axes
        // counts: 1 is upright on a face, and a 45 degree tilt about one edge gives only about
        // 0.71.
        Assert.True(up > 0.99f, $"box rests tilted: {t.EulerAngles}");
        Assert.InRange(t.Position.X, -3f, 3f);
    }

    [Fact]
    public void GravityOffOrKinematicBodiesStayWhereTheyAre()
    {
        using var f = new PhysicsFixture();
        var floating = Body(f, new Vector3(0, 3, 0), Vector3.One);
        floating.useGravity = false;
        var kinematic = Body(f, new Vector3(5, 3, 0), Vector3.One);
        kinematic.isKinematic = true;
        // The impulse would give a dynamic body of mass 1 a velocity of 1000, so both the zero
        // velocity and the unchanged position show that a kinematic body ignores it.
        kinematic.AddForce(new Vector3(0, 0, 1000), ForceMode.Impulse);

        f.Steps(50);

        Assert.Equal(new Vector3(0, 3, 0), floating.Transform.Position);
        Assert.Equal(new Vector3(5, 3, 0), kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    [Theory]
    [InlineData(0f, 10f, 1f)]     // at the centre: full strength, pushed straight up
    [InlineData(5f, 10f, 0.5f)]   // half way out: half strength
    [InlineData(10f, 10f, 0f)]    // on the rim: nothing left
    [InlineData(12f, 10f, 0f)]    // outside: untouched
    [InlineData(12f, 0f, 1f)]     // no radius: full strength anywhere
    public void ExplosionForceFallsOffWithDistance(float distance, float radius, float share)
    {
        using var f = new PhysicsFixture();
        // The body sits at the height of the explosion and is displaced along X only, so the push
        // has no vertical part unless the distance is zero.
        var body = Body(f, new Vector3(distance, 5, 0), Vector3.One, mass: 2f);
        body.useGravity = false;

        body.AddExplosionForce(500f, new Vector3(0, 5, 0), radius);

        // A force acts over one 0.02 s step: dv = F / m * dt.
        float expected = 500f * share / 2f * 0.02f;
        // No step has run, so the velocity must change within the call itself. At full share this
        // is 500 / 2 * 0.02 = 5, at half share 2.5.
        Assert.Equal(expected, body.Velocity.Length(), 3);
        // With a share of zero the velocity is zero, and normalizing it would give NaN, so the
        // direction is checked only when there is a push.
        if (share > 0f)
        {
            var dir = distance == 0f ? Vector3.UnitY : Vector3.UnitX;
            Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), dir) > 0.999f);
        }
    }

    [Fact]
    public void BurstNotesTumbleFlyAndComeDownOnTheGround()
    {
        using var f = new PhysicsFixture();
        var notes = new List<Rigidbody>();
        // A fixed seed keeps the torques the same from run to run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 0; i < 8; i++)
        {
            // Neighbours are 0.3 apart in X and 0.2 in Z but measure 0.5 by 0.25, so the notes
            // overlap at the start. At 0.02 thick they are also a hard case for ground contact.
            var note = Body(f, new Vector3(i * 0.3f - 1f, 1.5f, 0.2f * i), new Vector3(0.5f, 0.02f, 0.25f), mass: 0.5f);
            notes.Add(note);
        }
        f.Steps();
        foreach (var note in notes)
        {
            note.AddTorque(new Vector3(random.Next(-400, 400), random.Next(-300, 300), random.Next(-400, 400)));
            note.AddExplosionForce(500f, new Vector3(0, 1, 0), 10f);
        }
        f.Steps(5);
        foreach (var note in notes)
        {
            Assert.True(note.AngularVelocity.Length() > 1f);
            // The small allowance covers rounding when the spin has been cut back to exactly the
            // maximum.
            Assert.True(note.AngularVelocity.Length() <= note.maxAngularVelocity + 1e-3f);
        }

        f.Steps(500);

        foreach (var note in notes)
        {
            var b = note.GetComponent<BoxCollider>()!.WorldBounds;
            Assert.InRange(b.Min.Y, -0.03f, 0.05f);
            Assert.True(note.IsSleeping, $"{note.Transform.Position} {note.Velocity}");
        }
    }

    [Fact]
    public void ABodyLandsOnAStaticBoxAndStaysOnTop()
    {
        using var f = new PhysicsFixture();
        f.Box("Crate", new Vector3(0, 1, 0), new Vector3(4, 2, 4), isStatic: true);
        var body = Body(f, new Vector3(0, 6, 0), new Vector3(1, 1, 1));

        f.Steps(300);

        // The crate's top is at 1 + 2 / 2 = 2 and the body's half height is 0.5, so its centre
        // should rest near 2.5.
        Assert.InRange(body.Transform.Position.Y, 2.45f, 2.56f);
    }

    [Fact]
    public void ABodyAsleepOnABoxFallsWhenTheBoxIsBlownAway()
    {
        using var f = new PhysicsFixture();
        var rock = f.Box("Rock", new Vector3(0, 1, 0), new Vector3(4, 2, 4), isStatic: true);
        var body = Body(f, new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        f.Steps(200);
        // The body must be asleep here, or the test would not show that losing the support wakes
        // it.
        Assert.True(body.IsSleeping);

        SceneObject.Destroy(rock.SceneObject);
        f.Steps(200);

        // With the rock gone the ground is the support, so the centre comes down from about 2.5 to
        // about 0.5.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void AKinematicRagdollBoneFallsOnceMadeDynamic()
    {
        using var f = new PhysicsFixture();
        var unit = f.Object("Unit", new Vector3(0, 0, 0));
        var bone = f.Box("Bone", new Vector3(0, 1.5f, 0), new Vector3(0.3f, 0.6f, 0.3f));
        bone.Transform.SetParent(unit.Transform);
        var body = bone.SceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        f.Steps(30);
        Assert.Equal(1.5f, bone.Transform.Position.Y, 4);

        body.isKinematic = false;
        f.Steps(200);

        // The bone may tip over while falling, so its lowest point is checked instead of its
        // centre, whose height depends on the side it lies on.
        Assert.True(bone.WorldBounds.Min.Y < 0.05f);
        Assert.True(bone.WorldBounds.Min.Y > -0.03f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void AFastBodyDoesNotPassThroughAThinWall(float speed)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(5, 2, 0), new Vector3(0.3f, 4, 6), isStatic: true);
        var sphere = f.Sphere("Ball", new Vector3(0, 1, 0), 0.25f);
        var body = sphere.SceneObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        // At 0.02 s a step these speeds cover 0.2, 0.6 and 1.2 units. The last is more than wall
        // thickness plus ball diameter, 0.3 + 0.5, so a check of end positions alone could miss
        // the wall.
        body.Velocity = new Vector3(speed, 0, 0);

        // One second is long enough for the slowest ball, which would reach x = 10 with no wall in
        // its way.
        f.Steps(50);

        Assert.True(body.Transform.Position.X < 5f, $"ball ended at {body.Transform.Position}");
    }

    [Fact]
    public void RemovingTheBodyStopsItAndRemovingTheColliderKeepsItFalling()
    {
        using var f = new PhysicsFixture();
        var a = Body(f, new Vector3(0, 10, 0), Vector3.One);
        var b = Body(f, new Vector3(5, 10, 0), Vector3.One);
        f.Steps(10);

        // Only the Rigidbody of a and only the collider of b are destroyed; both scene objects
        // live on, so their transforms can still be read.
        SceneObject.Destroy(a);
        SceneObject.Destroy(b.GetComponent<BoxCollider>());
        // The step lets the deferred destroys take effect before the reference heights are read.
        f.Steps();
        float aY = a.Transform.Position.Y, bY = b.Transform.Position.Y;
        f.Steps(10);

        Assert.Equal(aY, a.Transform.Position.Y);
        Assert.True(b.Transform.Position.Y < bY);
        Assert.Equal(1, f.World.BodyCount);
        f.Steps(200);
        // Without a collider b still stops at the ground, with its centre between -0.01 and 0.05 +
        // 0.02 = 0.07 instead of at the 0.5 its box would give.
        Assert.InRange(b.Transform.Position.Y, -0.01f, BodyShapeRadius + 0.02f);
    }

    const float BodyShapeRadius = 0.05f;

    [Fact]
    public void BadNumbersAreLoggedAndIgnored()
    {
        using var f = new PhysicsFixture();
        var body = Body(f, new Vector3(0, 1, 0), Vector3.One);
        body.useGravity = false;
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.mass = 0f;
        body.AddForce(new Vector3(0, 0, 1), ForceMode.Impulse);
        f.Steps();

        // An impulse of 1 gives a velocity of 1 only with a mass of 1, so this shows that the zero
        // mass did not replace the mass set by Body.
        Assert.Equal(1f, body.Velocity.Z, 4);
        Assert.True(f.Host.Logs.Contains("Rigidbody on 'Body'", LogLevel.Warning));
    }
}
