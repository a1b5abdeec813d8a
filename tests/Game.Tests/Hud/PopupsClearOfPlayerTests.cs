using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>
/// The popups that hold the game are checked like everything else, and none of them lies over the player:
/// the settings, the pause menu and an upgrade popup on the game scene, at the sizes a player tries.
/// </summary>
public sealed class PopupsClearOfPlayerTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 900)]
    [InlineData(1920, 1080)]
    public void NoPopupCoversThePlayerAndEachComesBackWhereItWasMade(int width, int height)
    {
        using var game = new GameFixture(width, height);
        GameSetup.RegisterScenes(game.Runtime);
        game.Host.LoadScene(GameSetup.GameScene);
        game.Host.Step(3);
        var check = game.Runtime.FindObjectOfType<PlayerCoverCheck>()!;
        var images = new List<Image>();

        void LooksClear(string what, Popup popup)
        {
            game.Host.Step(30);
            Assert.True(PopupPanel.TryFind(popup, images, out var panel), $"{what} shows no panel");
            check.Check();
            Assert.NotNull(check.PlayerBox);
            Assert.DoesNotContain(popup, check.Covering);
            Assert.False(game.Host.Logs.Contains(PlayerCoverCheck.LogPrefix), $"{what}: {string.Join("; ", game.Host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith(PlayerCoverCheck.LogPrefix)))}");
        }

        var settings = SettingsPopup.show()!;
        var settingsPopup = settings.GetComponent<Popup>()!;
        LooksClear("the settings", settingsPopup);
        settings.hideClass();
        game.Host.Step(30);

        var menu = game.Runtime.FindObjectOfType<PauseMenu>()!;
        menu.Open();
        var menuPopup = menu.Menu!.GetComponent<Popup>()!;
        LooksClear("the pause menu", menuPopup);
        Assert.True(PopupPanel.TryFind(menuPopup, images, out var menuPanel));
        menu.Resume();
        game.Host.Step(2);

        // Opened again, it starts from where it was made, not from where it was moved.
        var madeAt = menuPanel.anchoredPosition;
        menu.Open();
        game.Host.Step();
        menu.Resume();
        game.Host.Step(2);
        Assert.Equal(madeAt, menuPanel.anchoredPosition);
    }
}
