using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// How an agent answers a request without searching the grid when it can: units re-plan every fraction of a
/// second, mostly towards a goal that has not left its cell, and hundreds of them must stay cheap.
/// </summary>
public sealed partial class NavigationAgent
{
    readonly NavigationPath _planned = new();
    bool _refineQueued;

    NavigationPathStatus Plan(Vector3 target, NavigationPath into)
    {
        if (into == null) { Log.Error("NavigationAgent.CalculatePath: no path object given."); return NavigationPathStatus.Invalid; }
        var world = World;
        var grid = world.Grid; // brings the grid up to date, so its version is current
        if (IsFinite(target) && (TryReuse(world, grid, target) || (world.SearchBudgetSpent && TryExtend(world, grid, target))))
        {
            into.CopyFrom(_planned);
            return into.Status;
        }
        return world.CalculatePath(Position, target, into);
    }

    /// <summary>Same goal cell, same grid: the rest of the current path, ending at the new goal.</summary>
    bool TryReuse(NavigationWorld world, NavigationGrid grid, Vector3 target)
    {
        if (!CanBuildOnPath(world) || _path.IsProvisional) return false;
        if (grid.CellX(target.X) != grid.CellX(_path.Goal.X) || grid.CellZ(target.Z) != grid.CellZ(_path.Goal.Z)) return false;
        var end = _path.End;
        if (_path.Status == NavigationPathStatus.Complete && !SnapInRegion(world, grid, target, out end)) return false;
        if (!BuildFromRemaining(grid, end, keepOldEnd: false)) return false;
        _planned.Status = _path.Status;
        _planned.IsProvisional = false;
        Stamp(world, target);
        world.CountReuse();
        return true;
    }

    /// <summary>Searches are spent: walk on along the current path and straight on from its end to the goal.</summary>
    bool TryExtend(NavigationWorld world, NavigationGrid grid, Vector3 target)
    {
        if (!CanBuildOnPath(world) || _path.Status != NavigationPathStatus.Complete) return false;
        if (!SnapInRegion(world, grid, target, out var end) || !grid.LineWalkable(_path.End, end)) return false;
        if (!BuildFromRemaining(grid, end, keepOldEnd: true)) return false;
        _planned.Status = NavigationPathStatus.Complete;
        _planned.IsProvisional = true;
        Stamp(world, target);
        world.CountDeferred();
        return true;
    }

    /// <summary>Plans a provisional path properly, unless it was replaced or the agent left meanwhile.</summary>
    internal void Refine(NavigationWorld world)
    {
        _refineQueued = false;
        if (!IsActiveAndEnabled || !_hasPath || !_path.IsProvisional) return;
        if (world.CalculatePath(Position, _path.Goal, _scratch) == NavigationPathStatus.Invalid) return;
        Follow(_scratch);
    }

    bool CanBuildOnPath(NavigationWorld world) =>
        _hasPath && IsOnNavigation && _placed && _path.CornerCount > 0 && _path.GridVersion == world.Version;

    bool SnapInRegion(NavigationWorld world, NavigationGrid grid, Vector3 target, out Vector3 point)
    {
        point = target;
        int here = grid.WalkableCellAt(Position);
        if (here < 0) return false;
        int cell = grid.Nearest(target, world.SnapDistance, grid.Region[here], out point);
        return cell >= 0;
    }

    // The agent's position, the corners still ahead (the old end too when asked), then the new end; every
    // new leg must be walkable, since the agent may have been pushed off its path.
    bool BuildFromRemaining(NavigationGrid grid, Vector3 end, bool keepOldEnd)
    {
        var corners = _planned.CornerList;
        corners.Clear();
        var at = Position;
        corners.Add(at);
        int last = _path.CornerCount - 1;
        int upTo = keepOldEnd ? last : last - 1;
        for (int i = Math.Min(_corner, last); i <= upTo; i++)
        {
            if (Vector3.DistanceSquared(_path[i], corners[^1]) < 1e-8f) continue;
            corners.Add(_path[i]);
        }
        if (corners.Count > 1 && !grid.LineWalkable(at, corners[1])) return false;
        if (!grid.LineWalkable(corners[^1], end)) return false;
        corners.Add(end);
        return true;
    }

    void Stamp(NavigationWorld world, Vector3 target)
    {
        _planned.Goal = target;
        _planned.GridVersion = world.Version;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------------------------------------------------------------- separation

    internal bool Separates => avoidOthers && _placed && IsOnNavigation && IsActiveAndEnabled;
    internal Vector3 SimulatedPosition => _position;

    // How far short of its end a crowd has held the agent: arrived there, it stops instead of pushing back in.
    float _crowdSlack;

    /// <summary>
    /// Moves the agent aside by <paramref name="delta"/> on the ground (its path stays). Pushed while within a
    /// few radii of its end, it takes where it stands as arrived, so a crowd sent to one point settles
    /// around it instead of pressing into it.
    /// </summary>
    internal void Nudge(Vector3 delta)
    {
        _position += delta;
        if (updatePosition) WriteTransform();
        if (!_hasPath) return;
        float left = Remaining();
        if (left <= Math.Max(0f, stoppingDistance) + 4f * radius && left > _crowdSlack) _crowdSlack = left;
    }
}
