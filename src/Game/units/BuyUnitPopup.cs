using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Ui;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Units;

/// <summary>
/// The robot station's popup: its name, how many robots it keeps, and one more robot for money or, after a
/// rewarded video, for a fifth of the price. A reward gives the robot only if its money can still be taken
/// when the reward arrives; a failed or skipped video takes nothing and gives nothing.
/// </summary>
public class BuyUnitPopup : Component
{
    public const string RewardedPlacement = "BuyUnitWithRewarded";

    public Text? buildingNameText;
    public Text? unitCountText;
    public Button? upgradeButton;
    public Button? rewardedUpgradeButton;
    public Text? upgradeAmountText;
    public Text? rewardedUpgradeAmountText;
    UnitRecruiter? _recruiter;
    public bool initialized;

    // The ad manager outlives the scene; the one subscribed to is the one left again.
    IAdManager? _ads;
    GameManager? _manager;
    bool _awaitingReward;

    public UnitRecruiter? Recruiter => _recruiter != null && !_recruiter.IsDestroyed ? _recruiter : null;
    public int Price => Recruiter?.Price ?? 0;
    public int RewardedPrice => Recruiter?.RewardedPrice ?? 0;

    public void Setup(UnitRecruiter? recruiter)
    {
        if (!initialized)
        {
            initialized = true;
            _ads = TarnCore.AdManager;
            _ads.RewardedVideoAvailabilityChanged += RewardedAvailabilityChanged;
            _manager = GameManager.Instance;
            _manager?.onMoneyAmountChanged.Subscribe(OnMoneyChanged);
        }
        if (recruiter == null) Log.Warning($"BuyUnitPopup '{Name}': set up without a robot station.");
        _recruiter = recruiter;
        SetText(buildingNameText, recruiter?.config?.buildingName ?? "");
        SetText(unitCountText, (recruiter?.level ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(upgradeAmountText, Price.ToString(CultureInfo.InvariantCulture));
        SetText(rewardedUpgradeAmountText, RewardedPrice.ToString(CultureInfo.InvariantCulture));
        RefreshButtons();
    }

    protected override void OnDestroy()
    {
        if (_ads != null) _ads.RewardedVideoAvailabilityChanged -= RewardedAvailabilityChanged;
        _ads = null;
        _manager?.onMoneyAmountChanged.Unsubscribe(OnMoneyChanged);
        _manager = null;
    }

    public void OnUpgradeButtonClicked()
    {
        var recruiter = Recruiter;
        if (recruiter == null) return;
        int price = Price;
        if (!HasMoney(price)) return;
        SoundsManager.Play(SoundType.CLICK);
        if (GameManager.Instance?.RemoveMoney(price) != true) return;
        recruiter.UpgradeBuilding();
        Log.Info($"[UI] Robot bought at '{recruiter.constructionSiteID}' for {price} money; it keeps {recruiter.level}.");
        Setup(recruiter);
    }

    public void OnRewardedUpgradeButtonClicked()
    {
        if (Recruiter == null || _awaitingReward || !HasMoney(RewardedPrice)) return;
        SoundsManager.Play(SoundType.CLICK);
        _awaitingReward = true;
        // The answer may come before this call returns (the fallback manager) or much later.
        TarnCore.AdManager.ShowRewardedVideo(RewardedPlacement, RewardedVideoRewarded);
    }

    public void RewardedVideoRewarded(bool success)
    {
        _awaitingReward = false;
        var recruiter = Recruiter;
        if (!success || IsDestroyed || recruiter == null) { RefreshButtons(); return; }
        int price = RewardedPrice;
        if (GameManager.Instance?.RemoveMoney(price) != true)
        {
            Log.Info($"[UI] Rewarded robot at '{recruiter.constructionSiteID}': {price} money is no longer there; no robot is given.");
            RefreshButtons();
            return;
        }
        recruiter.UpgradeBuilding();
        Log.Info($"[UI] Robot bought at '{recruiter.constructionSiteID}' with a rewarded video for {price} money; it keeps {recruiter.level}.");
        Setup(recruiter);
    }

    public void RewardedAvailabilityChanged(bool isAvailable)
    {
        if (IsDestroyed) return;
        RefreshButtons();
    }

    public void OnMoneyChanged(int newAmount)
    {
        if (IsDestroyed) return;
        RefreshButtons();
    }

    /// <summary>Bound to the popup's close button.</summary>
    public void Close()
    {
        SoundsManager.Play(SoundType.CLICK);
        SceneObject.SetActive(false);
    }

    void RefreshButtons()
    {
        bool any = Recruiter != null;
        SetUsable(upgradeButton, any && HasMoney(Price));
        SetUsable(rewardedUpgradeButton, any && !_awaitingReward && HasMoney(RewardedPrice) && TarnCore.AdManager.IsRewardedAvailable());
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
