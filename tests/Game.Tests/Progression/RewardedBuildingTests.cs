/*
 * Checks a building that trades watched videos for crates of loose resources. The constructor
 * installs HeldAds as the ad manager before the world starts, and HeldAds keeps every video
 * callback until a test answers it. A test can therefore place its answer before, between or after
 * other events, even after the building is destroyed. Building() assembles the scene objects in
 * code and steps twice, so its caller sees a building that has already reacted to the player and
 * to progression.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Progression;
using Stackyard.Game.Tests.Characters;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Progression;

public sealed class RewardedBuildingTests : IDisposable
{
    /// <summary>An ad manager whose rewarded videos wait for the test to answer them.</summary>
    sealed class HeldAds : IAdManager
    {
        public bool Available = true;
        /// <summary>
        /// Requests stay in call order and are not removed when answered, so a test can count them
        /// and answer each by index.
        /// </summary>
        public readonly List<(string Placement, RewardedVideoResult? Callback)> Requests = new();
        /// <summary>
        /// Handlers are dropped on purpose: IsInitalized is true from the outset and this event is
        /// never raised.
        /// </summary>
        public event ManagerInitialization? Initialized { add { } remove { } }
        public event Action<bool>? RewardedVideoAvailabilityChanged;
        /// <summary>
        /// An event without subscribers is null, hence the fallback to 0.
        /// </summary>
        public int Handlers => RewardedVideoAvailabilityChanged?.GetInvocationList().Length ?? 0;
        public void Initialize() { }
        public bool IsInitalized() => true;
        public bool IsRewardedAvailable() => Available;
        public void ShowRewardedVideo(string placement, RewardedVideoResult? callback) => Requests.Add((placement, callback));
        public void ShowInterstitial(string placement, InterstitialVideoResult? callback) { }
        public bool NoAdsEnabled() => false;
        /// <summary>
        /// The field changes before the event is raised, so a handler that asks IsRewardedAvailable
        /// gets the new value.
        /// </summary>
        public void SetAvailable(bool available)
        {
            Available = available;
            RewardedVideoAvailabilityChanged?.Invoke(available);
        }
    }

    readonly HeldAds _ads = new();
    readonly CharacterWorld _world;

    public RewardedBuildingTests()
    {
        _world = new CharacterWorld();
        _world.Runtime.MakeCurrent();
        var core = new SceneObject(_world.Runtime, "TarnCore");
        // Keeps the manager object through scene loads, since it is created before the world is
        // started.
        SceneObject.DontDestroyOnLoad(core);
        core.AddComponent<TarnCore>().InstallManagers(null, null, _ads, null, null);
        _world.Start();
    }

    public void Dispose() => _world.Dispose();

    Template Crate => _world.Runtime.Assets.Load<Template>("Progression/RewardCrate")!;
    Template Pile(string kind) => _world.Runtime.Assets.Load<Template>($"Progression/{kind}Pile")!;

    /// <summary>
    /// With no position given, the building stands on the player, who is then inside its 4 x 2 x 4
    /// trigger zone. Pass a distant position to keep the popup out of play.
    /// </summary>
    RewardedBuilding Building(int unlockAt = 0, Vector3? at = null)
    {
        var root = new SceneObject(_world.Runtime, "Gift House");
        root.Transform.Position = at ?? _world.PlayerPosition;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4, 2, 4);
        var drop = new SceneObject(_world.Runtime, "Drop");
        drop.Transform.SetParent(root.Transform, false);
        // Crates start 12 units above the building and 3 to its side, so they need several frames
        // to land.
        drop.Transform.LocalPosition = new Vector3(0, 12, 3);
        var popup = new SceneObject(_world.Runtime, "Popup");
        var button = new SceneObject(_world.Runtime, "Watch").AddComponent<Button>();
        button.Transform.SetParent(popup.Transform, false);
        var building = root.AddComponent<RewardedBuilding>();
        building.parachuteLocation = drop.Transform;
        building.parachuteTemplate = Crate;
        building.rewardPopup = popup;
        building.rewardedButton = button;
        building.UnlockAt = unlockAt;
        building.RewardTemplates = new List<Template?> { Pile("White"), Pile("Diamond") };
        _world.Step(2);
        return building;
    }

    [Fact]
    public void Two_watched_videos_drop_two_crates_that_land_as_loose_rewards()
    {
        var building = Building();
        Assert.True(building.rewardPopup!.ActiveSelf);
        // The scene may already hold loose items, so only the growth over this count matters.
        int loose = LooseItems();

        building.OnRewardedButtonClicked();
        building.OnRewardedButtonClicked();
        Assert.Equal(new[] { "RewardedBuilding", "RewardedBuilding" }, _ads.Requests.Select(r => r.Placement));
        // Both requests were made before either was answered, and each success creates its own
        // crate at once, without a frame being stepped.
        _ads.Requests[0].Callback!(true);
        _ads.Requests[1].Callback!(true);
        Assert.Equal(2, _world.Runtime.FindObjectsOfType<RewardPack>().Count);

        _world.StepSeconds(5);

        Assert.Empty(_world.Runtime.FindObjectsOfType<RewardPack>());
        Assert.True(LooseItems() > loose);
        Assert.Equal(2, _world.Game.Logs.Entries.Count(e => e.Message.StartsWith("[REWARDED] A crate opened")));
    }

    [Fact]
    public void A_failed_or_unavailable_video_gives_nothing()
    {
        var building = Building();
        building.OnRewardedButtonClicked();
        _ads.Requests[0].Callback!(false);

        _ads.SetAvailable(false);
        Assert.False(building.rewardedButton!.Interactable);
        // Called directly, past the disabled button, so the request count staying at one shows
        // that the method itself checks availability.
        building.StartRewardedVideo();

        Assert.Single(_ads.Requests);
        Assert.Empty(_world.Runtime.FindObjectsOfType<RewardPack>());
        _ads.SetAvailable(true);
        Assert.True(building.rewardedButton.Interactable);
    }

    [Fact]
    public void A_reward_that_arrives_after_the_building_is_gone_is_ignored_and_its_handler_is_off_the_ad_manager()
    {
        var building = Building();
        building.OnRewardedButtonClicked();
        // Confirms the subscription exists, so that the later count of 0 proves it was removed.
        Assert.Equal(1, _ads.Handlers);

        // The callback is invoked only after a step has completed the destruction, as when a video
        // outlives its building.
        SceneObject.Destroy(building.SceneObject);
        _world.Step();
        _ads.Requests[0].Callback!(true);

        Assert.Equal(0, _ads.Handlers);
        Assert.Empty(_world.Runtime.FindObjectsOfType<RewardPack>());
    }

    [Fact]
    public void The_building_hides_until_its_step_and_shows_from_it()
    {
        var building = Building(unlockAt: 1, at: new Vector3(40, 0, 40));
        Assert.False(building.SceneObject.ActiveSelf);

        _world.Game.Manager.Progress();

        Assert.True(building.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// A resource counts as loose when its transform has no parent, which leaves out items held
    /// under another object.
    /// </summary>
    int LooseItems() => _world.Runtime.FindObjectsOfType<Stackyard.Game.Resources.Resource>().Count(r => r.Transform.Parent == null);
}
