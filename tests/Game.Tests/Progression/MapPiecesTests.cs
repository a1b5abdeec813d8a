/*
 * Instantiates the map's barrier and gift house templates in a running game and operates them
 * through their own buttons. Start builds the world with chosen money, level and progression and
 * brings over one preference, the barrier's unlock flag, so that calling it again acts as a
 * restart. Place then puts a template into the current world and lets it set itself up. The
 * barrier test checks payment, navigation and lasting removal; the gift house test plays the
 * advertisement's answer itself through the recorded callback.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Navigation;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Characters;
using Tarn.Core;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Progression;

/// <summary>The map's own barrier and gift house, made from their templates and used the way a player does.</summary>
public sealed class MapPiecesTests : IDisposable
{
    /// <summary>
    /// Keeps the worlds replaced by a restart as well, so that Dispose reaches them all.
    /// </summary>
    readonly List<CharacterWorld> _worlds = new();
    CharacterWorld _world = null!;

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    /// <summary>A game on the preference store of the last one (a restart), with walkable ground round the player.</summary>
    // The map's steps of the east barrier and the gift house behind it.
    const int BarrierStep = 11, GiftStep = 12;

    void Start(int money, int level = 0, int progression = BarrierStep)
    {
        // Read before _world is replaced, as the flag lives in the old world's preferences. On a
        // first Start there is no world yet and the value is 0.
        var stored = _worlds.Count > 0 ? _world.Runtime.Prefs.GetInt("Sector_1_Unlock_0", 0) : 0;
        _world = new CharacterWorld();
        _worlds.Add(_world);
        _world.Game.WithServices();
        // Written only when set, so a game that never unlocked the sector starts without the key.
        if (stored != 0) _world.Runtime.Prefs.SetInt("Sector_1_Unlock_0", stored);
        _world.Game.Stored("resource_data", $$"""{"money":{{money}},"black":0,"white":0,"diamond":0}""");
        _world.Game.Stored("progressionData", $$"""{"progression":{{progression}}}""");
        _world.Game.Stored("levelData", $$"""{"level":{{level}}}""");
        // Gives the navigation 60 by 60 units of ground. The barrier test needs it, because a spot
        // has to be walkable once the rocks are gone for the blocked result to mean anything.
        _world.Start(extra: _ => new SceneObject("Walkable").AddComponent<NavigationArea>().size = new Vector3(60, 0, 60));
        _world.Step(2);
    }

    T Place<T>(string template, Vector3 at) where T : Component
    {
        // Fails at once if the template is missing or lacks the component. The three frames that
        // follow let the piece react to the saved state, which for an opened barrier means
        // removing itself.
        var made = _world.Runtime.Assets.Load<Template>(template)!.Instantiate<T>(at, Quaternion.Identity)!;
        _world.Step(3);
        return made;
    }

    [Fact]
    public void The_barrier_is_blown_up_with_its_own_button_opens_the_ground_behind_it_and_stays_gone_in_this_level_only()
    {
        // Enough for the barrier's cost, which the interactable button below confirms.
        Start(money: 300);
        var rocksAt = _world.PlayerPosition + new Vector3(5, 0, 0);   // the player stands on its west side
        var barrier = Place<SectorUnlock>("Map/Barrier", rocksAt);
        var navigation = _world.Runtime.Navigation;
        Assert.False(navigation.IsWalkable(rocksAt));
        Assert.True(barrier.unlock!.ActiveSelf);
        Assert.True(barrier.detonationUI!.ActiveInHierarchy);
        Assert.True(barrier.detonationButton!.Interactable);

        Assert.True(_world.Runtime.Ui.Click(barrier.detonationButton));
        _world.Step(2);

        Assert.True(barrier.SceneObject.IsDestroyed);
        Assert.Equal(1, _world.Runtime.Prefs.GetInt("Sector_1_Unlock_0", 0));
        // The cost is read from the barrier and not written out, so a change of price in the
        // template does not break the test.
        Assert.Equal((300 - barrier.cost, BarrierStep + 1), (_world.Game.Manager.TotalMoney, _world.Game.Manager.Progression));
        Assert.True(navigation.IsWalkable(rocksAt));
        // The barrier's object is already destroyed here, so the explosion has to play on an
        // object that outlives it.
        Assert.Contains(_world.Runtime.FindObjectsOfType<Stackyard.Engine.Rendering.ParticleEffect>(), e => e.IsPlaying);

        // No money this time: the barrier can only be gone because of the stored flag, not through
        // a second purchase.
        Start(money: 0);
        Assert.True(Place<SectorUnlock>("Map/Barrier", rocksAt).SceneObject.IsDestroyed);
        // The flag is carried over once more, yet at level 1 the barrier stands and blocks the
        // ground again, with a button that cannot be afforded.
        Start(money: 0, level: 1);
        var next = Place<SectorUnlock>("Map/Barrier", rocksAt);
        Assert.False(next.SceneObject.IsDestroyed);
        Assert.False(next.detonationButton!.Interactable);
        Assert.False(_world.Runtime.Navigation.IsWalkable(rocksAt));
    }

    [Fact]
    public void The_gift_house_asks_for_its_video_when_its_lid_has_popped_and_the_crate_lands_as_a_loose_pile()
    {
        Start(money: 0, progression: GiftStep);
        var house = Place<RewardedBuilding>("Map/GiftHouse", _world.PlayerPosition + new Vector3(5, 0, 0));
        Assert.True(house.rewardPopup!.ActiveInHierarchy);
        // Loose items may already lie about, so they are counted first and only the increase is
        // judged.
        int loose = _world.Runtime.FindObjectsOfType<Resource>().Count(r => r.loose && !r.IsPicked);

        var ads = (Stackyard.Game.Tests.Support.RecordingAdManager)TarnCore.AdManager;
        // Availability is reported before the click, so that the offer can be accepted.
        ads.ReportAvailability(true);
        Assert.True(_world.Runtime.Ui.Click(house.rewardedButton));
        Assert.False(house.rewardPopup.ActiveSelf);
        Assert.Empty(ads.Rewarded);   // the acceptance animation plays first
        _world.StepSeconds(1f);
        var (placement, callback) = Assert.Single(ads.Rewarded);
        Assert.Equal(RewardedBuilding.PLACEMENT_ID, placement);

        // The recording manager only stores the callback, so the test answers in place of the
        // video; true grants the reward.
        callback!(true);
        // Leaves time for the crate to land and open before the pile is counted.
        _world.StepSeconds(4f);
        Assert.True(_world.Game.Logs.Contains("[REWARDED] A crate opened"));
        Assert.True(_world.Runtime.FindObjectsOfType<Resource>().Count(r => r.loose && !r.IsPicked) >= loose + 5);
    }
}
