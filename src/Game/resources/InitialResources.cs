using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Game.Core;

namespace Stackyard.Game.Resources;

/// <summary>
/// A pile of loose items placed in the scene that remembers, per level, how many of them are left: the saved
/// count follows the items the player takes, and after a restart the pile drops its first listed items
/// until it shows only as many as were left.
/// </summary>
public class InitialResources : Component
{
    public const string CountKeyFormat = "initialResourcesCountC{0}";

    public List<Resource?> allResources = new();
    int countBefore;
    int level;
    Routine? _follow;
    bool _counted;

    public int CountBefore => countBefore;

    // The level comes from the game manager; a pile created before the manager in the same load reads it
    // when first enabled, by which time every component of the scene exists.
    protected override void OnCreate()
    {
        if (GameManager.Instance != null) ReadCount();
    }

    protected override void OnEnable()
    {
        if (!_counted)
        {
            ReadCount();
            if (!SceneObject.ActiveSelf) return;
        }
        // Kept: hiding stops it, and the pile shown again follows its items again.
        _follow ??= StartKeptRoutine(FollowPile);
    }

    void ReadCount()
    {
        _counted = true;
        level = CurrentLevel();
        countBefore = Prefs.GetInt(CountKey, allResources.Count);
        // The pile's count keeps these while they lie here; the record of loose items leaves them out.
        for (int i = 0; i < allResources.Count; i++)
            if (allResources[i] is { } item) item.InPile = true;
        SceneObject.SetActive(countBefore > 0);
    }

    /// <summary>Adds the items the pile still shows (at most its saved count, the last listed ones) to the census.</summary>
    public void CountInto(ref ItemCensus census)
    {
        if (!_counted) return;
        int left = Math.Max(0, countBefore);
        for (int i = allResources.Count - 1; i >= 0 && left > 0; i--)
        {
            var item = allResources[i];
            if (item == null || item.IsDestroyed || item.IsPicked) continue;
            census.Add(item.KindName);
            left--;
        }
    }

    /// <summary>Adds the items the stored count keeps (the last listed ones) to the census.</summary>
    public void CountStoredInto(PrefStore store, ref ItemCensus census)
    {
        if (!_counted) return;
        int left = Math.Max(0, store.GetInt(CountKey, allResources.Count));
        for (int i = allResources.Count - 1; i >= 0 && left > 0; i--)
        {
            var item = allResources[i];
            if (item == null || item.IsDestroyed || item.IsPicked) continue;
            census.Add(item.KindName);
            left--;
        }
    }

    string CountKey => string.Format(CountKeyFormat, level);

    IEnumerator FollowPile()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (countBefore <= 0)
            {
                SceneObject.Destroy(SceneObject);
                yield break;
            }
            allResources.RemoveAll(IsTakenOrGone);
            if (allResources.Count < countBefore)
            {
                countBefore = allResources.Count;
                Prefs.SetInt(CountKey, countBefore);
            }
            else if (allResources.Count > countBefore)
            {
                int surplus = allResources.Count - countBefore;
                for (int i = 0; i < surplus; i++)
                {
                    var item = allResources[i]!;
                    item.SceneObject.SetActive(false);
                    SceneObject.Destroy(item.SceneObject);
                }
                allResources.RemoveRange(0, surplus);
            }
        }
    }

    static bool IsTakenOrGone(Resource? item) => item == null || item.IsDestroyed || item.IsPicked;

    // A pile in a scene without a game manager (a test bench) counts as level 0.
    static int CurrentLevel() => GameManager.Instance?.dataManager.levelData.Value.level ?? 0;
}
