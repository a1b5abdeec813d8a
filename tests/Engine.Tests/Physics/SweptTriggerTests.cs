using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Physics;

/// <summary>A bullet moved in the frame update, as game code moves it, at the frame times a slow machine has.</summary>
public class SweptTriggerTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    public void A_bullet_at_60_units_a_second_never_skips_a_thin_target(float frameTime)
    {
        using var f = new PhysicsFixture();
        f.Host.FrameTime = frameTime;
        // Targets at many offsets along the line, so some fall between two frames' positions.
        var logs = new List<TriggerRecorder>();
        for (int i = 0; i < 8; i++)
        {
            var bullet = Bullet(f, new Vector3(i * 3f, 1, 0), speed: 60f);
            logs.Add(bullet.SceneObject.GetComponent<TriggerRecorder>()!);
            var target = f.Object("Target", new Vector3(i * 3f, 0, 7f + i * 1.7f)).AddComponent<CapsuleCollider>();
            target.center = new Vector3(0, 1, 0);
            target.radius = 0.3f;
        }

        f.Host.StepSeconds(1.5f);

        Assert.All(logs, log => Assert.Equal(1, log.Count("enter Target")));
    }

    [Fact]
    public void What_a_bullet_flies_through_in_one_step_is_met_in_flight_order()
    {
        using var f = new PhysicsFixture();
        f.Host.FrameTime = 0.25f;
        // Made far side first, so the grid does not hand them over in flight order by chance.
        f.Box("Wall", new Vector3(0, 1, 11), new Vector3(4, 2, 0.5f), isStatic: true);
        var friend = f.Object("Friend", new Vector3(0, 0, 8)).AddComponent<CapsuleCollider>();
        friend.center = new Vector3(0, 1, 0);
        var enemy = f.Object("Enemy", new Vector3(0, 0, 5)).AddComponent<CapsuleCollider>();
        enemy.center = new Vector3(0, 1, 0);
        var log = Bullet(f, new Vector3(0, 1, 0), speed: 60f).SceneObject.GetComponent<TriggerRecorder>()!;

        f.Host.Step(2);

        var enters = log.Events.Where(e => e.StartsWith("enter")).ToList();
        Assert.Equal(new[] { "enter Enemy", "enter Friend", "enter Wall" }, enters);
    }

    static SphereCollider Bullet(PhysicsFixture f, Vector3 at, float speed)
    {
        var bullet = f.Sphere("Bullet", at, 0.1f, trigger: true);
        bullet.SceneObject.AddComponent<TriggerRecorder>();
        bullet.SceneObject.AddComponent<Flight>().velocity = new Vector3(0, 0, speed);
        return bullet;
    }

    sealed class Flight : Component
    {
        public Vector3 velocity;
        protected internal override void Update() => Transform.Position += velocity * Time.DeltaTime;
    }
}
