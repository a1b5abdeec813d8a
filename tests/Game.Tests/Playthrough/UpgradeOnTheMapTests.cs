using System.Numerics;
using System.Text.Json;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>A level bought on the real map, the way a player buys it, and what a restart makes of it.</summary>
public sealed class UpgradeOnTheMapTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-upgrade-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Walking_into_the_black_factorys_zone_and_pressing_upgrade_saves_level_two_and_a_bigger_stack()
    {
        // The factory stands (its site is finished) and the player has the money for its next level.
        var strings = new Dictionary<string, string>
        {
            ["progressionData"] = "{\"progression\":1}",
            ["construction_site_data"] = "{\"states\":[{\"siteID\":\"site_blackFactory\",\"isConstructed\":true,\"resources\":[]}]}",
            ["resource_data"] = "{\"money\":150,\"black\":0,\"white\":0,\"diamond\":0}",
        };
        // No interstitials: one loaded in time for "AfterUpgrade" (loads take real time) would cover the close button.
        var ints = new Dictionary<string, int> { ["tarn-no-ads"] = 1 };
        File.WriteAllText(Path.Combine(_dir.FullName, "prefs.json"), JsonSerializer.Serialize(new { @int = ints, @float = new { }, @string = strings }));
        int capacityBefore;

        using (var game = new PlaythroughGame(_dir.FullName))
        {
            var zone = FactoryZone(game);
            capacityBefore = FactoryStack(game).Capacity;
            WalkInto(game, zone.Transform.Position);
            var opener = game.Runtime.FindObjectOfType<PopupOpener>()!;
            Assert.True(opener.IsVisible(), "The upgrade button did not show in the factory's zone.");

            Assert.True(game.Runtime.Ui.Click(opener.GetComponentInChildren<Button>(includeInactive: true)));
            var popup = zone.Popup!.GetComponent<CapacityUpgradePopup>()!;
            Assert.True(popup.IsActiveAndEnabled);
            Assert.Equal(0f, game.Runtime.Time.TimeScale);
            Assert.True(game.Runtime.Ui.Click(popup.upgradeButton));
            Assert.True(game.Runtime.Ui.Click(zone.Popup!.GetComponent<Popup>()!.closeButton));

            Assert.Equal(1f, game.Runtime.Time.TimeScale);
            Assert.Equal(50, game.Manager.TotalMoney);
            Assert.Contains("{\"siteID\":\"site_blackFactory\",\"level\":2}", game.Runtime.Prefs.GetString("building_data"));
        }

        using (var game = new PlaythroughGame(_dir.FullName))
        {
            Assert.Equal(2, FactoryZone(game).building!.level);
            Assert.Equal(capacityBefore + 1, FactoryStack(game).Capacity);
        }
    }

    static UITrigger FactoryZone(PlaythroughGame game) =>
        game.Runtime.FindObjectsOfType<UITrigger>().Single(z => z.building?.constructionSiteID == "site_blackFactory");

    static Stackyard.Game.Resources.ResourceInventorySystem FactoryStack(PlaythroughGame game) =>
        FactoryZone(game).allInventories[0];

    /// <summary>Pushes the stick towards the point until the player stands on it (the camera looks north).</summary>
    static void WalkInto(PlaythroughGame game, Vector3 point)
    {
        var player = game.Player.Transform;
        bool arrived = game.StepUntil(() =>
        {
            var to = new Vector2(point.X - player.Position.X, point.Z - player.Position.Z);
            if (to.Length() <= 0.3f) return true;
            game.Stick.SetOverride(Vector2.Normalize(to));
            return false;
        }, 60 * 30);
        game.Stick.ClearOverride();
        game.Step(3);
        Assert.True(arrived, $"The player did not reach {point}; it stands at {player.Position}.");
    }
}
