using Stackyard.Engine.Data;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// One research of the upgrader (a configuration asset): what it costs, the identifier recorded when it is
/// done (the player controller applies it: a ride or a weapon), its billboard icon and the progression from
/// which it is offered.
/// </summary>
public sealed class ResearchEntry : Asset
{
    /// <summary>Kinds and amounts; each kind at most once (the price tags are keyed by kind).</summary>
    public List<ResourceEntry> cost = new();
    public string upgradeIdentifier = "";
    /// <summary>The icon shown on the billboard (a sprite name).</summary>
    public string upgradeIcon = "";
    public int unlockAtProgression;

    public override string ToString() => upgradeIdentifier.Length > 0 ? upgradeIdentifier : base.ToString();
}
