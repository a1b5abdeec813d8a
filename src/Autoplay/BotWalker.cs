using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Navigation;

namespace Stackyard.Autoplay;

/// <summary>
/// Walks the player to a goal: plans a path on the engine's walkable grid (which leaves out every finished
/// building), going round the zones it should keep out of, follows its corners and says which way to push,
/// as a direction on the ground. A walker that stops making headway plans again and steps aside for a moment.
/// </summary>
public sealed class BotWalker
{
    const float CornerReach = 0.35f;
    const float ReplanInterval = 1.5f;
    const float StuckWindow = 0.8f;
    const float StuckDistance = 0.35f;
    const float SidestepTime = 0.45f;

    readonly NavigationPath _path = new();
    readonly NavigationFilter _filter = new();
    readonly List<Vector3> _corners = new();

    Vector3 _goal;
    Bounds _goalArea;
    bool _hasGoal;
    bool _planned;
    int _next;
    float _sincePlan;
    float _stuckClock;
    Vector3 _stuckFrom;
    float _sidestepLeft;
    Vector3 _sidestep;

    /// <summary>Zones the path should go round when it can (they would take or push items).</summary>
    public List<Bounds> Avoid => _filter.Avoid;

    public bool HasGoal => _hasGoal;
    public Vector3 Goal => _goal;
    public int StuckCount { get; private set; }
    /// <summary>The corners still ahead, for drawing or checking.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Heads for <paramref name="point"/>, standing still once inside <paramref name="area"/>.</summary>
    public void SetGoal(Vector3 point, Bounds area)
    {
        point.Y = 0f;
        if (_hasGoal && Vector3.DistanceSquared(point, _goal) < 0.25f) { _goalArea = area; return; }
        _goal = point;
        _goalArea = area;
        _hasGoal = true;
        _planned = false;
    }

    /// <summary>Plans the way again at the next step: what it goes round has changed (the load did).</summary>
    public void Replan() => _planned = false;

    public void ClearGoal()
    {
        _hasGoal = false;
        _planned = false;
        _corners.Clear();
    }

    /// <summary>Whether the position stands well inside the goal's area (on the ground plane).</summary>
    public bool Arrived(Vector3 position) => _hasGoal && Inside(_goalArea, position);

    public static bool Inside(in Bounds area, Vector3 p)
    {
        float mx = MathF.Min(0.35f, area.Extents.X * 0.4f), mz = MathF.Min(0.35f, area.Extents.Z * 0.4f);
        return p.X >= area.Min.X + mx && p.X <= area.Max.X - mx && p.Z >= area.Min.Z + mz && p.Z <= area.Max.Z - mz;
    }

    /// <summary>
    /// The direction to push this frame (length 0..1 on the ground plane); zero once arrived or without a goal.
    /// <paramref name="moving"/> says whether the player can move at all now (a camera visit holds it still).
    /// </summary>
    public Vector3 Steer(NavigationWorld navigation, Vector3 position, float deltaTime, bool moving, GameRandom random)
    {
        position.Y = 0f;
        if (!_hasGoal || Arrived(position))
        {
            _stuckClock = 0f;
            _stuckFrom = position;
            return Vector3.Zero;
        }
        _sincePlan += deltaTime;
        if (!_planned || _sincePlan > ReplanInterval) Plan(navigation, position);

        if (moving && WatchHeadway(position, deltaTime, random)) Plan(navigation, position);
        if (_sidestepLeft > 0f)
        {
            _sidestepLeft -= deltaTime;
            return _sidestep;
        }

        while (_next < _corners.Count - 1 && Flat(_corners[_next] - position).Length() < CornerReach) _next++;
        var target = _next < _corners.Count ? _corners[_next] : _goal;
        var to = Flat(target - position);
        float length = to.Length();
        if (length < 1e-4f) return Vector3.Zero;
        return to / length;
    }

    void Plan(NavigationWorld navigation, Vector3 position)
    {
        _sincePlan = 0f;
        _planned = true;
        _next = 0;
        _corners.Clear();
        if (navigation.CalculatePath(position, _goal, _path, _filter) == NavigationPathStatus.Invalid)
        {
            // No way found on the grid: head straight for the goal and let the collisions slide us along.
            _corners.Add(_goal);
            return;
        }
        // The first corner is where the player stands; a partial path ends as near the goal as it can get.
        for (int i = 1; i < _path.CornerCount; i++) _corners.Add(_path[i]);
        if (_corners.Count == 0) _corners.Add(_goal);
    }

    /// <summary>True when the player has barely moved for a while though it was pushed: it is stuck.</summary>
    bool WatchHeadway(Vector3 position, float deltaTime, GameRandom random)
    {
        _stuckClock += deltaTime;
        if (_stuckClock < StuckWindow) return false;
        bool stuck = Flat(position - _stuckFrom).Length() < StuckDistance;
        _stuckClock = 0f;
        _stuckFrom = position;
        if (!stuck) return false;
        StuckCount++;
        // Step aside, left or right of the way ahead at random, then try the path again.
        var ahead = _corners.Count > 0 ? Flat(_corners[Math.Min(_next, _corners.Count - 1)] - position) : Vector3.UnitZ;
        if (ahead.LengthSquared() < 1e-6f) ahead = Vector3.UnitZ;
        ahead = Vector3.Normalize(ahead);
        var side = new Vector3(ahead.Z, 0f, -ahead.X) * (random.Value < 0.5f ? 1f : -1f);
        _sidestep = Vector3.Normalize(side - ahead * 0.5f);
        _sidestepLeft = SidestepTime;
        return true;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
