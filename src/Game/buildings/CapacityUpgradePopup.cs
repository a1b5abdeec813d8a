using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Stackyard.Game.Buildings;

/// <summary>
/// A building's upgrade popup: name, level and capacity, and the next level for its money price or, after a
/// rewarded video, for a fifth of it. A reward pays only if the money can still be taken when it arrives and
/// the popup and its building still exist; a video during which the money ran out gives nothing.
/// </summary>
public sealed class CapacityUpgradePopup : BuildingPopup
{
    public const string RewardedPlacement = "BuildingUpgradedWithRewarded";

    public Text? buildingNameText;
    public Text? levelText;
    public Text? capacityText;
    public Button? upgradeButton;
    public Button? rewardedUpgradeButton;
    public Text? upgradeAmountText;
    public Text? rewardedUpgradeAmountText;
    public bool initialized;

    // The ad manager outlives the scene; the one subscribed to is the one left again.
    IAdManager? _ads;
    GameManager? _manager;
    bool _awaitingReward;

    /// <summary>The money price of the next level.</summary>
    public int Price => building == null || building.IsDestroyed ? 0 : building.UpgradePrice;

    /// <summary>The price after a rewarded video: a fifth, the remainder dropped.</summary>
    public int RewardedPrice => Price / 5;

    public override void Setup(Building? building, List<ResourceInventorySystem>? inventories)
    {
        base.Setup(building, inventories);
        SetText(buildingNameText, building?.config?.buildingName ?? "");
        SetText(levelText, "Level " + (building?.level ?? 0).ToString(CultureInfo.InvariantCulture));
        if (this.inventories.Count == 0) return;
        var first = this.inventories[0];
        SetText(capacityText, first == null || first.IsDestroyed ? "" : first.Capacity.ToString(CultureInfo.InvariantCulture));
        SetText(upgradeAmountText, Price.ToString(CultureInfo.InvariantCulture));
        SetText(rewardedUpgradeAmountText, RewardedPrice.ToString(CultureInfo.InvariantCulture));
        if (!initialized)
        {
            initialized = true;
            _ads = TarnCore.AdManager;
            _ads.RewardedVideoAvailabilityChanged += RewardedAvailabilityChanged;
            _manager = GameManager.Instance;
            _manager?.onMoneyAmountChanged.Subscribe(OnMoneyChanged);
        }
        RefreshButtons();
    }

    /// <summary>
    /// Each opening shows the building as it is now: the popup is made when its zone is first enabled, which
    /// can be before the building has read its saved level.
    /// </summary>
    protected override void OnEnable()
    {
        if (initialized) Setup(building, inventories);
    }

    protected override void OnDestroy()
    {
        if (_ads != null) _ads.RewardedVideoAvailabilityChanged -= RewardedAvailabilityChanged;
        _ads = null;
        _manager?.onMoneyAmountChanged.Unsubscribe(OnMoneyChanged);
        _manager = null;
    }

    public void RewardedAvailabilityChanged(bool isAvailable)
    {
        if (IsDestroyed) return;
        SetUsable(rewardedUpgradeButton, isAvailable && HasMoney(RewardedPrice));
    }

    public void OnMoneyChanged(int newAmount)
    {
        if (IsDestroyed) return;
        RefreshButtons();
    }

    public void OnUpgradeButtonClicked()
    {
        if (building == null || building.IsDestroyed) return;
        int price = Price;
        if (!HasMoney(price)) return;
        SoundsManager.Play(SoundType.CLICK);
        var manager = GameManager.Instance;
        if (manager == null || !manager.RemoveMoney(price)) return;
        building.UpgradeBuilding();
        Log.Info($"[UI] Building '{building.constructionSiteID}' upgraded to level {building.level} for {price} money.");
        Setup(building, inventories);
    }

    public void OnRewardedUpgradeButtonClicked()
    {
        if (building == null || building.IsDestroyed || _awaitingReward) return;
        if (!HasMoney(RewardedPrice)) return;
        SoundsManager.Play(SoundType.CLICK);
        _awaitingReward = true;
        // The answer may come before this call returns (the fallback manager) or much later.
        TarnCore.AdManager.ShowRewardedVideo(RewardedPlacement, RewardedVideoRewarded);
    }

    public void RewardedVideoRewarded(bool success)
    {
        _awaitingReward = false;
        if (!success || IsDestroyed || building == null || building.IsDestroyed) return;
        var manager = GameManager.Instance;
        int price = RewardedPrice;
        if (manager == null || !manager.RemoveMoney(price))
        {
            Log.Info($"[UI] Rewarded upgrade of '{building.constructionSiteID}': {price} money is no longer there; no level is given.");
            RefreshButtons();
            return;
        }
        building.UpgradeBuilding();
        Log.Info($"[UI] Building '{building.constructionSiteID}' upgraded to level {building.level} with a rewarded video for {price} money.");
        Setup(building, inventories);
    }

    void RefreshButtons()
    {
        if (inventories.Count == 0) return;
        SetUsable(upgradeButton, HasMoney(Price));
        SetUsable(rewardedUpgradeButton, HasMoney(RewardedPrice) && !_awaitingReward && TarnCore.AdManager.IsRewardedAvailable());
    }

    static bool HasMoney(int amount) => GameManager.Instance?.HasMoney(amount) == true;

    static void SetUsable(Button? button, bool usable)
    {
        if (button != null && !button.IsDestroyed) button.interactable = usable;
    }

    static void SetText(Text? text, string value)
    {
        if (text != null && !text.IsDestroyed) text.Content = value;
    }
}
