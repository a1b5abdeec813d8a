/*
 * Checks the shipped site and player templates together, where other tests build their sites in
 * code. SiteWorld is started without any described sites, so it supplies only the game scene, its
 * services and its own player. Each test instantiates the site template and steps a frame so that
 * it sets itself up before its tags are read or items are delivered.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Progression;

public sealed class SiteContentTests : IDisposable
{
    readonly SiteWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_site_template_shows_its_name_and_tags_facing_the_camera_and_raises_a_depot()
    {
        _world.Start();
        var template = _world.Runtime.Assets.Load<Template>("Sites/ConstructionSite")!;
        var site = template.Instantiate<ContructionSite>(new Vector3(6f, 0f, 6f), Quaternion.Identity)!;
        // Set before the first step, because the finished depot has to carry this id as its
        // constructionSiteID.
        site.siteID = "cs_depot";
        _world.Host.Step();

        var canvas = site.GetComponentInChildren<Canvas>()!;
        Assert.Equal((CanvasRenderMode.World, true), (canvas.renderMode, canvas.faceCamera));
        Assert.Equal("Depot", site.buildingName!.Content);
        var prices = site.priceContainer!;
        var tags = Enumerable.Range(0, prices.ChildCount).Select(prices.GetChild).ToList();
        Assert.Equal(2, tags.Count);
        Assert.Equal(("icon_black", "10"), SiteWorld.Tag(site, _world.Black));
        Assert.Equal(("icon_white", "5"), SiteWorld.Tag(site, _world.White));

        // The 5 white and 10 black items are exactly what the tags ask for, and all 15 fit the
        // player's capacity of 30.
        _world.Carry(SiteWorld.Many(_world.White, 5));
        _world.Carry(SiteWorld.Many(_world.Black, 10));
        _world.MovePlayer(site.Transform.Position);
        // Delivery takes many frames, and 600 of them allow 12 s at 0.02 s each.
        _world.Host.StepUntil(() => site.Constructed, maxFrames: 600);

        var depot = Assert.Single(_world.Runtime.FindObjectsOfType<Building>());
        Assert.Equal(("Depot", "cs_depot", 1), (depot.Name, depot.constructionSiteID, depot.level));
        Assert.Equal(new Vector3(6f, 0f, 6f), depot.Transform.Position);
        Assert.Equal(100, depot.UpgradePrice);
        Assert.Equal("Depot", depot.config?.buildingName);
    }

    [Fact]
    public void The_game_s_own_player_delivers_to_the_site_template()
    {
        _world.Start();
        var site = _world.Runtime.Assets.Load<Template>("Sites/ConstructionSite")!
            .Instantiate<ContructionSite>(new Vector3(6f, 0f, 6f), Quaternion.Identity)!;
        // This player starts well away from the site, so nothing is delivered while it is being
        // loaded. SiteWorld's own player stays at PlayerAway and carries nothing.
        var player = _world.Runtime.Assets.Load<Template>("Characters/Player")!
            .Instantiate<ResourceInventorySystem>(new Vector3(-10f, 0f, -10f), Quaternion.Identity)!;
        _world.Host.Step();
        foreach (var kind in SiteWorld.Many(_world.Black, 4))
        {
            var item = new SceneObject(_world.Runtime, "Black").AddComponent<Resource>();
            item.Config = kind;
            Assert.True(player.AddToInventory(item, immediate: true));
        }

        player.GetComponent<PlayerMovementSystem>()!.WarpTo(site.Transform.Position);
        // One second is 50 frames, enough for all four items to arrive. The tag shows what is
        // still missing: 10 - 4 = 6.
        _world.Host.StepSeconds(1f);

        Assert.Equal(4, site.Inventory!.GetAmount(_world.Black));
        Assert.Equal(("icon_black", "6"), SiteWorld.Tag(site, _world.Black));
    }
}
