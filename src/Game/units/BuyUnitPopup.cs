using System.Globalization;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Units;

/// <summary>
/// The robot station's popup: its name, how many robots it keeps, and one more robot for money or, after a
/// rewarded video, for a fifth of the price.
/// </summary>
public class BuyUnitPopup : PurchasePopup
{
    public const string RewardedPlacement = "BuyUnitWithRewarded";

    public Text? unitCountText;

    /// <summary>The station the popup sells robots for, while it stands.</summary>
    public UnitRecruiter? Recruiter => StandingBuilding as UnitRecruiter;

    public void Setup(UnitRecruiter? recruiter) => Setup(recruiter, null);

    protected override string Placement => RewardedPlacement;

    protected override bool ShowBuilding()
    {
        SetText(unitCountText, (building?.level ?? 0).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    protected override string BoughtLine(int price, bool withVideo) => withVideo
        ? $"[UI] Robot bought at '{building!.constructionSiteID}' with a rewarded video for {price} money; it keeps {building.level}."
        : $"[UI] Robot bought at '{building!.constructionSiteID}' for {price} money; it keeps {building.level}.";

    protected override string RewardMoneyGoneLine(int price) =>
        $"[UI] Rewarded robot at '{building!.constructionSiteID}': {price} money is no longer there; no robot is given.";
}
