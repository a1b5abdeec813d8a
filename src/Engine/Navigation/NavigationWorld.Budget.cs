namespace Stackyard.Engine.Navigation;

/// <summary>
/// Spreading path searches over frames. Agents' own requests (<see cref="NavigationAgent.CalculatePath"/>,
/// <see cref="NavigationAgent.SetDestination"/>) count against <see cref="SearchesPerFrame"/>; once it is spent
/// an agent that already walks a complete path towards ground in sight of the new goal gets that path
/// extended to the goal at once, and is planned properly in a later frame, oldest first.
/// </summary>
public sealed partial class NavigationWorld
{
    readonly List<NavigationAgent> _refineQueue = new();
    int _searchesAtFrameStart;

    /// <summary>Grid searches for agents' requests in one frame before further requests are deferred.</summary>
    public int SearchesPerFrame { get; set; } = 16;
    /// <summary>Grid searches since the frame began.</summary>
    public int SearchesThisFrame => _search.Searches - _searchesAtFrameStart;
    /// <summary>Grid searches so far (a straight walk and a reused path need none).</summary>
    public int PathSearches => _search.Searches;
    /// <summary>Agents' requests answered from the path they already had, same goal cell on the same grid.</summary>
    public int PathsReused { get; private set; }
    /// <summary>Agents' requests answered provisionally because the frame's searches were spent.</summary>
    public int PathsDeferred { get; private set; }
    /// <summary>Agents waiting for their provisional path to be planned properly.</summary>
    public int PendingRefinements => _refineQueue.Count;

    internal bool SearchBudgetSpent => SearchesThisFrame >= SearchesPerFrame;
    internal void CountReuse() => PathsReused++;
    internal void CountDeferred() => PathsDeferred++;

    internal void QueueRefinement(NavigationAgent agent) => _refineQueue.Add(agent);

    void BeginFrameBudget()
    {
        _searchesAtFrameStart = _search.Searches;
        if (_refineQueue.Count == 0) return;
        int done = 0;
        while (done < _refineQueue.Count && !SearchBudgetSpent)
        {
            var agent = _refineQueue[done++];
            try { agent.Refine(this); }
            catch (Exception ex) { Core.Runtime.ReportFailure(agent, "navigation refinement", ex); }
        }
        _refineQueue.RemoveRange(0, done);
    }
}
