using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Progression;

using Stackyard.Game.Resources;

using Stackyard.Game.Buildings;

namespace Stackyard.Game.Rails;

/// <summary>
/// Decorative cable segments, each shown once the construction site it belongs to is finished. A shown
/// segment is not looked at again; the check ends when every segment is shown.
/// </summary>
public class Cables : Component
{
    /// <summary>One cable segment and the site whose completion shows it.</summary>
    [Serializable]
    public sealed class Pairs
    {
        public ContructionSite? site;
        public SceneObject? cablePart;
    }

    public List<Pairs?> allPairs = new();

    protected override void OnStart()
    {
        allPairs ??= new List<Pairs?>();
        // Kept: hiding stops the check, and cables shown again take it up with the pairs still unshown.
        if (allPairs.Count > 0) StartKeptRoutine(CheckAndActivatePairs);
    }

    /// <summary>
    /// Shows or hides each segment by its site's state and drops the pairs whose site is finished. A pair
    /// without a site, or whose site was removed (not part of this level), can never be shown: its segment is
    /// hidden and the pair dropped, so the check does not run for ever.
    /// </summary>
    public void ApplyPairs()
    {
        for (int i = allPairs.Count - 1; i >= 0; i--)
        {
            var pair = allPairs[i];
            if (pair == null)
            {
                allPairs.RemoveAt(i);
                continue;
            }
            bool gone = pair.site == null || pair.site.IsDestroyed;
            bool constructed = !gone && pair.site!.Constructed;
            if (pair.cablePart != null && !pair.cablePart.IsDestroyed) pair.cablePart.SetActive(constructed);
            if (gone)
            {
                Log.Warning($"Cables '{Name}': the segment '{pair.cablePart?.Name ?? "(none)"}' has no site{(pair.site == null ? "" : " left in this level")}; it stays hidden.");
                allPairs.RemoveAt(i);
            }
            else if (constructed) allPairs.RemoveAt(i);
        }
    }

    IEnumerator CheckAndActivatePairs()
    {
        while (allPairs.Count > 0)
        {
            ApplyPairs();
            if (allPairs.Count == 0) yield break;
            yield return Wait.EndOfFrame;
        }
    }
}
