/*
 * Checks barriers that cost money to blow up, advance progression and stay open for the level they
 * were opened on. Barrier() builds one in code, on the player unless told otherwise, and steps
 * twice so that it has read its saved state and noticed the player. Money, progression and level
 * live in the shared game manager and carry over between barriers within a test. Anything a
 * barrier reads while starting, such as the level, must be set before Barrier() is called.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Progression;
using Stackyard.Game.Tests.Characters;

namespace Stackyard.Game.Tests.Progression;

public sealed class SectorTests : IDisposable
{
    CharacterWorld _world = new CharacterWorld().Start();

    public void Dispose() => _world.Dispose();

    Stackyard.Game.Core.GameManager Manager => _world.Game.Manager;

    /// <summary>A barrier round the player's spot, with its marker, panel and button.</summary>
    SectorUnlock Barrier(int revealAt = 0, int cost = 50, string id = "east", Vector3? at = null)
    {
        var root = new SceneObject(_world.Runtime, "Barrier_" + id);
        root.Transform.Position = at ?? _world.PlayerPosition;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4, 2, 4);
        var rock = new SceneObject(_world.Runtime, "Rock");
        rock.Transform.SetParent(root.Transform, false);
        var marker = new SceneObject(_world.Runtime, "Unlock");
        marker.Transform.SetParent(root.Transform, false);
        var panel = new SceneObject(_world.Runtime, "DetonationUI");
        var button = new SceneObject(_world.Runtime, "Detonate").AddComponent<Button>();
        button.Transform.SetParent(panel.Transform, false);
        var sector = root.AddComponent<SectorUnlock>();
        sector.rocks.Add(rock);
        sector.unlock = marker;
        sector.revealAt = revealAt;
        sector.detonationUI = panel;
        sector.detonationButton = button;
        sector.cost = cost;
        sector.id = id;
        _world.Step(2);
        return sector;
    }

    /// <summary>
    /// The level is part of the saved key, as in Sector_east_Unlock_2, so it decides which barrier
    /// record is found.
    /// </summary>
    void SetLevel(int level) => Manager.dataManager.levelData.Value.level = level;

    [Fact]
    public void Paying_blows_the_barrier_up_advances_progression_and_remembers_it_for_this_level_only()
    {
        SetLevel(2);
        Manager.AddMoney(80);
        var sector = Barrier(cost: 50);
        Assert.True(sector.detonationUI!.ActiveSelf);   // the player stands in its zone
        // The object is kept because it is asked for IsDestroyed after the barrier has gone.
        var root = sector.SceneObject;

        sector.OnDetonateButtonClick();
        _world.Step();

        Assert.Equal((30, 1), (Manager.TotalMoney, Manager.Progression));
        Assert.True(root.IsDestroyed);
        Assert.Equal(1, _world.Runtime.Prefs.GetInt("Sector_east_Unlock_2", 0));

        // Barrier() steps twice, and in that time the new barrier finds the record of level 2 and
        // removes itself.
        var again = Barrier(cost: 50);                  // the next start of level 2
        Assert.True(again.SceneObject.IsDestroyed);
        SetLevel(3);
        var next = Barrier(cost: 50);                   // level 3 has its own barrier
        Assert.False(next.SceneObject.IsDestroyed);
        // Removing a remembered barrier charges nothing and adds no progression: 80 - 50 = 30 was
        // paid once only.
        Assert.Equal((30, 1), (Manager.TotalMoney, Manager.Progression));
    }

    [Fact]
    public void A_second_press_before_the_barrier_is_gone_pays_nothing()
    {
        // 200 would cover both presses, so a balance of 150 shows that the second was ignored and
        // not merely unaffordable.
        Manager.AddMoney(200);
        var sector = Barrier(cost: 50);

        sector.OnDetonateButtonClick();
        sector.OnDetonateButtonClick();
        _world.Step();

        Assert.Equal((150, 1), (Manager.TotalMoney, Manager.Progression));
    }

    [Fact]
    public void Without_the_money_nothing_happens_and_the_button_follows_the_money_at_once()
    {
        Manager.AddMoney(40);
        var sector = Barrier(cost: 50);
        Assert.False(sector.detonationButton!.Interactable);

        // The handler is called directly although the button is disabled, so it has to check the
        // money itself.
        sector.OnDetonateButtonClick();
        _world.Step();
        Assert.False(sector.SceneObject.IsDestroyed);
        Assert.Equal((40, 0), (Manager.TotalMoney, Manager.Progression));

        // 40 + 10 equals the cost of 50 exactly, which is enough, and taking 1 away leaves 49,
        // which is not. No frame is stepped in between, so the button reacts to the money change
        // itself.
        Manager.AddMoney(10);
        Assert.True(sector.detonationButton.Interactable);
        Assert.True(Manager.RemoveMoney(1));
        Assert.False(sector.detonationButton.Interactable);
    }

    [Fact]
    public void The_marker_shows_from_its_step_on_and_the_camera_visits_at_that_step_only()
    {
        var sector = Barrier(revealAt: 2, at: new Vector3(30, 0, 30));
        Assert.False(sector.unlock!.ActiveSelf);

        Manager.Progress();
        Assert.False(sector.unlock.ActiveSelf);
        // Counted after the first Progress and with no frames stepped, so the difference is what
        // the second Progress queues.
        int visitsBefore = Manager.cameraActionQueue.Count;
        Manager.Progress();
        Assert.True(sector.unlock.ActiveSelf);
        Assert.Equal(visitsBefore + 1, Manager.cameraActionQueue.Count);
    }

    [Fact]
    public void The_panel_shows_only_once_the_barrier_can_be_blown()
    {
        var sector = Barrier(revealAt: 1);
        Assert.False(sector.detonationUI!.ActiveSelf);   // the player stands there, but it is too early
    }
}
