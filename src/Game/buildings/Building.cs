using System.Globalization;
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
    // Beyond this many levels the price is worked out in floating point (no building gets near it).
    const int MaxDecimalSteps = 1000;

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
        int steps = Math.Max(level, 1) - 1;
        if (TryDecimalPrice(baseCost, rate, steps, out int exact)) return exact;
        double price = baseCost * Math.Pow(rate, steps);
        if (double.IsNaN(price)) return baseCost;
        return Capped(Math.Round(price, MidpointRounding.ToEven));
    }

    // The rate is authored as a short decimal (1.3). Worked out in binary floating point, 150 × 1.3² comes to
    // 253.49999 rather than the halfway 253.5, and later levels drift below their true price; in decimal
    // arithmetic on the rate as written the price is exact.
    static bool TryDecimalPrice(int baseCost, float rate, int steps, out int price)
    {
        price = 0;
        if (!float.IsFinite(rate) || rate < 0f || steps > MaxDecimalSteps) return false;
        if (!decimal.TryParse(rate.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal r))
            return false;
        decimal value = baseCost;
        try
        {
            for (int i = 0; i < steps && value != 0m; i++)
            {
                value *= r;
                if (Math.Abs(value) > int.MaxValue) break;   // capped below; further steps only grow it
            }
        }
        catch (OverflowException)
        {
            return false;
        }
        price = Capped((double)Math.Round(value, MidpointRounding.ToEven));
        return true;
    }

    static int Capped(double price)
    {
        if (price >= int.MaxValue) return int.MaxValue;
        if (price <= int.MinValue) return int.MinValue;
        return (int)price;
    }
}
