/*
 * Exercises a character upgrader end to end: items flow from the player into its stack, the paid
 * research is recorded and applied, and the next one is offered. A test calls Start first, which
 * builds a new world and seeds its saved entries, then Lab, which assembles an upgrader from that
 * world's runtime and resource kinds. A second Start plays a restart, because it copies the
 * upgrader's stored entry from the world before. Time passes only when the test steps the world,
 * so the assertions describe the state after a chosen number of frames or seconds.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Characters;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.Progression;

public sealed class CharacterUpgraderTests : IDisposable
{
    /// <summary>
    /// Holds each world a test has started, not just the current one, so that Dispose also reaches
    /// those left behind by a restart.
    /// </summary>
    readonly List<CharacterWorld> _worlds = new();
    /// <summary>
    /// Null until the first Start; the properties and helpers below read it, so none of them can be
    /// used before that.
    /// </summary>
    CharacterWorld _world = null!;

    public void Dispose()
    {
        foreach (var world in _worlds) world.Dispose();
    }

    /// <summary>
    /// Looked up through the current world on each use, so after a second Start they give the new
    /// game's manager and kinds. A local taken before a restart would still point into the old
    /// world.
    /// </summary>
    GameManager Manager => _world.Game.Manager;
    ResourceConfig Black => _world.Game.Black;
    ResourceConfig White => _world.Game.White;

    /// <summary>A fresh game on the records of the last one (or on <paramref name="record"/>), the player carrying what is given.</summary>
    void Start(int black = 0, int white = 0, string? record = null, int progression = 0)
    {
        // Must be read before _world is replaced below. An explicit record wins; otherwise the
        // previous world's text is used, and on a first Start without a record it stays null and
        // no upgrader entry is seeded.
        string? upgrader = record ?? (_worlds.Count > 0 ? _world.Game.StoredText(CharacterUpgraderData.Key) : null);
        _world = new CharacterWorld();
        _worlds.Add(_world);
        _world.Game.WithServices();
        if (upgrader != null) _world.Game.Stored(CharacterUpgraderData.Key, upgrader);
        // Only the upgrader entry survives from one Start to the next. What the player carries and
        // the progression are written from the arguments, so a restart falls back to progression 0
        // unless the test passes one. The seeding comes before the world starts, so that the game
        // loads it.
        _world.Game.Stored(ResourceData.Key, $$"""{"money":0,"black":{{black}},"white":{{white}},"diamond":0}""");
        _world.Game.Stored(ProgressionData.Key, $$"""{"progression":{{progression}}}""");
        _world.Start();
        _world.Step(2);
    }

    /// <summary>
    /// The icon name is derived from the id, so "monowheel" gives "icon_monowheel", the sprite name
    /// the billboard assertions look for.
    /// </summary>
    static ResearchEntry Research(string id, int unlockAt, params (ResourceConfig Kind, int Amount)[] cost) => new()
    {
        upgradeIdentifier = id,
        upgradeIcon = "icon_" + id,
        unlockAtProgression = unlockAt,
        cost = cost.Select(c => new ResourceEntry(c.Kind, c.Amount)).ToList(),
    };

    /// <summary>The two researches used below, made for the current world's kinds.</summary>
    ResearchEntry[] RideThenGun(int gunAt = 1) => new[]
    {
        Research("monowheel", 0, (Black, 4), (White, 2)),
        Research("shotgun", gunAt, (Black, 2)),
    };

    /// <summary>An upgrader standing round the player (or far off), with billboard, tags, stack and input door.</summary>
    CharacterUpgrader Lab(ResearchEntry[] researches, bool aroundPlayer = true, int capacity = 12, string name = "Lab")
    {
        var root = new SceneObject(_world.Runtime, name);
        // The far place lies 40 units out on both axes, so the upgrader can restore and show its
        // state without the player delivering anything.
        root.Transform.Position = aroundPlayer ? _world.PlayerPosition : new Vector3(40, 0, 40);
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(4, 2, 4);
        var stackRoot = new SceneObject(_world.Runtime, "Stack");
        stackRoot.Transform.SetParent(root.Transform, false);
        var stack = root.AddComponent<ResourceInventorySystem>();
        stack.resourceContainer = stackRoot.Transform;
        stack.inventorySize = new Int3(2, 1, 2);
        // The default of 12 holds either research of RideThenGun, whose larger cost is 4 + 2 = 6
        // items; a test that wants the stack to grow passes less.
        stack.Capacity = capacity;
        var board = new SceneObject(_world.Runtime, "Billboard");
        board.Transform.SetParent(root.Transform, false);
        // Set off sideways from the root, so that a camera action aimed at the billboard can be
        // told from one aimed at the upgrader itself.
        board.Transform.LocalPosition = new Vector3(1, 4, 2);
        var icon = new SceneObject(_world.Runtime, "Icon").AddComponent<Image>();
        icon.Transform.SetParent(board.Transform, false);
        var prices = new SceneObject(_world.Runtime, "Prices");
        prices.Transform.SetParent(board.Transform, false);
        var door = new SceneObject(_world.Runtime, "Door").AddComponent<Animator>();
        door.Transform.SetParent(root.Transform, false);

        var lab = root.AddComponent<CharacterUpgrader>();
        lab.constructionSiteID = "site_lab";
        lab.AllResearches = researches.Cast<ResearchEntry?>().ToList();
        lab.Inventory = stack;
        lab.BillboardCanvas = board;
        lab.IconImage = icon;
        lab.PriceContainer = prices.Transform;
        lab.PriceTagTemplate = _world.Runtime.Assets.Load<Template>("Map/PriceTag");
        lab.InputDoor = door;
        // The fields are all filled before these frames run, and the upgrader has had two frames
        // to set itself up by the time a test receives it.
        _world.Step(2);
        return lab;
    }

    static (string Icon, string Amount) Tag(CharacterUpgrader lab, ResourceConfig kind)
    {
        var tag = lab.priceTagCache[kind];
        return (tag.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite, tag.GetComponentInChildren<Text>()!.Content);
    }

    /// <summary>The player steps out of the zone and in again.</summary>
    void Reenter(CharacterUpgrader lab)
    {
        // Moves the zone and leaves the player standing. A shift of 30 units clears a zone 4 units
        // wide, and the frames after each move let the exit and then the entry be noticed.
        var at = lab.Transform.Position;
        lab.Transform.Position = at + new Vector3(30, 0, 0);
        _world.Step(3);
        lab.Transform.Position = at;
        _world.Step(3);
    }

    string Stored => _world.Game.StoredText(CharacterUpgraderData.Key);

    [Fact]
    public void A_restart_mid_research_shows_tags_that_count_the_restored_items_and_keeps_them()
    {
        // Three black against a cost of four black and two white: everything carried goes in, yet
        // the research stays open.
        Start(black: 3);
        var lab = Lab(RideThenGun());
        _world.StepSeconds(1f);
        Assert.Equal("""{"completedUpgrades":[],"inventory":["Black","Black","Black"]}""", Stored);
        Assert.True(lab.InputDoor!.GetBool(CharacterUpgrader.DoorParameter));
        _world.StepSeconds(1.2f);
        Assert.False(lab.InputDoor.GetBool(CharacterUpgrader.DoorParameter));   // shut a second after the last item

        // The restart: the stored entry with three black is copied over, and the player now
        // carries exactly the rest, one black and two white.
        Start(black: 1, white: 2);
        lab = Lab(RideThenGun(), aroundPlayer: false);
        _world.StepSeconds(1f);
        Assert.Equal(3, lab.Inventory!.GetAmount(Black));
        // The tag shows the cost less what the stack holds: 4 - 3 = 1 black, while white is
        // untouched at 2 - 0 = 2.
        Assert.Equal(("icon_black", "1"), Tag(lab, Black));
        Assert.Equal(("icon_white", "2"), Tag(lab, White));
        Assert.Equal("icon_monowheel", lab.IconImage!.Sprite);
        // Restoring leaves the entry as it was; the items are neither dropped from it nor added a
        // second time.
        Assert.Equal("""{"completedUpgrades":[],"inventory":["Black","Black","Black"]}""", Stored);

        lab.Transform.Position = _world.PlayerPosition;   // walk in with the rest
        _world.StepSeconds(1f);
        // The items are used up on completion, so the recorded inventory empties as the id moves
        // into the completed list.
        Assert.Equal("""{"completedUpgrades":["monowheel"],"inventory":[]}""", Stored);
        Assert.Equal(0, lab.Inventory.Count);
    }

    [Fact]
    public void Completing_records_the_research_applies_it_to_the_player_advances_and_asks_for_an_interstitial()
    {
        // Exactly the monowheel's cost, so nothing is left over that could pay for the shotgun.
        Start(black: 4, white: 2);
        var lab = Lab(RideThenGun());
        _world.StepSeconds(1.5f);

        Assert.Equal(1, Manager.Progression);
        Assert.Equal(0, _world.Player.MonowheelLevel);
        Assert.Equal(new[] { "monowheel" }, Manager.dataManager.characterUpgraderData.Value.completedUpgrades);
        Assert.Contains(("AfterUpgrade", false), _world.Game.Ads.Interstitials);
        Assert.Equal("shotgun", lab.Offered?.upgradeIdentifier);   // offered at once: its step is the new one
        Assert.True(_world.Game.Logs.Contains("Research 'monowheel' completed"));
    }

    [Fact]
    public void Rides_and_weapons_from_completed_researches_apply_after_a_restart_and_are_not_offered_again()
    {
        // Six black pay for both researches, 4 + 2, and the two white go to the first.
        Start(black: 6, white: 2);
        var first = Lab(RideThenGun());
        _world.StepSeconds(1.5f);
        Reenter(first);   // a completion ends the delivery; the next research takes a new entry
        _world.StepSeconds(1f);
        Assert.Equal(2, Manager.Progression);

        // The completed ids come over with the stored entry, but the progression has to be given
        // again because Start writes it afresh. The player carries nothing, so the ride and weapon
        // can only come from the record.
        Start(progression: 2);
        var lab = Lab(RideThenGun());
        _world.Step();
        Assert.Equal((0, 0), (_world.Player.MonowheelLevel, _world.Player.WeaponLevel));
        Assert.Equal("shotgun", _world.Player.GetComponent<Stackyard.Game.Characters.CharacterAttackSystem>()!.ActiveWeapon?.Config?.weaponID);
        Assert.False(lab.HasMoreResearch());
        Assert.False(lab.BillboardCanvas!.ActiveSelf);
        _world.StepSeconds(1f);   // standing in the zone with nothing left to research does nothing
        Assert.Equal(2, Manager.Progression);
    }

    [Fact]
    public void A_research_not_yet_unlocked_hides_the_billboard_and_its_step_shows_it_and_zooms_to_it()
    {
        Start(black: 6, white: 2);
        // Completing the monowheel raises the progression to 1, one short of the shotgun's step,
        // while the player still holds the two black it costs.
        var lab = Lab(RideThenGun(gunAt: 2));
        _world.StepSeconds(1.5f);
        Assert.Equal(1, Manager.Progression);
        Assert.False(lab.BillboardCanvas!.ActiveSelf);
        Assert.Equal(0, lab.Inventory!.Count);   // the next research waits for its step; nothing goes in

        // Counted beforehand, because the queue may already hold actions; only the one added by
        // the next step matters.
        int queued = Manager.cameraActionQueue.Count;
        // Raises the progression from 1 to 2 by hand, which is the step the shotgun waits for.
        Manager.Progress();
        Assert.True(lab.BillboardCanvas.ActiveSelf);
        var zoom = Manager.cameraActionQueue.Last();
        Assert.Equal(queued + 1, Manager.cameraActionQueue.Count);
        Assert.Equal(ActionType.Zoom, zoom.actionType);
        // The zoom aims at the ground below the billboard: X and Z are kept and the height of 4 is
        // replaced by 0.
        var board = lab.BillboardCanvas.Transform.Position;
        Assert.Equal(new Vector3(board.X, 0, board.Z), zoom.pos);

        // The delivery ended with the first completion, so a new entry is needed before the two
        // black left over pay for the shotgun and take the progression from 2 to 3.
        Reenter(lab);
        _world.StepSeconds(1f);
        Assert.Equal(3, Manager.Progression);
    }

    [Fact]
    public void A_cost_larger_than_the_stack_grows_it_and_tags_never_show_below_zero()
    {
        // Three white are saved against a cost of two, so a plain subtraction would give -1 for
        // the white tag.
        Start(record: """{"completedUpgrades":[],"inventory":["White","White","White"]}""");
        // The cost is 10 + 2 = 12 items against a capacity of 4, so the stack has to grow to 12
        // for the research to be payable at all.
        var lab = Lab(new[] { Research("segway", 0, (Black, 10), (White, 2)) }, aroundPlayer: false, capacity: 4);

        Assert.Equal(12, lab.Inventory!.Capacity);
        Assert.True(_world.Game.Logs.Contains("the stack grows to 12"));
        Assert.Equal(3, lab.Inventory.GetAmount(White));
        Assert.Equal(("icon_white", "0"), Tag(lab, White));
        Assert.Equal(("icon_black", "10"), Tag(lab, Black));
    }

    [Fact]
    public void A_second_upgrader_is_a_configuration_error_and_offers_nothing()
    {
        // The player carries the full cost and stands in the second upgrader's zone, so a lack of
        // items or of contact cannot explain why nothing is delivered.
        Start(black: 4, white: 2);
        var first = Lab(RideThenGun(), aroundPlayer: false);
        // Lab steps the world before it returns, so the first upgrader is already set up when this
        // one appears, and it is the later one that is refused.
        var second = Lab(RideThenGun(), name: "Lab2");
        _world.StepSeconds(1.5f);

        Assert.True(first.IsWorking);
        Assert.False(second.IsWorking);
        Assert.False(second.BillboardCanvas!.ActiveSelf);
        Assert.Equal(0, second.Inventory!.Count);
        Assert.Equal(0, Manager.Progression);
        Assert.True(_world.Game.Logs.Contains("both keep the saved entry 'inventory'"));
    }
}
