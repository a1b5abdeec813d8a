using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>The items lying in the treasury's stack (the treasury uses the site id "treasury").</summary>
[Serializable]
public sealed class TreasuryData : IStorableData
{
    public const string Key = "treasury_data";

    public List<TreasuryState> states = new();

    string IStorableData.StorageKey => Key;

    /// <summary>The first state with exactly this site id, appended with defaults when there is none.</summary>
    public TreasuryState GetStateFor(string siteID) =>
        SiteStates.GetOrAdd(ref states, siteID, s => s.siteID, id => new TreasuryState(id, new List<string>()));

    /// <summary>Writes one state and saves the record through the game manager's data manager.</summary>
    public void SetStateFor(string siteID, List<string> resources)
    {
        GetStateFor(siteID).resources = SiteStates.Copy(resources);
        SiteStates.Save(nameof(TreasuryData), siteID, d => d.treasuryData.Save());
    }
}
