using Stackyard.Engine.Core;
using Stackyard.Game.Core;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A finished building with a level. Producers, converters, power supplies, the upgrader and recruiters derive
/// from it. The level is kept per <see cref="constructionSiteID"/> in the building record.
/// </summary>
public class Building : Component
{
    public const float DefaultPriceIncrementRate = 1.3f;

    public BuildingConfig? config;
    /// <summary>The id of the site that raised it; set by the site when it places the building, else authored.</summary>
    public string constructionSiteID = "";
    public int level;
    public int baseUpgradeCost;
    public float priceIncrementRate = DefaultPriceIncrementRate;

    /// <summary>The price of the next level at the current one.</summary>
    public int UpgradePrice => UpgradePriceAt(baseUpgradeCost, priceIncrementRate, level);

    /// <summary>
    /// The creation step: reads the saved level. It runs when the building is first enabled rather than at
    /// creation, because the site that places a building sets <see cref="constructionSiteID"/> only after the
    /// copy exists; reading earlier would take the level of the template's id. Derived buildings extend it and
    /// call this first.
    /// </summary>
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"Building '{Name}': there is no game manager; its level stays {level}.");
            return;
        }
        level = manager.dataManager.buildingData.Value.GetStateFor(constructionSiteID ?? "").level;
    }

    /// <summary>Raises the saved level by one and keeps it as <see cref="level"/>; the record is saved.</summary>
    public virtual void UpgradeBuilding()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"Building '{Name}': there is no game manager to save the upgrade through; the level is raised for this run only.");
            level++;
            return;
        }
        var record = manager.dataManager.buildingData.Value;
        string id = constructionSiteID ?? "";
        int next = record.GetStateFor(id).level + 1;
        record.SetStateFor(id, next);
        level = next;
    }

    /// <summary>
    /// <paramref name="baseCost"/> × <paramref name="rate"/>^(level − 1), to the nearest integer with halves
    /// going to the even neighbour. A level below 1 prices as level 1; a price too large for an int is capped.
    /// </summary>
    public static int UpgradePriceAt(int baseCost, float rate, int level)
    {
        double price = baseCost * Math.Pow(rate, Math.Max(level, 1) - 1);
        if (double.IsNaN(price)) return baseCost;
        price = Math.Round(price, MidpointRounding.ToEven);
        if (price >= int.MaxValue) return int.MaxValue;
        if (price <= int.MinValue) return int.MinValue;
        return (int)price;
    }
}
