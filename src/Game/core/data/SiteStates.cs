using Stackyard.Engine.Core;

namespace Stackyard.Game.Core.Data;

/// <summary>The look-up and save steps every per-site record shares.</summary>
internal static class SiteStates
{
    /// <summary>
    /// The first state with exactly this site id; a new default state is appended when there is none (it is
    /// stored with the record's next save).
    /// </summary>
    public static T GetOrAdd<T>(ref List<T> states, string siteID, Func<T, string> idOf, Func<string, T> create) where T : class
    {
        states ??= new List<T>();
        for (int i = 0; i < states.Count; i++)
        {
            var existing = states[i];
            if (existing != null && string.Equals(idOf(existing), siteID, StringComparison.Ordinal)) return existing;
        }
        var created = create(siteID);
        states.Add(created);
        return created;
    }

    /// <summary>A state keeps its own copy of the names it is given.</summary>
    public static List<string> Copy(List<string>? names) => names == null ? new List<string>() : new List<string>(names);

    /// <summary>Saves the record through the game manager's data manager, or says why it cannot.</summary>
    public static void Save(string record, string siteID, Action<DataManager> save)
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"{record}.SetStateFor('{siteID}'): there is no game manager to save through; the change stays in memory.");
            return;
        }
        save(manager.dataManager);
    }
}
