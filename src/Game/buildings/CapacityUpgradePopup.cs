using System.Globalization;
using Stackyard.Engine.Ui;
using Stackyard.Game.Language;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building's upgrade popup: its name, the level it sells ("Level 2 -> 3") and what the capacity becomes,
/// and the next level for its money price or, after a rewarded video, for a fifth of it; a button that cannot
/// be pressed says why. A building without stacks shows only its name and level.
/// </summary>
public sealed class CapacityUpgradePopup : PurchasePopup
{
    public const string RewardedPlacement = "BuildingUpgradedWithRewarded";

    public Text? levelText;
    public Text? capacityText;

    protected override string Placement => RewardedPlacement;

    protected override bool ShowBuilding()
    {
        int level = building?.level ?? 0;
        SetText(levelText, Texts.Format(TextKeys.LevelFromTo, level, level + 1));
        if (inventories.Count == 0) return false;
        var first = inventories[0];
        if (first == null || first.IsDestroyed) SetText(capacityText, "");
        else
        {
            // A stack building gains its slots by level; another building's stacks keep their size.
            int gain = building is StackBuilding ? StackBuilding.ExtraSlots(level + 1) - StackBuilding.ExtraSlots(level) : 0;
            SetText(capacityText, Texts.Format(TextKeys.CapacityFromTo, first.Capacity, first.Capacity + gain));
        }
        return true;
    }

    protected override string BoughtLine(int price, bool withVideo) => withVideo
        ? $"[UI] Building '{building!.constructionSiteID}' upgraded to level {building.level} with a rewarded video for {price} money."
        : $"[UI] Building '{building!.constructionSiteID}' upgraded to level {building.level} for {price} money.";

    protected override string RewardMoneyGoneLine(int price) =>
        $"[UI] Rewarded upgrade of '{building!.constructionSiteID}': {price} money is no longer there; no level is given.";
}
