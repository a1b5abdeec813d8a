using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core;

/// <summary>
/// Counts the play for the end of the map into the manager's "play_stats" record: the buildings' products by
/// kind, money earned and spent, raiders beaten and when each step came. The counts change in the record and,
/// like the seconds played that the manager adds every frame, reach the store with every write of the store
/// (the manager saves the record before each write): an item made or a note paid does not write the record anew.
/// </summary>
public static class PlayStats
{
    static GameData<PlayStatsData>? Data => GameManager.Instance?.dataManager.playStatsData;

    // The record changed: the store writes at its next tick, and the manager saves the record just before.
    static void AskForWrite() => GameManager.Instance?.SceneObject.Runtime.Prefs.RequestWrite();

    /// <summary>A building made an item of <paramref name="kind"/>.</summary>
    public static void Made(ResourceConfig? kind)
    {
        var data = Data;
        if (data == null || kind == null) return;
        var r = data.Value;
        switch (kind.resourceName)
        {
            case "Black": r.blackMade = Saturating.Add(r.blackMade, 1); break;
            case "White": r.whiteMade = Saturating.Add(r.whiteMade, 1); break;
            case "Diamond": r.diamondMade = Saturating.Add(r.diamondMade, 1); break;
            default: return;
        }
        AskForWrite();
    }

    public static void Earned(int amount)
    {
        var data = Data;
        if (data == null || amount <= 0) return;
        data.Value.moneyEarned = Saturating.Add(data.Value.moneyEarned, amount);
        AskForWrite();
    }

    public static void Spent(int amount)
    {
        var data = Data;
        if (data == null || amount <= 0) return;
        data.Value.moneySpent = Saturating.Add(data.Value.moneySpent, amount);
        AskForWrite();
    }

    public static void RaiderBeaten()
    {
        var data = Data;
        if (data == null) return;
        data.Value.raidersBeaten = Saturating.Add(data.Value.raidersBeaten, 1);
        AskForWrite();
    }

    public static void StepReached(int step)
    {
        var data = Data;
        if (data == null) return;
        var r = data.Value;
        // The two lists go together; a save mended into lists of unequal length is cut to the shorter.
        int n = Math.Min(r.stepNumbers.Count, r.stepSeconds.Count);
        if (r.stepNumbers.Count > n) r.stepNumbers.RemoveRange(n, r.stepNumbers.Count - n);
        if (r.stepSeconds.Count > n) r.stepSeconds.RemoveRange(n, r.stepSeconds.Count - n);
        r.stepNumbers.Add(step);
        r.stepSeconds.Add(r.playSeconds);
        AskForWrite();
    }
}
