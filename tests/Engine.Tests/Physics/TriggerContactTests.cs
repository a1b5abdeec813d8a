/*
 * Checks the life of a trigger contact through the enter, stay and exit calls that a
 * TriggerRecorder logs on either side of it. A typical test builds overlapping or approaching
 * colliders with PhysicsFixture, steps until the contact exists, changes one thing, steps again
 * and counts the events. Several also read World.TriggerContactCount, because the log can look
 * right while the world still holds a contact. Consumer and Thrower misbehave inside
 * OnTriggerEnter, one destroying the other side and the other throwing, to test the round of
 * callbacks itself.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

public class TriggerContactTests
{
    [Fact]
    public void WalkingThroughAZoneEntersOnceStaysEachStepAndExitsOnce()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var walker = f.Sphere("Walker", new Vector3(-5, 1, 0), 0.5f);
        var own = walker.SceneObject.AddComponent<TriggerRecorder>();

        // A hundred moves of 0.1 take the walker from x = -5 to 5, so it starts and ends well
        // clear of the zone and crosses it once. Stepping after every move lets the world see each
        // position.
        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            f.Steps();
        }

        Assert.Equal(1, zone.Count("enter Walker"));
        Assert.Equal(1, zone.Count("exit Walker"));
        // Inside while the centre is within 1.5 of the zone's centre: 30 steps, the first one is the enter.
        Assert.InRange(zone.Count("stay Walker"), 27, 30);
        Assert.Equal("enter Walker", zone.Events[0]);
        Assert.Equal("exit Walker", zone.Events[^1]);
        // The walker's own components hear the same contact with the zone as the other side.
        Assert.Equal(1, own.Count("enter Zone"));
        Assert.Equal(1, own.Count("exit Zone"));
        // One contact serves both sides, so they must hear the same number of stays, whatever
        // rounding does at the zone's edges.
        Assert.Equal(zone.Count("stay Walker"), own.Count("stay Zone"));
        Assert.Equal(0, f.World.TriggerContactCount);
    }

    /// <summary>
    /// Each name is matched by a case in the test's switch. A name added here without a case would
    /// leave the contact standing, and the test would fail for want of an exit.
    /// </summary>
    public static TheoryData<string> Endings => new()
    {
        "disable walker collider", "disable zone collider", "deactivate walker", "deactivate zone",
        "destroy walker", "destroy zone", "destroy walker collider", "destroy walker now", "deactivate zone parent",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingAContactByAnyMeansSendsOneExitAndNoMoreStays(string how)
    {
        using var f = new PhysicsFixture();
        var parent = f.Object("Building", Vector3.Zero, isStatic: true);
        var (zoneCollider, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        // Hangs the zone under the building so that the last ending can switch it off through its
        // parent, without touching the zone object itself.
        zoneCollider.Transform.SetParent(parent.Transform);
        var walker = f.Sphere("Walker", new Vector3(0, 1, 0));
        var own = walker.SceneObject.AddComponent<TriggerRecorder>();
        f.Steps(3);
        Assert.Equal(1, zone.Count("enter Walker"));

        switch (how)
        {
            case "disable walker collider": walker.Enabled = false; break;
            case "disable zone collider": zoneCollider.Enabled = false; break;
            case "deactivate walker": walker.SceneObject.SetActive(false); break;
            case "deactivate zone": zoneCollider.SceneObject.SetActive(false); break;
            case "destroy walker": SceneObject.Destroy(walker.SceneObject); break;
            case "destroy zone": SceneObject.Destroy(zoneCollider.SceneObject); break;
            case "destroy walker collider": SceneObject.Destroy(walker); break;
            // Destroy and DestroyImmediate are both tried on the walker, as the contact has to end
            // by either route.
            case "destroy walker now": SceneObject.DestroyImmediate(walker.SceneObject); break;
            case "deactivate zone parent": parent.SetActive(false); break;
        }
        // Several steps rather than one, so that a stay sent after the exit would show up as the
        // last event in the log.
        f.Steps(5);

        // A side whose recorder was destroyed or switched off is not asked for its exit. When only
        // a collider is disabled, both recorders are still live and both must have heard it.
        bool zoneAlive = zone.IsActiveAndEnabled;
        bool walkerAlive = own.IsActiveAndEnabled;
        if (zoneAlive)
        {
            Assert.Equal(1, zone.Count("exit Walker"));
            Assert.Equal("exit Walker", zone.Events[^1]);
        }
        if (walkerAlive)
        {
            Assert.Equal(1, own.Count("exit Zone"));
            Assert.Equal("exit Zone", own.Events[^1]);
        }
        // Outside the destroy cases one recorder must still be live; otherwise both blocks above
        // would be skipped and the test would pass without checking an exit.
        Assert.True(zoneAlive || walkerAlive || how.StartsWith("destroy"));
        Assert.Equal(0, f.World.TriggerContactCount);
    }

    [Fact]
    public void LoadingAnotherSceneEndsThePersistentPlayersContactsWithTheOldScene()
    {
        using var f = new PhysicsFixture();
        var player = f.Object("Player", Vector3.Zero).AddComponent<CharacterController>();
        var log = player.SceneObject.AddComponent<TriggerRecorder>();
        // Keeps the player and its log through the second load, while the first scene's zone goes
        // away.
        SceneObject.DontDestroyOnLoad(player.SceneObject);
        f.Host.LoadScene(_ => f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4)), "First");
        f.Steps(2);
        Assert.Equal(1, log.Count("enter Zone"));

        f.Host.LoadScene(_ => f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4)), "Second");
        f.Steps(2);

        // Both zones share a name and a place, so the counts tell them apart: one exit from the
        // old zone, then a second enter from the new one. A contact count of 1 shows that the old
        // contact did not linger.
        Assert.Equal(1, log.Count("exit Zone"));
        Assert.Equal(2, log.Count("enter Zone"));
        Assert.Equal(1, f.World.TriggerContactCount);
    }

    [Fact]
    public void ReenablingInsideTheZoneEntersAgain()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var walker = f.Sphere("Walker", new Vector3(0, 1, 0));
        f.Steps(2);

        walker.Enabled = false;
        f.Steps(2);
        walker.Enabled = true;
        f.Steps(2);

        Assert.Equal(2, zone.Count("enter Walker"));
        Assert.Equal(1, zone.Count("exit Walker"));
        // Each pair of steps gives an enter and then a stay. The two steps with the collider off
        // give a single exit and nothing else, which makes five events in all.
        Assert.Equal(new[] { "enter Walker", "stay Walker", "exit Walker", "enter Walker", "stay Walker" }, zone.Events);
    }

    [Fact]
    public void DisableAndEnableInOneFrameLeavesAndReentersOnce()
    {
        // Warping a controller turns it off and on within one frame.
        using var f = new PhysicsFixture();
        var (_, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var walker = f.Object("Walker", Vector3.Zero).AddComponent<CharacterController>();
        f.Steps(2);

        walker.Enabled = false;
        // Still inside the zone, which spans x = -2 to 2, and no step runs while the controller is
        // off. The exit and the second enter must therefore come from the switching, not from the
        // positions.
        walker.Transform.Position = new Vector3(1, 0, 0);
        walker.Enabled = true;
        f.Steps(2);

        Assert.Equal(2, zone.Count("enter Walker"));
        Assert.Equal(1, zone.Count("exit Walker"));
    }

    /// <summary>
    /// B is static in each row, so aStatic decides whether both sides are. A contact needs a
    /// trigger on at least one side and a side that is not static.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false)]   // a building's zone and its own walls: both static
    [InlineData(false, false, false, false)] // two solids never make a trigger contact
    [InlineData(false, true, false, true)]   // a moving solid walks into a static zone
    [InlineData(true, false, false, true)]   // a moving trigger (a bullet) reaches a static wall
    [InlineData(true, true, false, true)]    // a moving trigger reaches a static zone
    public void WhichPairsMakeContacts(bool aTrigger, bool bTrigger, bool aStatic, bool expected)
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", new Vector3(0, 1, 0), new Vector3(2, 2, 2), aTrigger, isStatic: aStatic);
        // A spans x = -1 to 1 and B -0.5 to 1.5, so they overlap from the start and the pair's
        // kind alone decides the result.
        var b = f.Box("B", new Vector3(0.5f, 1, 0), new Vector3(2, 2, 2), bTrigger, isStatic: true);
        var log = b.SceneObject.AddComponent<TriggerRecorder>();
        f.Steps(2);
        Assert.Equal(expected, log.Count("enter A") == 1);
        Assert.Equal(expected ? 1 : 0, f.World.TriggerContactCount);
    }

    [Fact]
    public void CollidersOnOneObjectDoNotTouchEachOther()
    {
        using var f = new PhysicsFixture();
        var item = f.Box("Item", Vector3.Zero, Vector3.One, trigger: true);
        // A trigger and a solid in the same place would make a contact if they were on two
        // objects; sharing one object is what rules it out.
        item.SceneObject.AddComponent<SphereCollider>();
        var log = item.SceneObject.AddComponent<TriggerRecorder>();
        f.Steps(3);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void ACharacterControllerAndAnAgentWalkIntoAZoneOnAStaticBuilding()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = f.Zone(new Vector3(0, 1, 5), new Vector3(3, 2, 3));
        var player = f.Object("Player", Vector3.Zero).AddComponent<CharacterController>();
        var agent = f.Object("Agent", new Vector3(1, 0, 0)).AddComponent<CapsuleCollider>();
        agent.center = new Vector3(0, 1, 0);

        // Fifty moves of 0.1 end at z = 5, the middle of the zone, which begins at z = 3.5. That
        // is why an enter is expected but no exit. The player goes by Move and the agent by
        // writing its position, so both ways of moving are covered.
        for (int i = 0; i < 50; i++)
        {
            player.Move(new Vector3(0, 0, 0.1f));
            agent.Transform.Position += new Vector3(0, 0, 0.1f);
            f.Steps();
        }

        Assert.Equal(1, zone.Count("enter Player"));
        Assert.Equal(1, zone.Count("enter Agent"));
        Assert.Equal(0, zone.Count("exit Player"));
    }

    [Fact]
    public void ItemsCarriedByAMovingParentAreSeenWhenTheParentMoves()
    {
        using var f = new PhysicsFixture();
        var (_, zone) = f.Zone(new Vector3(10, 1, 0), new Vector3(2, 2, 2));
        var carrier = f.Object("Carrier", Vector3.Zero);
        var item = f.Box("Item", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        item.Transform.SetParent(carrier.Transform);
        f.Steps();

        // Moves the item to the zone's centre without writing to the item's own transform, so the
        // world has to notice the change through the parent.
        carrier.Transform.Position = new Vector3(10, 0, 0);
        f.Steps();

        Assert.Equal(1, zone.Count("enter Item"));
    }

    [Fact]
    public void ACallbackThatDestroysTheOtherSideAtOnceEndsTheContactCleanly()
    {
        using var f = new PhysicsFixture();
        var (zoneCollider, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zoneCollider.SceneObject.AddComponent<Consumer>();
        var a = f.Sphere("Pickup", new Vector3(0, 1, 0));
        var b = f.Sphere("Other", new Vector3(1, 1, 0));
        f.Steps(3);

        // The pickup is destroyed during its own enter call, so it gets an exit but no stay. The
        // other sphere overlaps the same zone and must be unaffected: over three steps it gets one
        // enter and two stays.
        Assert.True(a.IsDestroyed);
        Assert.Equal(1, zone.Count("enter Pickup"));
        Assert.Equal(0, zone.Count("stay Pickup"));
        Assert.Equal(1, zone.Count("exit Pickup"));
        Assert.Equal(2, zone.Count("stay Other"));
        Assert.DoesNotContain(f.Host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillHearTheContact()
    {
        using var f = new PhysicsFixture();
        var (zoneCollider, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        zoneCollider.SceneObject.AddComponent<Thrower>();
        // Added behind Thrower on the same object, so it would be the one to miss the enter if the
        // exception cut the round short.
        var after = zoneCollider.SceneObject.AddComponent<TriggerRecorder>();
        f.Sphere("Walker", new Vector3(0, 1, 0));
        f.Steps(2);

        Assert.Equal(1, after.Count("enter Walker"));
        // The log entry names the component, the callback and the object, and this text has to
        // change along with the engine's message.
        Assert.Contains(f.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Thrower.OnTriggerEnter on 'Zone' failed"));
    }

    [Fact]
    public void TurningATriggerIntoASolidEndsItsContactsWithSolids()
    {
        using var f = new PhysicsFixture();
        var (zoneCollider, zone) = f.Zone(new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        f.Sphere("Walker", new Vector3(0, 1, 0));
        f.Steps(2);

        // The two still overlap, but both are solid now, and two solids hold no trigger contact.
        // The exit has to come from the change of kind.
        zoneCollider.isTrigger = false;
        f.Steps(2);

        Assert.Equal(1, zone.Count("exit Walker"));
        Assert.Equal(0, f.World.TriggerContactCount);
    }

    /// <summary>
    /// The bullet touches the enemy only between about z = 9.6 and 10.4. Steps of 1.5 put it at 9
    /// and then 10.5, steps of 3 at 9 and then 12, and one of 15 straight at 15. No stop overlaps
    /// the enemy, so a hit can come only from the path between stops.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]    // 75 units a second: further than the enemy is thick each step
    [InlineData(3f, true)]
    [InlineData(15f, true)]     // 60 units a second moved once in a 0.25 s frame
    [InlineData(60f, false)]    // a jump across the map is a placement, not a flight
    public void AFastSmallTriggerHitsWhatItFliesThrough(float perStep, bool expected)
    {
        using var f = new PhysicsFixture();
        var enemy = f.Object("Enemy", new Vector3(0, 0, 10)).AddComponent<CapsuleCollider>();
        enemy.center = new Vector3(0, 1, 0);
        enemy.radius = 0.3f;
        var bullet = f.Sphere("Bullet", new Vector3(0.1f, 1, 0), 0.1f, trigger: true);
        var log = bullet.SceneObject.AddComponent<TriggerRecorder>();
        // Lets the world see the bullet at z = 0 before it moves; with steps of 15 the hit already
        // falls within the first move.
        f.Steps();

        // Ends once the bullet is past z = 30, far behind the enemy. The slowest case needs 20
        // steps, so the cap of 40 is not reached.
        for (int i = 0; i < 40 && bullet.Transform.Position.Z < 30f; i++)
        {
            bullet.Transform.Position += new Vector3(0, 0, perStep);
            f.Steps();
        }

        Assert.Equal(expected ? 1 : 0, log.Count("enter Enemy"));
    }

    /// <summary>
    /// Destroys the pickup while the world is still handing out contacts, the hardest moment for a
    /// collider to vanish.
    /// </summary>
    sealed class Consumer : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.Name == "Pickup") SceneObject.DestroyImmediate(other.SceneObject);
        }
    }

    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
