namespace Stackyard.Engine.Navigation;

/// <summary>
/// Outcome of a path query. Complete: the path ends at the goal (mapped onto the walkable ground). Partial:
/// the goal lies on ground that cannot be reached from the start, and the path ends at the reachable point
/// nearest to it. Invalid: the start or the goal is not near any walkable ground; the path is empty.
/// </summary>
public enum NavigationPathStatus { Complete, Partial, Invalid }
