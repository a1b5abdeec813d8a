using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Tarn.Common.Interfaces;
using Tarn.Core;

using Stackyard.Game.Language;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Base of the popups that sell a building's next level: for its money price, or after a watched rewarded
/// video for a fifth of it (the remainder dropped). The buy button is usable while the money is there, the
/// video button while a fifth is there and a video is available. A reward pays only if its money can still be
/// taken when it arrives and the popup and its building still exist; a failed or skipped video takes nothing
/// and gives nothing. Each opening shows the building as it is now. What a popup shows besides its name and
/// prices, its placement and its log lines are its own.
/// </summary>
public abstract class PurchasePopup : BuildingPopup
{
    public Text? buildingNameText;
    public Button? upgradeButton;
    public Button? rewardedUpgradeButton;
    public Text? upgradeAmountText;
    public Text? rewardedUpgradeAmountText;
    /// <summary>The event subscriptions are made.</summary>
    public bool initialized;

    // The ad manager outlives the scene; the one subscribed to is the one left again.
    IAdManager? _ads;
    GameManager? _manager;
    bool _awaitingReward;
    bool _sells;

    /// <summary>The money price of the next level.</summary>
    public int Price => building == null || building.IsDestroyed ? 0 : building.UpgradePrice;

    /// <summary>The price after a rewarded video: a fifth, the remainder dropped.</summary>
    public int RewardedPrice => Price / 5;

    /// <summary>The rewarded video's placement.</summary>
    protected abstract string Placement { get; }

    /// <summary>Draws what this popup shows of its building; false when it only shows and sells nothing.</summary>
    protected abstract bool ShowBuilding();

    /// <summary>The log line of a level bought for <paramref name="price"/>, with a video or without.</summary>
    protected abstract string BoughtLine(int price, bool withVideo);

    /// <summary>The log line of a video whose fifth of the price was gone by the time it ended.</summary>
    protected abstract string RewardMoneyGoneLine(int price);

    public override void Setup(Building? building, List<ResourceInventorySystem>? inventories)
    {
        base.Setup(building, inventories);
        SetText(buildingNameText, building?.config?.buildingName ?? "");
        _sells = ShowBuilding();
        if (!_sells) return;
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
        if (building != null) Setup(building, inventories);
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
        if (IsDestroyed || !_sells) return;
        RefreshButtons();
    }

    public void OnMoneyChanged(int newAmount)
    {
        if (IsDestroyed) return;
        // A closed popup's buttons follow the money; its texts are written when it opens again (OnEnable sets it
        // up anew), not put together for every note paid while nobody reads them.
        RefreshButtons(texts: IsActiveAndEnabled);
    }

    /// <summary>Bound to the buy button.</summary>
    public void OnUpgradeButtonClicked()
    {
        var building = StandingBuilding;
        if (building == null) return;
        int price = Price;
        if (!HasMoney(price)) return;
        SoundsManager.Play(SoundType.CLICK);
        if (GameManager.Instance?.RemoveMoney(price) != true) return;
        building.UpgradeBuilding();
        Log.Info(BoughtLine(price, withVideo: false));
        Setup(building, inventories);
    }

    /// <summary>Bound to the video button.</summary>
    public void OnRewardedUpgradeButtonClicked()
    {
        if (StandingBuilding == null || _awaitingReward || !HasMoney(RewardedPrice)) return;
        SoundsManager.Play(SoundType.CLICK);
        _awaitingReward = true;
        // The answer may come before this call returns (the fallback manager) or much later.
        TarnCore.AdManager.ShowRewardedVideo(Placement, RewardedVideoRewarded);
    }

    public void RewardedVideoRewarded(bool success)
    {
        _awaitingReward = false;
        var building = StandingBuilding;
        if (!success || IsDestroyed || building == null)
        {
            RefreshButtons();
            return;
        }
        int price = RewardedPrice;
        if (GameManager.Instance?.RemoveMoney(price) != true)
        {
            Log.Info(RewardMoneyGoneLine(price));
            RefreshButtons();
            return;
        }
        building.UpgradeBuilding();
        Log.Info(BoughtLine(price, withVideo: true));
        Setup(building, inventories);
    }

    /// <summary>The building the popup sells for, while it stands.</summary>
    protected Building? StandingBuilding => building != null && !building.IsDestroyed ? building : null;

    protected static void SetText(Text? text, string value)
    {
        if (text != null && !text.IsDestroyed) text.Content = value;
    }

    void RefreshButtons(bool texts = true)
    {
        if (IsDestroyed) return;
        bool open = _sells && StandingBuilding != null;
        bool videoReady = TarnCore.AdManager.IsRewardedAvailable();
        SetUsable(upgradeButton, open && HasMoney(Price));
        SetUsable(rewardedUpgradeButton, open && !_awaitingReward && HasMoney(RewardedPrice) && videoReady);
        if (!texts) return;
        // Each button says what it sells, or why it cannot be pressed.
        SetText(upgradeAmountText, HasMoney(Price) ? Texts.Format(TextKeys.PayPrice, Price) : Texts.Format(TextKeys.NotEnoughMoney, Price - Money));
        SetText(rewardedUpgradeAmountText, !videoReady || _awaitingReward ? Texts.Get(TextKeys.NoVideoReady)
            : HasMoney(RewardedPrice) ? Texts.Format(TextKeys.WatchVideoToPay, RewardedPrice)
            : Texts.Format(TextKeys.NotEnoughMoney, RewardedPrice - Money));
    }



    static int Money => GameManager.Instance?.TotalMoney ?? 0;

    static bool HasMoney(int amount) => GameManager.Instance?.HasMoney(amount) == true;

    static void SetUsable(Button? button, bool usable)
    {
        if (button != null && !button.IsDestroyed) button.interactable = usable;
    }
}
