using Stackyard.Engine.Core;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Core;

/// <summary>
/// One thing on the map that gives one progression step, as <see cref="StepRegistry"/> found it: from which
/// step it is shown, and the id it goes by in its own saved record.
/// </summary>
public sealed class StepGiver
{
    internal StepGiver(StepKind kind, int threshold, string id, Component owner, string? key = null, IReadOnlyList<ContructionSite>? pieces = null)
    {
        Kind = kind;
        Threshold = threshold;
        Id = id;
        Owner = owner;
        Key = key;
        Pieces = pieces ?? Array.Empty<ContructionSite>();
    }

    public StepKind Kind { get; }
    /// <summary>The step from which it is shown (a research: offered).</summary>
    public int Threshold { get; }
    /// <summary>The site id, the research identifier, the barrier's id, the camp's zone id or the railway's id.</summary>
    public string Id { get; }
    /// <summary>The site, the barrier, the camp or the railway; for a research, the site that raises its building.</summary>
    public Component Owner { get; }
    /// <summary>The preference key that records a barrier's or a camp's state in this level.</summary>
    public string? Key { get; }
    /// <summary>A railway's track pieces: sites at its step that give no step themselves.</summary>
    public IReadOnlyList<ContructionSite> Pieces { get; }

    public override string ToString() => $"{Kind} '{Id}' (from step {Threshold})";
}
