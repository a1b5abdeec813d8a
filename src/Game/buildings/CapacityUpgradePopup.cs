using System.Globalization;
using Stackyard.Engine.Ui;
using Stackyard.Game.Language;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building's upgrade popup: name, level and capacity, and the next level for its money price or, after a
/// rewarded video, for a fifth of it. A building without stacks shows only its name and level.
/// </summary>
public sealed class CapacityUpgradePopup : PurchasePopup
{
    public const string RewardedPlacement = "BuildingUpgradedWithRewarded";

    public Text? levelText;
    public Text? capacityText;

    protected override string Placement => RewardedPlacement;

    protected override bool ShowBuilding()
    {
        SetText(levelText, Texts.Format(TextKeys.Level, building?.level ?? 0));
        if (inventories.Count == 0) return false;
        var first = inventories[0];
        SetText(capacityText, first == null || first.IsDestroyed ? "" : first.Capacity.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    protected override string BoughtLine(int price, bool withVideo) => withVideo
        ? $"[UI] Building '{building!.constructionSiteID}' upgraded to level {building.level} with a rewarded video for {price} money."
        : $"[UI] Building '{building!.constructionSiteID}' upgraded to level {building.level} for {price} money.";

    protected override string RewardMoneyGoneLine(int price) =>
        $"[UI] Rewarded upgrade of '{building!.constructionSiteID}': {price} money is no longer there; no level is given.";
}
