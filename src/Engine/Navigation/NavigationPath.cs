using System.Numerics;

namespace Stackyard.Engine.Navigation;

/// <summary>
/// A path over the walkable grid as a few corners: the start, the turning points and the end. Reuse one
/// instance for repeated queries; its storage is kept between them.
/// </summary>
public sealed class NavigationPath
{
    internal readonly List<Vector3> CornerList = new(16);

    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;
    /// <summary>The point the path was asked for (its end may differ: snapped to the ground, or the nearest reachable).</summary>
    public Vector3 Goal { get; internal set; }
    /// <summary>
    /// Planned from the path its agent already had, without a search, because the frame's search budget was
    /// spent; the agent plans it properly in a later frame.
    /// </summary>
    public bool IsProvisional { get; internal set; }
    // The walkable grid's version when the path was planned: a path is only reused on the grid it was made on.
    internal int GridVersion = -1;
    public IReadOnlyList<Vector3> Corners => CornerList;
    public int CornerCount => CornerList.Count;
    public Vector3 this[int index] => CornerList[index];

    /// <summary>The last corner, or zero for an empty path.</summary>
    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : Vector3.Zero;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    /// <summary>Copies the corners into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetCorners(Vector3[] buffer)
    {
        int n = Math.Min(buffer.Length, CornerList.Count);
        for (int i = 0; i < n; i++) buffer[i] = CornerList[i];
        return n;
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavigationPathStatus.Invalid;
        IsProvisional = false;
        GridVersion = -1;
    }

    internal void CopyFrom(NavigationPath other)
    {
        if (ReferenceEquals(this, other)) return;
        CornerList.Clear();
        for (int i = 0; i < other.CornerList.Count; i++) CornerList.Add(other.CornerList[i]);
        Status = other.Status;
        Goal = other.Goal;
        IsProvisional = other.IsProvisional;
        GridVersion = other.GridVersion;
    }

    public override string ToString() => $"NavigationPath({Status}, {CornerList.Count} corners)";
}
