/*
 * Checks what keeps navigation cheap and orderly with many agents: reuse of a path, a limit on
 * searches per frame, buffers made ahead of a search, and agents pushed apart. The tests share a
 * ground of 60 x 60 with a wall across its middle, so a path between the two sides has to bend
 * round an end of it. Most of them take a counter from the world, make requests and compare the
 * difference, so the place where the counter is read matters.
 */
using System.Numerics;
using Stackyard.Engine.Navigation;

namespace Stackyard.Engine.Tests.Navigation;

/// <summary>Many agents re-planning often: reused paths, searches spread over frames, agents kept apart.</summary>
public sealed class NavigationScaleTests : IDisposable
{
    readonly NavigationFixture _f = new();

    public NavigationScaleTests()
    {
        _f.Ground(Vector3.Zero, 60f, 60f);
        _f.Wall(0f, 0f, 30f, 1f); // between z < 0 and z > 0, open beyond x = +-15
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_goal_in_the_same_cell_on_an_unchanged_grid_reuses_the_path_without_a_search()
    {
        var agent = _f.Agent(new Vector3(-5, 0, -8));
        var path = new NavigationPath();
        Assert.Equal(NavigationPathStatus.Complete, agent.CalculatePath(new Vector3(5, 0, 8), path));
        agent.SetPath(path);
        _f.Host.StepSeconds(1f);
        // Read after the walk, so searches made during that second do not count.
        int searches = _f.World.PathSearches;

        // A tenth of a unit on: the same 0.5-unit cell.
        Assert.Equal(NavigationPathStatus.Complete, agent.CalculatePath(new Vector3(5.1f, 0, 8.1f), path));
        Assert.Equal(searches, _f.World.PathSearches);
        Assert.Equal(1, _f.World.PathsReused);
        // Reuse still fits the path to the request: it ends at the exact new goal and starts where
        // the agent stands now, not where it was first planned from.
        Assert.Equal(new Vector3(5.1f, 0, 8.1f), path.End);
        Assert.Equal(agent.Transform.Position, path[0]);
        _f.AssertWalkable(path);

        // Another cell, and then the same cell once the grid has changed, are searched again.
        agent.CalculatePath(new Vector3(8, 0, 8), path);
        Assert.Equal(searches + 1, _f.World.PathSearches);
        agent.SetPath(path);
        // The wall stands far from the route, and the next goal is only 0.05 from the last. The
        // change to the grid is what rules out reuse.
        _f.Wall(20f, 20f, 2f, 2f);
        agent.CalculatePath(new Vector3(8.05f, 0, 8.05f), path);
        Assert.Equal(searches + 2, _f.World.PathSearches);
        Assert.Equal(1, _f.World.PathsReused);
    }

    [Fact]
    public void The_first_search_on_a_grid_that_just_grew_finds_its_buffers_made_with_the_grid()
    {
        var path = new NavigationPath();
        var from = new Vector3(-5, 0, -8);
        var to = new Vector3(5, 0, 8);
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(from, to, path));
        _f.Ground(new Vector3(0, 0, 80), 60f, 60f, "Annex");
        // Baking here keeps the cost of the larger grid, its search buffers included, ahead of the
        // measurement.
        _f.World.Rebake();
        int searches = _f.World.PathSearches;

        // The counter covers just this thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(from, to, path));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that a search really ran; a reused path would make the low byte count meaningless.
        Assert.Equal(searches + 1, _f.World.PathSearches);
        // Buffers for the grown grid would be over a megabyte; a little slack for the runtime's own work.
        Assert.True(bytes < 1024, $"the search allocated {bytes} B");
    }

    [Fact]
    public void Once_the_frames_searches_are_spent_agents_walk_on_provisionally_and_are_planned_in_later_frames()
    {
        _f.World.SearchesPerFrame = 2;
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 8; i++)
        {
            var a = _f.Agent(new Vector3(-6 + i * 1.5f, 0, -10));
            agents.Add(a);
        }
        _f.Host.Step();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(0, 0, 10)));
        // Eight agents at two searches a frame need four frames, so eight leave none waiting and
        // the next requests meet an unspent budget.
        _f.Host.Step(8); // the first requests are planned properly over these frames

        int before = _f.World.PathSearches;
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(3, 0, 12)));

        Assert.Equal(2, _f.World.PathSearches - before);
        // Two of the eight requests use up the frame's searches, and the other six still succeed
        // with a provisional path that must be walkable and keep the new destination.
        Assert.Equal(6, agents.Count(a => a.Path.IsProvisional));
        foreach (var a in agents)
        {
            Assert.Equal(new Vector3(3, 0, 12), a.Destination);
            _f.AssertWalkable(a.Path);
        }
        _f.Host.Step();
        Assert.True(_f.World.SearchesThisFrame <= 2);
        // Six waiting paths at two a frame take three frames; with the step above, four have run.
        _f.Host.Step(3);
        Assert.Equal(0, _f.World.PendingRefinements);
        Assert.All(agents, a => Assert.False(a.Path.IsProvisional));
        Assert.All(agents, a => Assert.Equal(new Vector3(3, 0, 12), a.Destination));
    }

    [Fact]
    public void Agents_sent_to_one_point_do_not_end_inside_each_other_nor_on_blocked_ground()
    {
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 12; i++)
        {
            // The agents start in a block of 4 by 3, only 0.2 apart, so they overlap at first and
            // have to be separated on the way.
            var a = _f.Agent(new Vector3(-10 + (i % 4) * 0.2f, 0, -4 - (i / 4) * 0.2f));
            agents.Add(a);
        }
        _f.Host.Step();
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, -1.6f)); // against the wall's side
        _f.Host.StepSeconds(8f);

        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(_f.World.IsWalkable(p), $"agent {i} stands on blocked ground at {p}");
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (int j = i + 1; j < agents.Count; j++)
            {
                var q = agents[j].Transform.Position;
                // Distance is measured on the ground plane, so a difference in height cannot pass
                // for separation.
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
                Assert.True(d > 0.8f, $"agents {i} and {j} stand {d:0.00} apart");
            }
        }
        Assert.Equal(0, Allocations.Fewest(() => _f.Host.Step(20)));
    }

    [Fact]
    public void An_agent_that_keeps_to_itself_is_walked_through()
    {
        var a = _f.Agent(new Vector3(-10, 0, -5));
        var b = _f.Agent(new Vector3(-10, 0, -5));
        // Set before the first frame, so the two are never pushed apart. Only b opts out, yet a
        // must not move away from it either.
        b.avoidOthers = false;
        _f.Host.Step(30);

        Assert.Equal(a.Transform.Position, b.Transform.Position);
    }
}
