/*
 * Tests the relocator's loop, which about every tenth of a second moves one item between its own
 * stack and each registered carrier, in the direction set by InteractionType. Carriers come in
 * through InteractionPoint, which checks who may enter and then registers their stack with the
 * relocator; wagons are registered directly. The tests call the zone's enter and leave methods
 * themselves, without physics, and then step the host's clock. Most of the numbers rest on that
 * tick and on the quarter-second grace before a newcomer starts to lose items.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Platform;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;
using static Stackyard.Game.Resources.ResourceRelocator;
using Stackyard.Game.Rails;

namespace Stackyard.Game.Tests.Resources;

public sealed class RelocatorTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A building stack with a relocator and its zone; the loop starts when this returns.</summary>
    (ResourceRelocator Relocator, InteractionPoint Zone, ResourceInventorySystem Building) Zone(
        InteractionTypeEnum type, ResourceConfig kind, int capacity = 20)
    {
        var building = _world.Stack("Building", new Int3(1, 1, 1), capacity);
        var zoneObject = new SceneObject(_world.Runtime, "Zone");
        var relocator = zoneObject.AddComponent<ResourceRelocator>();
        relocator.Inventory = building;
        relocator.Resource = kind;
        relocator.InteractionType = type;
        var zone = zoneObject.AddComponent<InteractionPoint>();
        // The two are linked both ways: the zone needs the relocator to register carriers with,
        // and the relocator gets its zone as InteractionLocation. Tests that build a zone by hand
        // must set what they rely on.
        zone.Relocator = relocator;
        relocator.InteractionLocation = zone;
        return (relocator, zone, building);
    }

    /// <summary>
    /// Game time, not wall time, so the measured wait depends on the steps taken and not on how
    /// fast the machine runs.
    /// </summary>
    static float Now => Time.GameTime;

    [Fact]
    public void The_player_keeps_everything_for_a_quarter_second_then_loses_one_black_a_tick_from_the_top()
    {
        var (_, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black, capacity: 4);
        var player = _world.Player();
        _world.Step();
        // Five blacks and one white, with the white at index 1. The blacks sit at 0, 2, 3, 4 and
        // 5, so the topmost, carried[5], should leave first.
        var carried = _world.Fill(player, _world.Black, _world.White, _world.Black, _world.Black, _world.Black, _world.Black);

        zone.OnInteractorEntered(player.SceneObject);
        float entered = Now;
        // Stops at the step in which the first black leaves, so the time read next is the length
        // of the wait.
        _world.Host.StepUntil(() => player.GetAmount(_world.Black) < 5);

        Assert.True(Now - entered > ResourceRelocator.RegistrationGrace);
        Assert.Same(carried[5], building.GetAll().Single());

        var counts = new List<int>();
        for (int tick = 0; tick < 5; tick++)
        {
            // One black has already arrived, so the first reading is 2. The building takes 3 and 4
            // and then refuses, although the player still has a black.
            _world.Host.StepSeconds(0.1f);
            counts.Add(building.GetAmount(_world.Black));
        }

        Assert.Equal(new[] { 2, 3, 4, 4, 4 }, counts);   // the building fills up at four
        // The building lists items in order of arrival, which is the player's stack read from the
        // top down.
        Assert.Equal(new[] { carried[5], carried[4], carried[3], carried[2] }, building.GetAll());
        _world.Land();
        Assert.Equal(new[] { carried[0], carried[1] }, player.GetAll());   // the stack closed up
        // The white is second from the bottom, so its height is one step of the player's stack,
        // 0.25, compared to three decimals.
        Assert.Equal(0.25f, carried[1].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Walking_out_stops_the_transfers()
    {
        var (relocator, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        var player = _world.Player();
        _world.Step();
        _world.Fill(player, StackWorld.Many(_world.Black, 6));

        zone.OnInteractorEntered(player.SceneObject);
        _world.Host.StepUntil(() => building.GetAmount(_world.Black) == 3);
        zone.OnInteractorLeft(player.SceneObject);
        // Long enough for about ten ticks, so the three blacks left would all have gone if the
        // player were still registered.
        _world.Host.StepSeconds(1f);

        Assert.False(relocator.Has(player));
        Assert.Equal(3, player.GetAmount(_world.Black));
        Assert.Equal(3, building.GetAmount(_world.Black));
    }

    [Fact]
    public void Giving_to_a_full_player_moves_nothing_and_stays_silent()
    {
        var (_, zone, building) = Zone(InteractionTypeEnum.GiveResourcesToInteractors, _world.White);
        var player = _world.Player(capacity: 2);
        _world.Step();
        _world.Fill(building, StackWorld.Many(_world.White, 5));
        // Offering items to a full player straight from a stack plays the collect sound for each
        // offer. Silence here therefore means the relocator turns a full carrier away before any
        // item is offered.
        _world.Fill(player, _world.Black, _world.Black);

        zone.OnInteractorEntered(player.SceneObject);
        _world.Host.StepSeconds(1f);

        Assert.Equal(5, building.GetAmount(_world.White));
        Assert.Equal(0, _world.CountOneShots(SoundType.COLLECT));
    }

    [Fact]
    public void Giving_starts_at_the_first_tick_and_the_player_hears_each_item()
    {
        var (_, zone, building) = Zone(InteractionTypeEnum.GiveResourcesToInteractors, _world.White);
        var player = _world.Player(capacity: 3);
        _world.Step();
        _world.Fill(building, StackWorld.Many(_world.White, 5));

        zone.OnInteractorEntered(player.SceneObject);
        // Just over one tick. One item has already arrived, so the quarter-second grace does not
        // apply when the zone gives.
        _world.Host.StepSeconds(0.11f);
        Assert.Equal(1, player.GetAmount(_world.White));

        // The second would allow about ten more ticks, but the capacity of three ends it: three
        // items and three sounds, with two whites left in the building.
        _world.Host.StepSeconds(1f);
        Assert.Equal(3, player.GetAmount(_world.White));
        Assert.Equal(2, building.GetAmount(_world.White));
        Assert.Equal(3, _world.CountOneShots(SoundType.COLLECT));
    }

    [Fact]
    public void Several_carriers_each_lose_one_item_a_tick_in_the_order_they_entered()
    {
        var (relocator, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black, capacity: 30);
        var first = _world.Worker("First");
        var player = _world.Player();
        var second = _world.Worker("Second");
        _world.Step();
        var carriers = new[] { first, player, second };
        var items = carriers.Select(c => _world.Fill(c, StackWorld.Many(_world.Black, 4))).ToArray();
        // The workers need clearance for this zone before they enter; the player gets in without
        // it.
        first.GetComponent<InteractionPass>()!.AddClearance(zone);
        second.GetComponent<InteractionPass>()!.AddClearance(zone);

        foreach (var c in carriers) zone.OnInteractorEntered(c.SceneObject);
        // Stops at the first step in which anything arrives. Finding three items there, one from
        // each carrier in order of entry, shows that a tick serves the whole list and not one
        // carrier.
        _world.Host.StepUntil(() => building.GetAll().Count > 0);

        Assert.Equal(new[] { first, player, second }, relocator.InteractorInventories.Select(e => e.inventory));
        Assert.Equal(new[] { items[0][3], items[1][3], items[2][3] }, building.GetAll());
        // One more tick takes a second item from each carrier, 4 - 2 = 2.
        _world.Host.StepSeconds(0.1f);
        Assert.All(carriers, c => Assert.Equal(2, c.GetAmount(_world.Black)));
    }

    [Fact]
    public void A_worker_without_clearance_is_never_registered_and_its_leaving_is_harmless()
    {
        var (relocator, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        var worker = _world.Worker("Stranger");
        // An object with no stack at all must be ignored on entering and on leaving, just like the
        // worker without clearance.
        var bare = new SceneObject(_world.Runtime, "No stack");
        _world.Step();
        _world.Fill(worker, _world.Black, _world.Black);

        zone.OnInteractorEntered(worker.SceneObject);
        zone.OnInteractorEntered(bare);
        _world.Host.StepSeconds(1f);
        // Neither was registered, so leaving has nothing to remove and must not throw.
        zone.OnInteractorLeft(worker.SceneObject);
        zone.OnInteractorLeft(bare);

        Assert.Empty(relocator.InteractorInventories);
        Assert.Null(zone.GetAuthorizedInvetory(worker.SceneObject));
        Assert.Equal(2, worker.GetAmount(_world.Black));
        Assert.Empty(building.GetAll());
    }

    [Fact]
    public void Clearance_is_per_zone_and_held_once()
    {
        var (_, zone, _) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        var (_, otherZone, _) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.White);
        var pass = _world.Worker("Worker").GetComponent<InteractionPass>()!;

        // Clearance is a set and not a count: two adds keep one entry, and the single removal
        // below is enough to end it.
        pass.AddClearance(zone);
        pass.AddClearance(zone);
        Assert.Equal(new[] { zone }, pass.PointsWithClearance);
        Assert.True(pass.HasPassForPoint(zone));
        Assert.False(pass.HasPassForPoint(otherZone));

        pass.RemoveClearance(zone);
        // Removing a clearance that was not held does nothing.
        pass.RemoveClearance(otherZone);
        Assert.False(pass.HasPassForPoint(zone));
        Assert.Empty(pass.PointsWithClearance);
    }

    [Fact]
    public void The_player_driving_into_a_zone_is_dropped_at_the_next_tick()
    {
        var (relocator, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        var player = _world.Player();
        var controller = player.GetComponent<PlayerController>()!;
        var ride = new SceneObject(_world.Runtime, "Ride").AddComponent<Stackyard.Game.Characters.Vehicle>();
        _world.Step();
        _world.Fill(player, StackWorld.Many(_world.Black, 3));

        controller.vehicle = ride;
        // Entering still registers a player who is in a vehicle; the check that drops him belongs
        // to the tick. That tick falls inside the grace, so no item has moved by then.
        zone.OnInteractorEntered(player.SceneObject);
        Assert.True(relocator.Has(player));
        _world.Host.StepSeconds(0.11f);

        Assert.False(relocator.Has(player));
        _world.Host.StepSeconds(1f);
        Assert.Empty(building.GetAll());
    }

    [Fact]
    public void Registering_twice_keeps_one_entry_and_unregistering_removes_it()
    {
        var (relocator, _, _) = Zone(InteractionTypeEnum.GiveResourcesToInteractors, _world.White);
        var wagon = _world.Stack("Wagon", new Int3(1, 1, 1), 4);

        relocator.Register(wagon);
        relocator.Register(wagon);
        // A null stack is ignored, so the list still holds the single wagon.
        relocator.Register(null);

        Assert.Single(relocator.InteractorInventories);
        relocator.Unregister(wagon);
        Assert.False(relocator.Has(wagon));
    }

    [Fact]
    public void A_relocator_closed_to_the_player_still_serves_wagons_and_workers()
    {
        var (relocator, zone, _) = Zone(InteractionTypeEnum.GiveResourcesToInteractors, _world.White);
        relocator.CanPlayerInteract = false;
        var player = _world.Player();
        var worker = _world.Worker("Worker");
        worker.GetComponent<InteractionPass>()!.AddClearance(zone);
        var wagon = _world.Stack("Wagon", new Int3(1, 1, 1), 4);

        zone.OnInteractorEntered(player.SceneObject);
        // The player is refused on both ways in, through the zone and by a direct Register. The
        // wagon has no clearance and is still accepted, because that check belongs to the zone.
        relocator.Register(player);
        zone.OnInteractorEntered(worker.SceneObject);
        relocator.Register(wagon);

        Assert.Equal(new[] { worker, wagon }, relocator.InteractorInventories.Select(e => e.inventory));
    }

    [Fact]
    public void Disabling_drops_every_carrier_and_enabling_again_runs_one_loop()
    {
        var (relocator, zone, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black, capacity: 30);
        var player = _world.Player(capacity: 30);
        _world.Step();
        _world.Fill(player, StackWorld.Many(_world.Black, 20));
        zone.OnInteractorEntered(player.SceneObject);

        // Disabling clears the list, so the player has to enter again below. Switching off and on
        // by the object and then by the component gives two chances to leave an extra loop
        // running.
        relocator.SceneObject.SetActive(false);
        Assert.Empty(relocator.InteractorInventories);
        relocator.SceneObject.SetActive(true);
        relocator.Enabled = false;
        relocator.Enabled = true;
        zone.OnInteractorEntered(player.SceneObject);
        // Gets past the 0.25 second grace before counting. The next half second holds five ticks,
        // so one loop moves five items and two would move ten; twenty blacks and room for thirty
        // keep either limit out of the way.
        _world.Host.StepSeconds(0.3f);
        int before = building.GetAll().Count;
        _world.Host.StepSeconds(0.5f);

        Assert.Equal(5, building.GetAll().Count - before);   // one item a tick, not two
    }

    [Theory]
    [InlineData(true, false, "no stack")]
    [InlineData(false, true, "no resource kind")]
    public void A_relocator_missing_its_stack_or_kind_moves_nothing_and_says_why(bool dropStack, bool dropKind, string said)
    {
        var (relocator, zone, _) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        if (dropStack) relocator.Inventory = null;
        if (dropKind) relocator.Resource = null;
        var player = _world.Player();
        _world.Step();
        _world.Fill(player, StackWorld.Many(_world.Black, 3));

        zone.OnInteractorEntered(player.SceneObject);
        _world.Host.StepSeconds(1f);
        // Also covers the direct call, whose receiver is null. Unlike a stack's own
        // RelocateResource, which takes the item when there is no receiver, the relocator must
        // leave it with the player.
        relocator.RelocateResource(player, null);

        Assert.Equal(3, player.GetAmount(_world.Black));
        Assert.True(_world.Host.Logs.Contains(said, LogLevel.Warning));
    }

    [Fact]
    public void A_zone_without_a_relocator_ignores_carriers_and_says_so()
    {
        var zone = new SceneObject(_world.Runtime, "Loose zone").AddComponent<InteractionPoint>();
        var player = _world.Player();

        // Relocator is left null, so entering and leaving must both return without throwing and
        // leave a warning in the log.
        zone.OnInteractorEntered(player.SceneObject);
        zone.OnInteractorLeft(player.SceneObject);

        Assert.True(_world.Host.Logs.Contains("feeds no relocator", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_vibrating_stack_on_either_side_taps_once_per_transfer(bool buildingVibrates, bool playerVibrates)
    {
        var (relocator, _, building) = Zone(InteractionTypeEnum.GetResourcesFromInteractors, _world.Black);
        var player = _world.Player();
        building.vibrateOnChange = buildingVibrates;
        player.vibrateOnChange = playerVibrates;
        _world.Step();
        _world.Fill(player, StackWorld.Many(_world.Black, 2));

        // Direct calls need no registration and no tick, so the taps counted come from these three
        // calls. Two items make two taps if either stack vibrates, and none if neither does.
        relocator.RelocateResource(player, building);
        relocator.RelocateResource(player, building);
        relocator.RelocateResource(player, building);   // nothing left: no tap

        int expected = buildingVibrates || playerVibrates ? 2 : 0;
        Assert.Equal(expected, _world.Runtime.Haptics.Requests.Count(p => p == HapticPattern.Light));
    }

    [Fact]
    public void A_carrier_destroyed_inside_the_zone_is_forgotten()
    {
        var (relocator, _, _) = Zone(InteractionTypeEnum.GiveResourcesToInteractors, _world.White);
        var wagon = _world.Stack("Wagon", new Int3(1, 1, 1), 4);
        relocator.Register(wagon);

        // The wagon is destroyed without being unregistered, so the loop has to notice the dead
        // entry itself; 0.2 seconds gives it a tick to do so.
        SceneObject.Destroy(wagon.SceneObject);
        _world.Host.StepSeconds(0.2f);

        Assert.Empty(relocator.InteractorInventories);
    }
}
