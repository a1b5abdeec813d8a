/*
 * Checks the popup that sells a building's next level, either for money or for a lower price after
 * a rewarded video. A PopupWorld supplies the scene, and its Building call returns a zone whose
 * popup already exists but is hidden, so a test can read it, open it by walking in and clicking,
 * or call its handler directly. Results are read back from the popup's texts and buttons, the
 * building's level, the money total and the stored data. The recording ad manager holds a video
 * request until the test answers it, which lets money or objects change in between.
 */
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Popups;

public sealed class CapacityUpgradePopupTests
{
    /// <summary>
    /// The siteID has to match the one passed to Building, otherwise the building would start at
    /// level 1 and cost 100 instead of 169.
    /// </summary>
    const string LevelThree = "{\"states\":[{\"siteID\":\"bd_a\",\"level\":3}]}";

    /// <summary>
    /// Reads the raw text of a child found by its path below the popup. A wrong path or a child
    /// without a Text ends in a null reference, not a failed assertion.
    /// </summary>
    static string TextOf(CapacityUpgradePopup p, string path) => p.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// At level 3 the full price is 169 and the rewarded price 33. A missing video is reported
    /// ahead of missing money: with 0 the rewarded text names the video, while 20 with a video
    /// ready gives 33 - 20 = 13 more. The last row has exactly 169, so a price equal to the money
    /// can be paid.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, "Not enough money: 169 more", "No video ready yet")]
    [InlineData(40, false, false, false, "Not enough money: 129 more", "No video ready yet")]   // enough for the rewarded price, but no video
    [InlineData(20, true, false, false, "Not enough money: 149 more", "Not enough money: 13 more")]
    [InlineData(40, true, false, true, "Not enough money: 129 more", "Watch a video: pay 33")]
    [InlineData(169, true, true, true, "Pay 169", "Watch a video: pay 33")]
    public void ShowsWhatItSellsAndWhyAButtonCannotBePressed(int money, bool videoAvailable, bool upgradeUsable, bool rewardedUsable, string upgrade, string rewarded)
    {
        using var w = new PopupWorld(money, LevelThree);
        w.Ads.RewardedAvailable = videoAvailable;
        var (_, zone, _) = w.Building("bd_a", 0);
        w.WalkTo(0);
        Assert.True(w.Runtime.Ui.Click(w.OpenerButton));
        var popup = w.PopupOf(zone);

        Assert.Equal("Test bd_a", TextOf(popup, "Panel/Name"));
        Assert.Equal("Level 3 -> 4", TextOf(popup, "Panel/Level"));
        Assert.Equal("6 -> 6", TextOf(popup, "Panel/Capacity/Amount"));   // not a stack building: its stacks keep their size
        Assert.Equal(upgrade, TextOf(popup, "Panel/Upgrade/Amount"));
        Assert.Equal(rewarded, TextOf(popup, "Panel/RewardedUpgrade/Amount"));
        Assert.Equal(upgradeUsable, popup.upgradeButton!.interactable);
        Assert.Equal(rewardedUsable, popup.rewardedUpgradeButton!.interactable);
    }

    [Fact]
    public void TheRewardedButtonFollowsTheAdManagersAvailabilityAndTheMoney()
    {
        // At level 1 the prices are 100 and 20, so 50 covers the rewarded button alone and the
        // missing video is what disables it at first.
        using var w = new PopupWorld(50);
        var (_, zone, _) = w.Building("bd_a", 0);
        var popup = w.PopupOf(zone);
        Assert.False(popup.rewardedUpgradeButton!.interactable);

        w.Ads.ReportAvailability(true);
        Assert.True(popup.rewardedUpgradeButton.interactable);
        // Leaves 5, below the rewarded price of 20. The popup was never opened, so the buttons'
        // state has to follow money and availability even while it is hidden.
        w.Fixture.Manager.RemoveMoney(45);
        Assert.False(popup.rewardedUpgradeButton.interactable);
        Assert.False(popup.upgradeButton!.interactable);
    }

    [Fact]
    public void APopupClosedWhileTheMoneyChangedSaysTheMoneyOfNowWhenItOpens()
    {
        using var w = new PopupWorld(0, LevelThree);
        var (_, zone, _) = w.Building("bd_a", 0);
        w.Fixture.Manager.AddMoney(100);   // the popup is closed: it has not written its texts since
        w.Fixture.Manager.AddMoney(9);

        w.WalkTo(0);
        Assert.True(w.Runtime.Ui.Click(w.OpenerButton));

        // 169 - (100 + 9) = 60, so both additions made while it was closed must count.
        Assert.Equal("Not enough money: 60 more", TextOf(w.PopupOf(zone), "Panel/Upgrade/Amount"));
        w.Fixture.Manager.AddMoney(60);   // open: it follows at once
        Assert.Equal("Pay 169", TextOf(w.PopupOf(zone), "Panel/Upgrade/Amount"));
        Assert.True(w.PopupOf(zone).upgradeButton!.interactable);
    }

    [Fact]
    public void BuyingWithMoneyRaisesTheSavedLevelAndTheStack()
    {
        using var w = new PopupWorld(150);
        var (building, zone, stack) = w.Building("bd_a", 0);
        w.WalkTo(0);
        Assert.True(w.Runtime.Ui.Click(w.OpenerButton));

        // Pays 100 of the 150, and the popup then offers the next step at 130 without being
        // reopened.
        Assert.True(w.Runtime.Ui.Click(w.PopupOf(zone).upgradeButton));

        Assert.Equal(2, building.level);
        Assert.Equal(50, w.Fixture.Manager.TotalMoney);
        Assert.Contains("\"siteID\":\"bd_a\",\"level\":2", w.Fixture.StoredText("building_data"));
        Assert.Equal("Level 2 -> 3", TextOf(w.PopupOf(zone), "Panel/Level"));
        Assert.False(w.PopupOf(zone).upgradeButton!.interactable);   // 130 now, 50 left
    }

    /// <summary>
    /// The rewarded price at level 1 is 20. Success with 100 left gives level 2 and 80; a failed
    /// video changes nothing; success with 15 left is refused and takes no part of the 15.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 2, 80)]
    [InlineData(false, 100, 1, 100)]
    [InlineData(true, 15, 1, 15)]   // money dropped below 20 while the video played: no free level
    public void AHeldRewardedVideoPaysOnlyIfItsMoneyIsStillThereWhenItEnds(bool success, int moneyWhenItEnds, int level, int moneyAfter)
    {
        using var w = new PopupWorld(100);
        w.Ads.RewardedAvailable = true;
        var (building, zone, _) = w.Building("bd_a", 0);
        var popup = w.PopupOf(zone);
        // Shown directly, so the player stays at -20 and the opener plays no part.
        popup.SceneObject.SetActive(true);
        w.Step();

        Assert.True(w.Runtime.Ui.Click(popup.rewardedUpgradeButton));
        Assert.Equal(("BuildingUpgradedWithRewarded", 1), (w.Ads.Rewarded.Single().Placement, w.Ads.Rewarded.Count));
        // The money changes after the request and before the answer, so the check made at the
        // click is not enough. The first two rows remove 0.
        w.Fixture.Manager.RemoveMoney(100 - moneyWhenItEnds);
        w.Ads.AnswerRewarded(success);

        Assert.Equal(level, building.level);
        Assert.Equal(moneyAfter, w.Fixture.Manager.TotalMoney);
    }

    [Fact]
    public void ARewardArrivingAfterThePopupIsGoneGivesNothingAndThePopupLeavesTheAdManager()
    {
        using var w = new PopupWorld(100);
        w.Ads.RewardedAvailable = true;
        var (building, zone, _) = w.Building("bd_a", 0);
        var popup = w.PopupOf(zone);
        // The popup subscribes when the zone creates it, not when it opens, so a hidden one is
        // already counted.
        Assert.Equal(1, w.Ads.AvailabilitySubscribers);
        // Calls the handler itself because the popup is hidden here.
        popup.OnRewardedUpgradeButtonClicked();

        // Destroying the zone takes its popup along while the video request is still unanswered.
        Stackyard.Engine.Core.SceneObject.DestroyImmediate(zone.SceneObject);
        w.Step();
        w.Ads.AnswerRewarded(true);

        Assert.Equal(0, w.Ads.AvailabilitySubscribers);
        Assert.Equal(1, building.level);
        Assert.Equal(100, w.Fixture.Manager.TotalMoney);
    }

    [Fact]
    public void WithTheFallbackAdManagerTheRewardIsGrantedAtOnce()
    {
        using var w = new PopupWorld(100);
        // No service core: the access point hands out the fallback.
        Stackyard.Engine.Core.SceneObject.DestroyImmediate(Tarn.Core.TarnCore.Instance!.SceneObject);
        // Built after the service core is gone, so the popup meets the fallback from its creation
        // on. No answer is fed in: the level and the 100 - 20 = 80 must be there when the handler
        // returns.
        var (building, zone, _) = w.Building("bd_a", 0);
        var popup = w.PopupOf(zone);

        popup.OnRewardedUpgradeButtonClicked();

        Assert.Equal(2, building.level);
        Assert.Equal(80, w.Fixture.Manager.TotalMoney);
    }
}
