using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>What a site's requirement list may hold, and the report of what it should not.</summary>
internal static class SiteRequirements
{
    /// <summary>An entry counts only when it names a kind.</summary>
    public static bool IsUsable(ResourceEntry? entry) => entry?.resource != null;

    /// <summary>Logs entries without a kind and kinds listed twice; the site goes on with the rest.</summary>
    public static void Report(string siteID, List<ResourceEntry> requirements)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < requirements.Count; i++)
        {
            var entry = requirements[i];
            if (!IsUsable(entry))
            {
                Log.Error($"[SITE] '{siteID}': requirement {i} names no resource kind; it is ignored.");
                continue;
            }
            string name = entry!.resource!.resourceName;
            if (!seen.Add(name))
                Log.Error($"[SITE] '{siteID}': the kind '{name}' is required more than once (requirement {i}); only the first gets a price tag.");
        }
    }
}
