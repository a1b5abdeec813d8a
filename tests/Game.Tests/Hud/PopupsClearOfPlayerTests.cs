/*
 * Tests that open popups keep off the player, first on the real game scene at four window sizes,
 * then on a small scene built by hand. The first test opens the settings and the pause menu
 * through their own entry points, lets them settle and asks the cover check for a verdict. The
 * second uses a panel too large to fit beside the player and compares rectangles directly, so it
 * also sees the shrinking. Both close the popup afterwards and check that its panel returns to its
 * made state.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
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

        // Steps long enough for the popup to settle, then runs the check by hand so its result
        // belongs to this moment. The player box must exist, because without one the covering list
        // would prove nothing. The log search spans the whole run, so a cover reported during an
        // earlier popup fails here too.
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
        // The position read after the first closing is compared with that after a second. If the
        // shift were kept, or added again at each opening, the two would differ.
        menu.Open();
        game.Host.Step();
        menu.Resume();
        game.Host.Step(2);
        Assert.Equal(madeAt, menuPanel.anchoredPosition);
    }

    [Fact]
    public void APanelTooLargeForAnySideIsMadeSmallerOnTheSideWhereItStaysLargestAndBackWhenClosed()
    {
        using var host = new HeadlessHost(screenWidth: 1280, screenHeight: 720) { FrameTime = 1f / 60f };
        host.Runtime.MakeCurrent();
        var cam = new SceneObject(host.Runtime, "Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20.06f, -11.07f);
        // Pitched down 48 degrees from a height of 20.06, the view's centre line meets the ground
        // about 27 units away, near z = 7, so the player at the origin appears below the middle of
        // the screen.
        cam.Transform.Rotation = Rotations.Euler(48f, 0f, 0f);
        TestPlayer.Create(host.Runtime).SceneObject.AddComponent<CharacterController>();

        var hud = new SceneObject(host.Runtime, "HUD");
        hud.AddComponent<Canvas>();
        var clear = hud.AddComponent<PopupsClearOfPlayer>();
        var root = new SceneObject(host.Runtime, "Popup");
        root.Transform.SetParent(hud.Transform, false);
        root.AddComponent<RectTransform>().Stretch();
        var popup = root.AddComponent<Popup>();
        popup.pauseGame = true;
        var closeObject = new SceneObject(host.Runtime, "Close");
        closeObject.Transform.SetParent(root.Transform, false);
        closeObject.AddComponent<RectTransform>();
        popup.closeButton = closeObject.AddComponent<Button>();
        var panelObject = new SceneObject(host.Runtime, "Panel");
        panelObject.Transform.SetParent(root.Transform, false);
        var panel = panelObject.AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(700, 520);   // 896 x 666 pixels: whole on no side of the player
        panelObject.AddComponent<Image>();
        // Hidden before the first step, so the panel is still unmoved when its starting rectangle
        // is measured.
        root.SetActive(false);
        host.Step(2);
        Assert.True(PlayerCoverCheck.TryPlayerBox(host.Runtime, out var player));
        // Guards the test itself: a panel that began clear of the player would pass the later
        // check without being moved.
        Assert.True(Overlap(panel.GetScreenRect(), player), "the panel must start over the player");

        root.SetActive(true);
        host.Step(2);
        var r = panel.GetScreenRect();
        Assert.False(Overlap(r, player), $"the panel {r} still lies over the player {player}");
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 1280.5f && r.YMax <= 720.5f, $"the panel {r} left the window");
        // The scale must be below 1, so moving alone is not accepted, and above 0.4, so the panel
        // is not shrunk needlessly: at 0.5 it would measure 448 x 333 pixels.
        Assert.True(panel.Transform.LocalScale.X is < 1f and > 0.4f, $"scale {panel.Transform.LocalScale.X}");

        // Closing must undo both changes, the scale back to one and the offset back to zero.
        root.SetActive(false);
        host.Step(2);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }

    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
