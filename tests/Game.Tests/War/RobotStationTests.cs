/*
 * Checks the robot station: its prices, the popup that sells robots for money or for a video and
 * less money, the robots that come out, and the zone and button leading to the popup. Start stores
 * the level and money, then builds the popup container, the button, the station and its zone in a
 * WarWorld. A test opens the popup through the zone or the button, presses its buttons, and reads
 * the result from the station, the manager and the saved data. Rewarded purchases also pass
 * through the world's ad manager, whose answer the test controls.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Ui;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.War;

public sealed class RobotStationTests : IDisposable
{
    static readonly Vector3 StationAt = new(12, 0, 0);

    readonly WarWorld _world = new();

    public void Dispose() => _world.Dispose();

    UnitRecruiter Station => _world.Find<UnitRecruiter>();
    BuyUnitPopupTrigger Zone => _world.Find<BuyUnitPopupTrigger>();
    UnitPopupOpener Opener => _world.Find<UnitPopupOpener>();
    BuyUnitPopup Popup => Zone.PopupView!;

    // The popup as the player sees it: set up for the station at each opening.
    BuyUnitPopup Opened()
    {
        Zone.OpenPopup();
        return Popup;
    }

    void Start(int level = 1, int money = 0, bool withPlayer = false)
    {
        // Both records are stored before the world starts, so the station and the manager come up
        // with them already loaded.
        _world.Game.Stored(BuildingData.Key, $$"""{"states":[{"siteID":"robots","level":{{level}}}]}""");
        _world.Game.Stored(ResourceData.Key, $$"""{"money":{{money}},"black":0,"white":0,"diamond":0}""");
        _world.With(() =>
        {
            new SceneObject("PopupContainer") { Tag = PopupZone.PopupContainerTag }.AddComponent<Canvas>();
            var openerObject = new SceneObject("RobotButton");
            openerObject.AddComponent<Canvas>();
            var button = new SceneObject("Button");
            button.Transform.SetParent(openerObject.Transform, worldPositionStays: false);
            button.AddComponent<RectTransform>();
            // Starts hidden, so the button shows only once the player enters the zone.
            button.SetActive(false);
            var opener = openerObject.AddComponent<UnitPopupOpener>();
            opener.Button = button;

            var stationObject = new SceneObject("Station");
            stationObject.Transform.Position = StationAt;
            var door = new SceneObject("Door");
            door.Transform.SetParent(stationObject.Transform, worldPositionStays: false);
            // Puts the door at (12, 1, -2.5) in the world, the height and place the robot test
            // measures against.
            door.Transform.LocalPosition = new Vector3(0, 1, -2.5f);
            var station = stationObject.AddComponent<UnitRecruiter>();
            station.constructionSiteID = "robots";
            station.baseUpgradeCost = 100;
            station.doorTransform = door.Transform;
            station.workerTemplate = _world.Runtime.Assets.Load<Template>("Map/War/RobotStandIn");

            var zoneObject = new SceneObject("StationZone");
            // The pad lies 5 units in front of the station, so the player can stand in the zone
            // without standing in the door.
            WarWorld.Pad(zoneObject, new Vector3(12, 0, -5));
            var zone = zoneObject.AddComponent<BuyUnitPopupTrigger>();
            zone._recruiter = station;
            zone.UITemplate = _world.Runtime.Assets.Load<Template>("Popups/BuyUnitPopup");
        }).Start(withPlayer);
    }

    /// <summary>
    /// Level 4 gives 100 x 1.3 x 1.3 x 1.3 = 219.7, which becomes 220. The video price is a fifth
    /// of that whole price, rounded down: 169 / 5 = 33.8 gives 33, and 220 / 5 gives 44, where a
    /// fifth of the unrounded 219.7 would fall short of it.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 20)]
    [InlineData(2, 130, 26)]
    [InlineData(3, 169, 33)]
    [InlineData(4, 220, 44)]
    public void A_robot_costs_1_3_to_the_level_less_one_times_the_base_and_a_fifth_with_a_video(int level, int price, int rewarded)
    {
        Start(level);
        Opened();
        Assert.Equal(price, Station.Price);
        Assert.Equal(rewarded, Station.RewardedPrice);
        // No money yet: each button says how much is missing.
        Assert.Equal($"Not enough money: {price} more", Popup.upgradeAmountText!.Content);
        Assert.Equal($"Not enough money: {rewarded} more", Popup.rewardedUpgradeAmountText!.Content);
        Assert.Equal(level.ToString(), Popup.unitCountText!.Content);
    }

    [Fact]
    public void With_150_money_and_a_price_of_169_buying_is_off_and_the_video_for_33_is_on_while_one_is_available()
    {
        Start(level: 3, money: 150);
        Opened();
        Assert.False(Popup.upgradeButton!.interactable);
        Assert.True(Popup.rewardedUpgradeButton!.interactable);
        // The popup is not opened again after this, so the change has to reach it through the ad
        // manager's event.
        _world.Ads.SetAvailable(false);
        Assert.False(Popup.rewardedUpgradeButton.interactable);
        _world.Ads.SetAvailable(true);
        // 150 + 19 is exactly the price of 169, so having just enough is enough. The open popup
        // has to pick up the new total by itself.
        _world.Manager.AddMoney(19);
        Assert.True(Popup.upgradeButton.interactable);
    }

    [Theory]
    [InlineData(false, false, 150, 3)]   // a failed or skipped video takes nothing and gives nothing
    [InlineData(true, false, 117, 4)]
    [InlineData(true, true, 20, 3)]      // the money went during the video: no robot
    public void A_rewarded_robot_comes_only_with_a_watched_video_and_its_money_taken(bool watched, bool spendMeanwhile, int moneyAfter, int levelAfter)
    {
        Start(level: 3, money: 150);
        // With no outcome set, the video stays unanswered until Answer, which leaves room to spend
        // money while it plays.
        _world.Ads.Outcome = null;
        Opened().OnRewardedUpgradeButtonClicked();
        Assert.Equal(new[] { "BuyUnitWithRewarded" }, _world.Ads.Rewarded);
        // Leaves 150 - 130 = 20, less than the video price of 33. The money is therefore taken
        // when the answer comes and not at the click; when it is still there, 150 - 33 = 117
        // remains.
        if (spendMeanwhile) _world.Manager.RemoveMoney(130);
        _world.Ads.Answer(watched);

        Assert.Equal(moneyAfter, _world.Manager.TotalMoney);
        Assert.Equal(levelAfter, Station.level);
        // The saved level must match the station's own, or a robot would be gained or lost at the
        // next load.
        Assert.Equal(levelAfter, _world.Manager.dataManager.buildingData.Value.GetStateFor("robots").level);
    }

    [Fact]
    public void A_bought_robot_walks_out_of_the_door_and_each_level_keeps_one()
    {
        Start(level: 1, money: 500);
        // Gives the robot of level 1 time to come out, so that the purchase afterwards accounts
        // for exactly one more.
        _world.StepSeconds(2.5f);
        Assert.Equal(1, Station.activeUnits);
        Opened().OnUpgradeButtonClicked();
        Assert.Equal(400, _world.Manager.TotalMoney);
        Assert.Equal(2, Station.level);
        Popup.Close();   // the open popup holds the game still
        _world.StepSeconds(2.5f);

        Assert.Equal(2, Station.activeUnits);
        // Counts the robots in the scene as well, so activeUnits is not the only evidence.
        var robots = _world.Runtime.AllObjects(includeInactive: false).Where(o => o.Name == "Robot").ToList();
        Assert.Equal(2, robots.Count);
        Assert.All(robots, r => Assert.True(Vector3.Distance(r.Transform.Position, new Vector3(12, 0, -2.5f)) < 0.6f, $"a robot at {r.Transform.Position}"));
        // The door has sunk 3 units from its starting height of 1. The last argument is a number
        // of decimal places, not a distance.
        Assert.Equal(-2f, Station.doorTransform!.Position.Y, 3);
        // Robots are not the registry's: nothing fights them.
        Assert.Empty(_world.Team(0));
    }

    [Fact]
    public void Entering_the_zone_shows_the_button_its_press_opens_the_popup_and_leaving_hides_both()
    {
        Start(level: 1, money: 0, withPlayer: true);
        var player = _world.Combat.World.Movement;
        Assert.False(Opener.IsVisible());
        player.WarpTo(new Vector3(12, 0, -5));
        // Warping only moves the player; the zone needs a few frames to notice who is inside.
        _world.Step(3);
        Assert.True(Opener.IsVisible());
        Assert.Same(Zone, Opener.Trigger);

        // The game's popup holds the game still; this one lets the player walk out while it shows.
        Popup.GetComponent<Stackyard.Engine.Ui.Popup>()!.pauseGame = false;
        Opener.OnButtonClickedButtonClicked();
        Assert.True(Popup.SceneObject.ActiveSelf);
        // The button gives way to the popup while that is open.
        Assert.False(Opener.IsVisible());

        // Far outside the zone on the other side of the map, so leaving alone must close the popup
        // without a press on any button.
        player.WarpTo(new Vector3(-12, 0, -5));
        _world.Step(3);
        Assert.False(Popup.SceneObject.ActiveSelf);
        Assert.False(Opener.IsVisible());
    }

    [Fact]
    public void A_popup_that_goes_stops_listening_to_the_ad_manager()
    {
        Start();
        // One listener is there although nothing has opened the popup yet, so it already listens
        // from the start and has to let go even if it is never shown.
        Assert.Equal(1, _world.Ads.AvailabilityListeners);
        // Only the zone is destroyed; the popup has to go with it and drop its subscription, and
        // the step lets that happen before the count.
        SceneObject.Destroy(Zone.SceneObject);
        _world.Step();
        Assert.Equal(0, _world.Ads.AvailabilityListeners);
    }
}
