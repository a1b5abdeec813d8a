using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// Walks its object along paths over the walkable grid. The agent speeds up by <see cref="acceleration"/> to
/// <see cref="speed"/>, follows the path's corners exactly (turning at them), and with
/// <see cref="autoBraking"/> slows so that it comes to rest at <see cref="stoppingDistance"/> from the end.
/// <see cref="IsStopped"/> makes it brake along its path and keep the path. The navigation world moves agents
/// once per frame, before the physics steps. With <see cref="updatePosition"/> the agent places its transform
/// (and takes it back when game code moves the transform); with <see cref="updateRotation"/> it turns the
/// transform towards where it walks at <see cref="angularSpeed"/>.
/// </summary>
public sealed partial class NavigationAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 360f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Keeps a radius's distance from other agents that do too (they push each other apart).</summary>
    public bool avoidOthers = true;

    readonly NavigationPath _path = new();
    readonly NavigationPath _scratch = new();
    int _corner;
    Vector3 _position;
    Vector3 _lastWritten;
    Vector3 _heading;
    Vector3 _velocity;
    Vector3 _desired;
    Vector3 _target;
    float _speedNow;
    float _remaining;
    bool _hasPath;
    bool _placed;
    int _seenVersion = -1;

    public bool IsStopped { get; set; }
    /// <summary>The velocity the agent wants: towards the next corner at the speed it may have there.</summary>
    public Vector3 DesiredVelocity => IsStopped || !_hasPath ? Vector3.Zero : _desired;
    /// <summary>The velocity the agent moved with in the last step.</summary>
    public Vector3 Velocity => _velocity;
    public bool HasPath => _hasPath;
    /// <summary>Paths are planned at once, so none is ever pending.</summary>
    public bool PathPending => false;
    public NavigationPathStatus PathStatus => _hasPath ? _path.Status : NavigationPathStatus.Invalid;
    /// <summary>The current path; read it, plan into your own <see cref="NavigationPath"/>.</summary>
    public NavigationPath Path => _path;
    /// <summary>Distance left along the path, 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;
    /// <summary>The end of the current path, or the agent's position without one.</summary>
    public Vector3 Destination => _hasPath ? _path.End : Position;
    /// <summary>Where the agent is (the transform's position unless <see cref="updatePosition"/> is off).</summary>
    public Vector3 NextPosition => Position;
    /// <summary>Whether the agent stands on the walkable grid (it cannot walk otherwise).</summary>
    public bool IsOnNavigation { get; private set; }

    Vector3 Position => _placed ? _position : Transform.Position;
    NavigationWorld World => SceneObject.Runtime.Navigation;

    protected internal override void OnEnable() => World.AddAgent(this);

    protected internal override void OnDisable()
    {
        World.RemoveAgent(this);
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _speedNow = 0f;
        _placed = false;
    }

    // ------------------------------------------------------------------ orders

    /// <summary>
    /// Plans a path from the agent to <paramref name="target"/> into <paramref name="path"/>. A goal in the same
    /// cell as the current path's, on an unchanged grid, reuses that path without a search; once the frame's
    /// searches are spent the answer may be provisional (see <see cref="NavigationWorld.SearchesPerFrame"/>).
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 target, NavigationPath path) => Plan(target, path);

    /// <summary>Plans and follows a path; false (and the old path kept) when no path exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (Plan(target, _scratch) == NavigationPathStatus.Invalid) return false;
        _target = target;
        Follow(_scratch);
        return true;
    }

    /// <summary>Follows a path planned elsewhere (its corners are copied); false for an invalid or empty one.</summary>
    public bool SetPath(NavigationPath path)
    {
        if (path == null || path.Status == NavigationPathStatus.Invalid || path.CornerCount == 0) return false;
        _target = path.End;
        Follow(path);
        return true;
    }

    public void ResetPath()
    {
        _crowdSlack = 0f;
        _path.Clear();
        _hasPath = false;
        _corner = 0;
        _remaining = 0f;
        _desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to the walkable point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var world = World;
        if (!world.TrySamplePosition(position, world.SnapDistance, out var p)) return false;
        ResetPath();
        _position = p;
        _placed = true;
        IsOnNavigation = true;
        _speedNow = 0f;
        _velocity = Vector3.Zero;
        if (updatePosition) WriteTransform();
        return true;
    }

    // ------------------------------------------------------------------ stepping

    internal void Step(float dt)
    {
        var world = World;
        // Any move of the transform by someone else is taken over, however small.
        if (!_placed || (updatePosition && Transform.Position != _lastWritten)) Place(world);
        else if (!IsOnNavigation && world.Version != _seenVersion) Place(world);
        else if (world.Version != _seenVersion && !world.IsWalkable(_position)) StepOut(world);
        if (world.Version != _seenVersion)
        {
            _seenVersion = world.Version;
            if (_hasPath && !RemainingPathWalkable(world)) Replan(world);
        }

        _remaining = Remaining();
        _desired = Vector3.Zero;
        if (_hasPath && !IsStopped && _corner < _path.CornerCount && IsOnNavigation)
        {
            float toGo = _remaining - Math.Max(Math.Max(0f, stoppingDistance), _crowdSlack);
            if (toGo > 1e-4f)
            {
                float s = Math.Max(0f, speed);
                if (autoBraking) s = MathF.Min(s, MathF.Sqrt(2f * Accel * toGo));
                var to = _path[_corner] - _position;
                if (to.LengthSquared() > 1e-12f) _desired = Vector3.Normalize(to) * s;
            }
        }

        if (!(dt > 0f)) { _velocity = Vector3.Zero; return; }
        float wanted = _desired.Length();
        _speedNow = MoveTowards(_speedNow, wanted, Accel * dt);
        var before = _position;
        if (_speedNow > 0f)
        {
            if (_hasPath && _corner < _path.CornerCount) WalkPath(_speedNow * dt);
            else Coast(world, _speedNow * dt);
        }
        var moved = _position - before;
        _velocity = moved / dt;
        if (moved.LengthSquared() > 1e-12f) _heading = Vector3.Normalize(new Vector3(moved.X, 0f, moved.Z));
        _position.Y = world.GroundHeight(_position, _position.Y);
        _remaining = Remaining();
        if (updatePosition) WriteTransform();
        if (updateRotation && moved.LengthSquared() > 1e-12f && _heading.LengthSquared() > 0.5f)
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(_heading), Math.Max(0f, angularSpeed) * dt);
    }

    float Accel => float.IsFinite(acceleration) && acceleration > 0.01f ? acceleration : 0.01f;

    void Place(NavigationWorld world)
    {
        _seenVersion = -1;
        var from = Transform.Position;
        if (world.TrySamplePosition(from, world.SnapDistance, out var p))
        {
            // Keep the agent where it stands when that is walkable; otherwise step onto the nearest ground.
            _position = world.IsWalkable(from) ? new Vector3(from.X, p.Y, from.Z) : p;
            IsOnNavigation = true;
        }
        else
        {
            _position = from;
            IsOnNavigation = false;
        }
        _placed = true;
        _lastWritten = updatePosition ? Transform.Position : _lastWritten;
    }

    // The ground under the agent was taken (a building landed on it): it moves to the nearest free ground,
    // which may lie farther than a snap away, rather than stand stranded inside.
    void StepOut(NavigationWorld world)
    {
        if (!world.TrySamplePosition(_position, Math.Max(world.SnapDistance, world.GoalSearchDistance), out var p)) return;
        _position = p;
        _speedNow = 0f;
        if (updatePosition) WriteTransform();
        if (_hasPath) Replan(world);
    }

    void Follow(NavigationPath path)
    {
        _crowdSlack = 0f;
        _path.CopyFrom(path);
        if (_path.IsProvisional && !_refineQueued)
        {
            _refineQueued = true;
            World.QueueRefinement(this);
        }
        _hasPath = _path.CornerCount > 0;
        // The first corner is the path's start: head for the next one.
        _corner = _path.CornerCount > 1 ? 1 : 0;
        _remaining = Remaining();
    }

    void Replan(NavigationWorld world)
    {
        if (world.CalculatePath(_position, _target, _scratch) == NavigationPathStatus.Invalid) { ResetPath(); return; }
        Follow(_scratch);
    }

    bool RemainingPathWalkable(NavigationWorld world)
    {
        var from = _position;
        for (int i = _corner; i < _path.CornerCount; i++)
        {
            if (!world.IsLineWalkable(from, _path[i])) return false;
            from = _path[i];
        }
        return true;
    }

    float Remaining()
    {
        if (!_hasPath || _corner >= _path.CornerCount) return 0f;
        float sum = Vector3.Distance(Position, _path[_corner]);
        for (int i = _corner + 1; i < _path.CornerCount; i++) sum += Vector3.Distance(_path[i - 1], _path[i]);
        return sum;
    }

    // Moves along the corners, turning exactly at each, and stops at the last.
    void WalkPath(float travel)
    {
        while (travel > 0f && _corner < _path.CornerCount)
        {
            var corner = _path[_corner];
            float d = Vector3.Distance(_position, corner);
            if (travel < d)
            {
                _position += (corner - _position) * (travel / d);
                return;
            }
            _position = corner;
            travel -= d;
            if (_corner == _path.CornerCount - 1) { _speedNow = 0f; return; }
            _corner++;
        }
    }

    // Braking without a path: slide on along the heading while the ground allows.
    void Coast(NavigationWorld world, float travel)
    {
        var next = _position + _heading * travel;
        if (_heading.LengthSquared() < 0.5f || !world.IsLineWalkable(_position, next)) { _speedNow = 0f; return; }
        _position = next;
    }

    void WriteTransform()
    {
        Transform.Position = _position;
        _lastWritten = Transform.Position;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
