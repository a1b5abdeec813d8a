using Stackyard.Engine.Data;
namespace Stackyard.Game.Core.Data;

/// <summary>Upgrade level of one building.</summary>
[Serializable]
public sealed class BuildingState
{
    /// <summary>
    /// Far past any level a player can pay for: at the usual price rate of 1.3 a level past 80 costs more than the
    /// largest amount of money. A saved level beyond it is damage (a robot station would let out that many robots).
    /// </summary>
    public const int MaxLevel = 100;

    public string siteID = "";
    [SavedRange(1, MaxLevel)] public int level = 1;

    public BuildingState() { }

    public BuildingState(string siteID, int level)
    {
        this.siteID = siteID;
        this.level = level;
    }
}
