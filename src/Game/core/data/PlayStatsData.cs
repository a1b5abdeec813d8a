using Stackyard.Engine.Data;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>
/// The play in numbers, for the end of the map: seconds played, items made by the buildings by kind, money
/// earned and spent, raiders beaten and the moment each step was reached. Absent: counted from zero.
/// </summary>
[Serializable]
public sealed class PlayStatsData : IStorableData
{
    public const string Key = "play_stats";

    public float playSeconds;
    [SavedRange(0, int.MaxValue)] public int blackMade;
    [SavedRange(0, int.MaxValue)] public int whiteMade;
    [SavedRange(0, int.MaxValue)] public int diamondMade;
    [SavedRange(0, int.MaxValue)] public int moneyEarned;
    [SavedRange(0, int.MaxValue)] public int moneySpent;
    [SavedRange(0, int.MaxValue)] public int raidersBeaten;
    /// <summary>Step n reached after stepSeconds[i] seconds of play, for the steps of stepNumbers in order.</summary>
    public List<int> stepNumbers = new();
    public List<float> stepSeconds = new();

    string IStorableData.StorageKey => Key;
}
