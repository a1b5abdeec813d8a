/*
 * Walks navigation agents over a flat 40 by 40 ground and checks their speed, paths and resting
 * places. NavigationFixture supplies the host, the navigation world, the agents and the walls; a
 * test sets a destination, steps the host and compares the agent's state with the expected motion.
 * Paths are planned within SetDestination, so HasPath and PathStatus can be read before any step,
 * while movement needs the steps. Tests that add or remove a wall midway step once or twice before
 * they look again.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Navigation;

namespace Stackyard.Engine.Tests.Navigation;

public sealed class NavigationAgentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so agents and walls of one test
    /// never stand in the world of another.
    /// </summary>
    readonly NavigationFixture _f = new();

    public NavigationAgentTests() => _f.Ground(Vector3.Zero, 40f, 40f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Distance on the ground plane; height is left out so that an offset in Y does not count as a
    /// miss.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_speeds_up_keeps_to_its_speed_and_comes_to_rest_at_the_destination()
    {
        var agent = _f.Agent(new Vector3(-10, 0, 0), speed: 4f, acceleration: 8f);
        var goal = new Vector3(10, 0, 0);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(20f, agent.RemainingDistance, 3);

        // From rest, 0.25 s at an acceleration of 8 gives a speed of about 2, still below the
        // limit of 4.
        _f.Host.StepSeconds(0.25f);
        Assert.InRange(agent.Velocity.Length(), 1.5f, 2.1f);
        float top = 0f;
        for (int i = 0; i < 400; i++)
        {
            _f.Host.Step();
            top = MathF.Max(top, agent.Velocity.Length());
        }
        Assert.InRange(top, 3.9f, 4.001f);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Arriving does not drop the path: the agent keeps it and its destination while at rest.
        Assert.True(agent.HasPath);
        Assert.Equal(goal, agent.Destination);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stopping_distance_holds_the_agent_short_of_the_end(bool autoBraking)
    {
        var agent = _f.Agent(new Vector3(-10, 0, 0), speed: 4f, acceleration: 8f);
        agent.stoppingDistance = 3f;
        // At speed 4 and acceleration 8, braking takes 4 * 4 / (2 * 8) = 1 unit. An agent that
        // starts to brake only 3 units before the end therefore rests about 2 units from it, which
        // is why the lower bound is 1.9 in that case.
        agent.autoBraking = autoBraking;
        agent.SetDestination(new Vector3(10, 0, 0));
        _f.Host.StepSeconds(10f);
        // Without braking it only starts slowing at the stopping distance, so it runs on a little.
        Assert.InRange(agent.RemainingDistance, autoBraking ? 2.9f : 1.9f, 3.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void A_stopped_agent_brakes_keeps_its_path_and_walks_on_when_released()
    {
        var agent = _f.Agent(new Vector3(-10, 0, 0), speed: 4f, acceleration: 8f);
        agent.SetDestination(new Vector3(10, 0, 0));
        _f.Host.StepSeconds(1f);
        agent.IsStopped = true;
        // The wish to move ends at once, but the real velocity has to be braked down over the
        // following steps.
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        _f.Host.StepSeconds(0.2f);
        // After 0.2 s of braking at 8 the speed is about 4 - 1.6 = 2.4; the rest is gone 0.3 s
        // later, within the next half second.
        Assert.InRange(agent.Velocity.Length(), 2f, 2.8f);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        var held = agent.Transform.Position;
        _f.Host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);

        agent.IsStopped = false;
        _f.Host.StepSeconds(10f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(10, 0, 0)) < 0.01f);
    }

    [Fact]
    public void An_agent_walks_around_a_wall_on_walkable_ground_only()
    {
        // Covers x from -20 to 14 on ground that ends at 20, so the only way to the other side is
        // round the right end.
        _f.Wall(-3f, 0f, 34f, 1f);
        var agent = _f.Agent(new Vector3(-10, 0, -8), speed: 6f, acceleration: 30f);
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 8)));
        // A straight path has two corners, its start and its end; a third means a detour.
        Assert.True(agent.Path.CornerCount > 2);
        for (int i = 0; i < 1000 && agent.RemainingDistance > 0.01f; i++)
        {
            _f.Host.Step();
            // Checked after each step, since cutting a corner would show only along the way and
            // not at the end.
            Assert.True(_f.World.IsWalkable(agent.Transform.Position), $"agent at {agent.Transform.Position}");
        }
        Assert.True(Flat(agent.Transform.Position, new Vector3(-10, 0, 8)) < 0.01f);
    }

    [Fact]
    public void A_path_planned_elsewhere_can_be_handed_over_and_an_invalid_one_is_refused()
    {
        var agent = _f.Agent(new Vector3(0, 0, 0));
        var path = new NavigationPath();
        // The ground ends at 20, so a target at 100 is off it and gives an invalid path, which
        // SetPath then refuses.
        Assert.Equal(NavigationPathStatus.Invalid, agent.CalculatePath(new Vector3(100, 0, 0), path));
        Assert.False(agent.SetPath(path));
        Assert.False(agent.SetDestination(new Vector3(100, 0, 0)));
        Assert.False(agent.HasPath);

        Assert.Equal(NavigationPathStatus.Complete, agent.CalculatePath(new Vector3(5, 0, 5), path));
        Assert.True(agent.SetPath(path));
        // The caller's path is emptied after the handover to show that the agent holds its own
        // copy of the corners.
        path.Clear();
        Assert.Equal(2, agent.Path.CornerCount);
        Assert.Equal(new Vector3(5, 0, 5), agent.Destination);
    }

    [Fact]
    public void Warp_moves_at_once_and_drops_the_path()
    {
        var agent = _f.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        _f.Host.StepSeconds(0.5f);
        Assert.True(agent.Warp(new Vector3(-5, 0, 7)));
        Assert.Equal(new Vector3(-5, 0, 7), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // More time passes so that a path that was only hidden, not dropped, would move the agent
        // away again.
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(-5, 0, 7), agent.Transform.Position);
        // A refused warp returns false and must leave the agent where it was.
        Assert.False(agent.Warp(new Vector3(80, 0, 0)));
        Assert.Equal(new Vector3(-5, 0, 7), agent.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_from_outside_moves_the_agent_too()
    {
        var agent = _f.Agent(new Vector3(0, 0, 0));
        // This step comes first so that the agent already stands at the origin and the move is a
        // change from outside, not its starting place.
        _f.Host.Step();
        agent.Transform.Position = new Vector3(3, 0, 3);
        agent.SetDestination(new Vector3(3, 0, 8));
        _f.Host.StepSeconds(5f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(3, 0, 8)) < 0.01f);
    }

    [Fact]
    public void With_position_and_rotation_updates_off_the_transform_stays_put()
    {
        var agent = _f.Agent(new Vector3(0, 0, 0));
        agent.updatePosition = false;
        agent.updateRotation = false;
        agent.SetDestination(new Vector3(0, 0, -10));
        _f.Host.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        // The agent goes on walking internally; NextPosition is where a caller that moves the
        // transform itself finds the result.
        Assert.True(agent.NextPosition.Z < -1f);
    }

    [Fact]
    public void With_rotation_updates_on_the_agent_turns_to_where_it_walks()
    {
        var agent = _f.Agent(new Vector3(0, 0, 0));
        // At 720 degrees a second even a half turn takes only 0.25 s, so the turn is over well
        // before the check.
        agent.angularSpeed = 720f;
        agent.SetDestination(new Vector3(10, 0, 0));
        _f.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void A_barrier_removed_under_a_partial_path_keeps_the_partial_end_until_asked_again()
    {
        // As wide as the ground, so the far side cannot be reached and the path is only partial.
        var barrier = _f.Wall(0f, 0f, 40f, 1f);
        var agent = _f.Agent(new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, 10));
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        SceneObject.Destroy(barrier.SceneObject);
        // Destroying takes effect at the end of a frame, so the new path is asked for only after
        // the barrier is gone.
        _f.Host.Step(2);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 10)));
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void An_obstacle_appearing_on_the_path_makes_the_agent_plan_around_it()
    {
        var agent = _f.Agent(new Vector3(0, 0, -10), speed: 4f, acceleration: 30f);
        agent.SetDestination(new Vector3(0, 0, 10));
        Assert.Equal(2, agent.Path.CornerCount);
        var block = _f.Wall(0f, 0f, 6f, 1f);
        // Tells the world about the new wall, which lies across the straight path; the next step
        // must then replace the two-corner path.
        _f.World.NotifyColliderChanged(block);
        _f.Host.Step();
        Assert.True(agent.Path.CornerCount > 2);
        _f.Host.StepSeconds(10f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(0, 0, 10)) < 0.01f);
    }

    [Fact]
    public void An_agent_a_building_lands_on_steps_out_to_free_ground_and_walks_on()
    {
        var agent = _f.Agent(new Vector3(0, 0, -10), speed: 4f, acceleration: 30f);
        agent.SetDestination(new Vector3(0, 0, 10));
        _f.Host.StepSeconds(2.5f);   // about the middle of the way
        var landed = _f.Wall(agent.Transform.Position.X, agent.Transform.Position.Z, 8f, 7f, isStatic: false);
        // The wall turns static only when it already stands on the agent. It is 8 by 7 and centred
        // there, so the nearest edge is 3.5 units away, yet one step later the agent has to be on
        // free ground.
        landed.SceneObject.IsStatic = true;
        _f.Host.Step();

        Assert.True(agent.IsOnNavigation);
        Assert.True(_f.World.IsWalkable(agent.Transform.Position), $"the agent stays inside, at {agent.Transform.Position}");
        _f.Host.StepSeconds(15f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(0, 0, 10)) < 0.01f, $"the agent ended at {agent.Transform.Position}");
    }

    [Fact]
    public void An_agent_sent_to_a_walled_in_point_walks_to_the_nearest_reachable_point_and_stays()
    {
        // The four walls overlap at their corners and close a ring around (10, 0, 10), leaving no
        // gap to enter by.
        _f.Wall(10f, 6f, 9f, 1f);
        _f.Wall(10f, 14f, 9f, 1f);
        _f.Wall(6f, 10f, 1f, 9f);
        _f.Wall(14f, 10f, 1f, 9f);
        var agent = _f.Agent(new Vector3(-10, 0, -10), speed: 6f, acceleration: 30f);
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        // For a partial path Destination is the reachable end and not the point asked for, so this
        // is where the agent should come to rest.
        var end = agent.Destination;
        _f.Host.StepSeconds(12f);
        Assert.True(Flat(agent.Transform.Position, end) < 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_destroyed_agent_leaves_the_world()
    {
        var agent = _f.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.Contains(agent, _f.World.Agents);
        // Only the component is destroyed. Its scene object stays, which is why the transform can
        // still be read below.
        SceneObject.Destroy(agent);
        _f.Host.Step();
        Assert.DoesNotContain(agent, _f.World.Agents);
        var held = agent.Transform.Position;
        _f.Host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);
    }

    [Fact]
    public void Stepping_agents_allocates_nothing()
    {
        _f.Wall(-3f, 0f, 34f, 1f);
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 10; i++)
        {
            var a = _f.Agent(new Vector3(-15 + i, 0, -8));
            a.SetDestination(new Vector3(-15 + i, 0, 8));
            agents.Add(a);
        }
        _f.Host.Step();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // Calls the agents' own Step instead of the host's, so that only their work is
            // measured: 50 steps of 0.02 s, one second of walking for each agent.
            for (int k = 0; k < 50; k++)
                for (int i = 0; i < agents.Count; i++) agents[i].Step(0.02f);
        }));
    }
}
