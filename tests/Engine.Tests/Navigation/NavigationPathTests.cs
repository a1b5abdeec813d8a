/*
 * Queries paths over a flat ground with box obstacles and checks the returned status, corners and
 * end point. The constructor lays the ground in a fresh fixture, each test adds its walls and
 * changes them, and CalculatePath then overwrites the shared _path, which has to be read before
 * the next query. Complete means the goal, or the point it snaps to, was reached; Partial ends at
 * the nearest reachable point; Invalid leaves the path empty. Several tests ask again right after
 * a change, so the query itself must see the new state of the obstacles.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;

namespace Stackyard.Engine.Tests.Navigation;

public sealed class NavigationPathTests : IDisposable
{
    readonly NavigationFixture _f = new();
    readonly NavigationPath _path = new();

    /// <summary>
    /// The ground spans -20 to 20 on x and z, so a wall 40 wide at the centre closes it from edge
    /// to edge. xUnit creates the class anew for each test case, so no obstacle carries over.
    /// </summary>
    public NavigationPathTests() => _f.Ground(Vector3.Zero, 40f, 40f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Open_ground_gives_a_straight_complete_path_without_grid_steps()
    {
        var status = _f.World.CalculatePath(new Vector3(-10, 0, -3), new Vector3(7, 0, 12), _path);
        Assert.Equal(NavigationPathStatus.Complete, status);
        // Two corners are just the start and the goal. The line rises 15 over 17, off the grid's
        // axes and diagonals, so leftover cell steps would show up as extra corners.
        Assert.Equal(2, _path.CornerCount);
        Assert.Equal(new Vector3(-10, 0, -3), _path[0]);
        Assert.Equal(new Vector3(7, 0, 12), _path[1]);
    }

    [Fact]
    public void A_wall_is_walked_around_with_few_corners_and_clearance()
    {
        // A wall across the middle with a gap at its east end.
        _f.Wall(-3f, 0f, 34f, 1f);
        var status = _f.World.CalculatePath(new Vector3(-10, 0, -8), new Vector3(-10, 0, 8), _path);
        Assert.Equal(NavigationPathStatus.Complete, status);
        // The wall ends at x = 14, leaving a gap up to 20. Start, a turn on each side of the
        // wall's end and the goal make 4, and the range allows one either way.
        Assert.InRange(_path.CornerCount, 3, 5);
        _f.AssertWalkable(_path);
        // The wall reaches z = 0.5 and x = 14, and agents keep 0.5 away, which gives the limits 1
        // and 14.5. Corners in the gap itself may have a small z.
        foreach (var c in _path.Corners) Assert.False(MathF.Abs(c.Z) < 1f && c.X < 14.5f, $"corner {c} inside the wall's clearance");
        Assert.Equal(new Vector3(-10, 0, 8), _path.End);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    [InlineData("disable")]
    public void A_walled_in_goal_gives_a_partial_path_until_the_barrier_goes(string how)
    {
        // A closed ring of walls around (10, 10).
        _f.Wall(10f, 6f, 9f, 1f);
        // Each wall is 9 long and stands 4 from the goal, so it runs from 5.5 to 14.5 and overlaps
        // its neighbours at the corners, leaving no gap.
        _f.Wall(10f, 14f, 9f, 1f);
        _f.Wall(6f, 10f, 1f, 9f);
        var barrier = _f.Wall(14f, 10f, 1f, 9f, name: "Barrier");
        var goal = new Vector3(10, 0, 10);
        var start = new Vector3(-10, 0, -10);

        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(start, goal, _path));
        _f.AssertWalkable(_path);
        // The nearest point outside is 5 from the goal: 4 to the wall's centre, 0.5 to its face
        // and 0.5 of clearance. The bounds leave room on both sides of that.
        Assert.InRange(Vector3.Distance(_path.End, goal), 4f, 6.5f);
        Assert.False(_f.World.IsLineWalkable(_path.End, goal));

        // The barrier can go in three ways: its object destroyed, its object deactivated, or just
        // the collider switched off while the object stays active.
        switch (how)
        {
            case "destroy": SceneObject.Destroy(barrier.SceneObject); break;
            case "hide": barrier.SceneObject.SetActive(false); break;
            default: barrier.Enabled = false; break;
        }
        // A frame runs before the next query, so this case does not demand that the opening is
        // seen within the same frame.
        _f.Host.Step();

        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(start, goal, _path));
        Assert.Equal(goal, _path.End);
        _f.AssertWalkable(_path);
    }

    [Fact]
    public void An_obstacle_shown_after_the_bake_closes_the_way()
    {
        var door = _f.Wall(0f, 0f, 40f, 1f, name: "Door");
        // Hidden before the first query, the door must not count in it, although it would span the
        // whole ground.
        door.SceneObject.SetActive(false);
        var a = new Vector3(0, 0, -10);
        var b = new Vector3(0, 0, 10);
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path));

        door.SceneObject.SetActive(true);
        _f.Host.Step();
        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(a, b, _path));
        // The path stops on the start's side of the door, at z = -1: half its thickness plus 0.5
        // of clearance.
        Assert.InRange(_path.End.Z, -1.1f, -0.9f);
    }

    [Fact]
    public void An_obstacle_made_after_the_bake_is_seen_when_its_collider_is_enabled()
    {
        var a = new Vector3(0, 0, -10);
        var b = new Vector3(0, 0, 10);
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path));
        var obj = new SceneObject(_f.Runtime, "Built") { IsStatic = true };
        // The object stays inactive while it is placed and sized, so the collider is first enabled
        // with its final bounds. No frame is stepped afterwards: the query alone must notice it.
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent<BoxCollider>().size = new Vector3(40f, 2f, 1f);
        obj.SetActive(true);
        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(a, b, _path));
    }

    [Theory]
    [InlineData(false)] // the object itself is made static (a building that has landed)
    [InlineData(true)]  // its parent is, and the solid is a child (a footprint box)
    public void An_object_made_static_at_run_time_is_baked_in_and_out_around_itself_only(bool viaParent)
    {
        var a = new Vector3(0, 0, -10);
        var b = new Vector3(0, 0, 10);
        var wall = _f.Wall(0f, 0f, 40f, 1f, isStatic: false, name: "Landed");
        var marked = wall.SceneObject;
        if (viaParent)
        {
            // The solid itself stays non-static here, so marking the parent has to reach the
            // colliders of its children.
            marked = new SceneObject(_f.Runtime, "Building");
            wall.Transform.SetParent(marked.Transform);
        }
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path));
        // Taken before the change, as the measure of a full bake to compare the partial ones with.
        int whole = _f.World.GridWidth * _f.World.GridDepth;

        marked.IsStatic = true;
        Assert.False(_f.World.IsWalkable(new Vector3(5f, 0f, 0f)), "the solid made static is not baked");
        // The solid ends at z = 0.5 and the clearance at 1, so 0.9 is blocked and 1.1 is free.
        Assert.False(_f.World.IsWalkable(new Vector3(5f, 0f, 0.9f)), "the agent radius is not kept from it");
        Assert.True(_f.World.IsWalkable(new Vector3(5f, 0f, 1.1f)));
        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(a, b, _path));
        // With its clearance the wall covers 40 x 2 of the 40 x 40 ground, a twentieth, so a
        // quarter leaves room for a margin but not for a whole bake.
        Assert.True(_f.World.LastBakedCells < whole / 4, $"{_f.World.LastBakedCells} of {whole} cells were baked again");

        // Clearing the flag must free the cells again, also by a local bake and without stepping a
        // frame.
        marked.IsStatic = false;
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path));
        Assert.True(_f.World.LastBakedCells < whole / 4, $"{_f.World.LastBakedCells} of {whole} cells were baked again");
    }

    [Fact]
    public void A_static_obstacle_resized_after_the_bake_counts_once_reported()
    {
        var a = new Vector3(0, 0, -10);
        var b = new Vector3(0, 0, 10);
        var wall = _f.Wall(0f, 0f, 4f, 1f);
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path));
        wall.size = new Vector3(40f, 2f, 1f);
        // The wall grows from 4 to 40 wide on an object that stays enabled, and this call hands
        // the changed collider to the world before the next query.
        _f.World.NotifyColliderChanged(wall);
        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(a, b, _path));
    }

    [Theory]
    [InlineData(true, false, 2f, 0f)]   // moving (not static) objects are not baked
    [InlineData(false, true, 2f, 0f)]   // trigger zones are not obstacles
    [InlineData(false, false, 0.2f, 0f)] // low enough to step over
    [InlineData(false, false, 1f, 3f)]  // high enough to walk under
    public void Only_static_solid_colliders_at_body_height_block(bool moving, bool trigger, float height, float lift)
    {
        var wall = _f.Wall(0f, 0f, 40f, 1f, height, isStatic: !moving);
        wall.isTrigger = trigger;
        wall.center = new Vector3(0, lift, 0);
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), _path));
        // The wall would close the ground if it counted. Complete rules that out, and two corners
        // show that the path does not even bend.
        Assert.Equal(2, _path.CornerCount);
    }

    [Fact]
    public void A_child_of_a_static_object_is_an_obstacle()
    {
        var root = new SceneObject(_f.Runtime, "Rocks") { IsStatic = true };
        // Not static itself, so it can only become an obstacle through the parent it is given
        // next.
        var rock = _f.Wall(0f, 0f, 40f, 1f, isStatic: false);
        rock.Transform.SetParent(root.Transform);
        Assert.Equal(NavigationPathStatus.Partial, _f.World.CalculatePath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), _path));
    }

    [Theory]
    [InlineData(0f, 0f, 60f, 0f)]  // goal far off the ground
    [InlineData(60f, 0f, 0f, 0f)]  // start far off the ground
    public void Points_far_from_walkable_ground_give_an_invalid_empty_path(float sx, float sz, float gx, float gz)
    {
        var status = _f.World.CalculatePath(new Vector3(sx, 0, sz), new Vector3(gx, 0, gz), _path);
        Assert.Equal(NavigationPathStatus.Invalid, status);
        Assert.Equal(0, _path.CornerCount);
    }

    [Theory]
    [InlineData(21f, NavigationPathStatus.Complete)]  // within the snap distance: mapped onto the edge
    [InlineData(26f, NavigationPathStatus.Partial)]   // farther off, still near: as close as the ground goes
    [InlineData(31f, NavigationPathStatus.Invalid)]   // beyond the goal search distance
    public void A_goal_off_the_edge_is_reached_as_near_as_the_ground_allows(float x, NavigationPathStatus expected)
    {
        Assert.Equal(expected, _f.World.CalculatePath(Vector3.Zero, new Vector3(x, 0, 5), _path));
        // The edge is at x = 20, so the goals lie 1, 6 and 11 beyond it. Complete and Partial end
        // at the same edge point; only the status tells them apart.
        if (expected != NavigationPathStatus.Invalid)
            Assert.True(Vector3.Distance(new Vector3(20f, 0, 5), _path.End) < 0.01f, $"ends at {_path.End}");
    }

    [Fact]
    public void Separate_grounds_give_a_partial_path_to_the_nearest_reachable_point()
    {
        // The island starts at x = 35, which leaves 15 units without ground. The goal is walkable
        // in itself, so the result is Partial and not Invalid.
        _f.Ground(new Vector3(40, 1, 0), 10f, 10f, "Island");
        var status = _f.World.CalculatePath(Vector3.Zero, new Vector3(40, 1, 0), _path);
        Assert.Equal(NavigationPathStatus.Partial, status);
        Assert.True(Vector3.Distance(new Vector3(20f, 0, 0), _path.End) < 0.01f, $"ends at {_path.End}");
    }

    [Fact]
    public void Without_any_ground_every_query_fails_quietly()
    {
        // A second fixture is needed because the constructor has already laid ground in the shared
        // one.
        using var bare = new NavigationFixture();
        Assert.Equal(NavigationPathStatus.Invalid, bare.World.CalculatePath(Vector3.Zero, Vector3.One, _path));
        Assert.False(bare.World.TrySamplePosition(Vector3.Zero, 100f, out _));
    }

    /// <summary>A box to avoid on the straight way: the path goes round it when it can, else through it.</summary>
    [Theory]
    [InlineData(4f, false)]   // a zone in the middle of open ground is walked round
    [InlineData(40f, true)]   // one as wide as the ground is the only way, and is crossed
    public void A_filter_sends_the_path_round_the_boxes_it_avoids_where_there_is_a_way(float width, bool crosses)
    {
        var filter = new NavigationFilter();
        filter.Avoid.Add(new Bounds(Vector3.Zero, new Vector3(width, 2f, 4f)));
        var a = new Vector3(0, 0, -10);
        var b = new Vector3(0, 0, 10);

        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(a, b, _path, filter));
        _f.AssertWalkable(_path);
        // Corners alone could miss a segment that cuts through the box, so 51 points are sampled
        // along each one. The comparisons are strict: walking along the box's border does not
        // count as inside.
        bool inside = false;
        for (int i = 1; i < _path.CornerCount; i++)
            for (int k = 0; k <= 50; k++)
            {
                var p = Vector3.Lerp(_path[i - 1], _path[i], k / 50f);
                inside |= MathF.Abs(p.X) < width / 2f && MathF.Abs(p.Z) < 2f;
            }
        Assert.Equal(crosses, inside);
        Assert.Equal(b, _path.End);

        // Starting inside the box, the path leaves it.
        Assert.Equal(NavigationPathStatus.Complete, _f.World.CalculatePath(Vector3.Zero, b, _path, filter));
        // The same query has already run above with this path and filter, so what is measured is a
        // repeat.
        Assert.Equal(0, Allocations.Fewest(() => _f.World.CalculatePath(a, b, _path, filter)));
    }

    [Fact]
    public void A_repeated_query_into_the_same_path_allocates_nothing()
    {
        _f.Wall(-3f, 0f, 34f, 1f);
        var a = new Vector3(-10, 0, -8);
        var b = new Vector3(-10, 0, 8);
        // This first call is left out of the measurement, as the path may still have to grow to
        // hold its corners.
        _f.World.CalculatePath(a, b, _path);
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 20; i++) _f.World.CalculatePath(a, b, _path);
            // The point lies 10 beyond the edge and the radius is 100, so a wide search for ground
            // must not allocate either.
            _f.World.TrySamplePosition(new Vector3(30, 0, 0), 100f, out _);
        }));
    }
}
