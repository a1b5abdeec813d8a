/*
 * Runs the shop template from the game's content in a started game and checks its opening state
 * and one complete sale. Both tests start the world first, then place the shop, because the
 * template is loaded from the running game's assets. The sale goes through the deposit zone: black
 * items leave the player's stack, the shop turns them into bank notes, and the money total is read
 * once the notes are gone.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Shop;

/// <summary>The game's shop template, placed in the test game and fed through its own deposit zone.</summary>
public sealed class ShopTemplateTests : IDisposable
{
    readonly ShopWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Call it after the world has started. The step at the end gives the new shop a frame to set
    /// itself up before a test reads it.
    /// </summary>
    Stackyard.Game.Buildings.Shop PlaceShop()
    {
        var template = _world.Runtime.Assets.Load<Template>("Buildings/Shop")!;
        var shop = template.Instantiate<Stackyard.Game.Buildings.Shop>(new Vector3(0f, 0f, 10f), Quaternion.Identity)!;
        _world.Step();
        return shop;
    }

    [Fact]
    public void At_the_start_only_black_is_on_the_board_and_its_zone_is_the_only_one_open()
    {
        _world.Start();
        var shop = PlaceShop();
        _world.Step();

        Assert.True(shop.IsOpen);
        var zones = shop.PriceList.Select(e => (e.resource!.resourceName, e.depositPoint!.ActiveSelf));
        Assert.Equal(new[] { ("Black", true), ("White", false), ("Diamond", false) }, zones);
        // The container's child count is checked as well, so a leftover row for a locked resource
        // would fail the test even if the first row were right.
        var row = Assert.Single(shop.PriceListContainer!.Transform.GetChild(0).SceneObject.GetComponents<PriceEntryUI>());
        Assert.Equal(1, shop.PriceListContainer.Transform.ChildCount);
        Assert.Equal(("icon_black", "5"), (row.icon!.Sprite, row.amount!.Content));
    }

    [Fact]
    public void A_player_in_the_black_zone_sells_every_black_and_is_paid_as_the_notes_arrive()
    {
        _world.Start();
        var shop = PlaceShop();
        var player = new SceneObject(_world.Runtime, "Player");
        var stack = player.AddComponent<ResourceInventorySystem>();
        stack.Capacity = 10;
        stack.resourceContainer = player.Transform;
        player.AddComponent<PlayerController>();
        _world.Step();
        for (int i = 0; i < 4; i++)
            stack.AddToInventory(_world.Black.itemTemplate!.Instantiate<Resource>(Vector3.Zero, Quaternion.Identity), immediate: true);
        // One white item goes in with the four blacks to show that the zone picks by kind and does
        // not empty the whole stack.
        stack.AddToInventory(_world.White.itemTemplate!.Instantiate<Resource>(Vector3.Zero, Quaternion.Identity), immediate: true);

        var zone = shop.PriceList[0].depositPoint!.GetComponent<InteractionPoint>()!;
        // The zone is entered by a direct call, so the test does not depend on movement or
        // collision.
        zone.OnInteractorEntered(player);
        // Waits at most 300 frames, which is 5 seconds at 1/60 s a frame.
        Assert.True(_world.Game.Host.StepUntil(() => stack.GetAmount(_world.Black) == 0, 300));
        _world.Step(3);

        Assert.Equal(1, stack.GetAmount(_world.White));   // the black zone takes only black
        Assert.Empty(shop.ResourceInventory!.GetAll());
        Assert.True(shop.Animator!.IsPlaying("Buy"));
        _world.PayOut();
        // Four blacks at the listed price of 5 make 20, and the white adds nothing.
        Assert.Equal(20, _world.Money);
    }
}
