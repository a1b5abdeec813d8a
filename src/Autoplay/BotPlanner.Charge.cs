using Stackyard.Game.Resources;

namespace Stackyard.Autoplay;

// What an activity may ask of the planner's knowledge of sources.
public sealed partial class BotPlanner
{
    /// <summary>
    /// Where a kind can be had now for an activity: a loose item or a stocked zone, a maker to wait at, or
    /// first its maker's input to bring or fetch. None when there is no way to get it.
    /// </summary>
    public BotErrand SourceOf(ResourceConfig kind, int target, float now) =>
        SourceFor(kind, target, _senses.Load!.AvailableSpace, now);

    /// <summary>Whether the site or research being worked on still lacks the kind (beyond what is carried).</summary>
    public bool TargetLacks(ResourceConfig kind)
    {
        if (_needs == null || _stack == null || (_site == null && _lab == null)) return false;
        for (int i = 0; i < _needs.Count; i++)
            if (Same(_needs[i].resource, kind) && Lack(_needs[i], _stack) > 0) return true;
        return false;
    }
}
