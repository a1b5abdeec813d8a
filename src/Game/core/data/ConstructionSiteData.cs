using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Per construction site: finished or not, and the items delivered so far.</summary>
[Serializable]
public sealed class ConstructionSiteData : IStorableData
{
    public const string Key = "construction_site_data";

    public List<ConstructionSiteState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public ConstructionSiteState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new ConstructionSiteState(id, false));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, bool isConstructed)
    {
        GetStateFor(siteID).isConstructed = isConstructed;
        SiteStates.Save(nameof(ConstructionSiteData), siteID, d => d.constructionSiteData.Save());
    }
}
