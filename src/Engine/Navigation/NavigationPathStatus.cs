namespace Stackyard.Engine.Navigation;

/// <summary>
/// Outcome of a path query. Complete: the path ends at the goal (mapped onto the walkable ground). Partial:
/// the goal cannot be reached from the start (walled off, or well off the ground), and the path ends at the
/// reachable point nearest to it. Invalid: the start, or the goal, is far from any walkable ground; the path
/// is empty. <see cref="NavigationWorld.CalculatePath(System.Numerics.Vector3, System.Numerics.Vector3, NavigationPath)"/>
/// gives the distances.
/// </summary>
public enum NavigationPathStatus { Complete, Partial, Invalid }
