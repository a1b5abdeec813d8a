/*
 * Runs the real game scene at four interface sizes and tests the layout geometrically, with screen
 * rectangles in pixels. The size is stored as a preference before the scene loads; after a few
 * steps the HUD rectangles are collected once and checked against the window, each other and the
 * player. The settings and the pause menu are then opened in turn and checked against the window
 * alone.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Settings;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>
/// The game scene at every interface size on a 1280 x 720 window: the counters, the money and the gear on the
/// screen and apart, the popups inside the window, and none of them over the player.
/// </summary>
public sealed class InterfaceScaleLayoutTests
{
    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    public void Nothing_overlaps_leaves_the_window_or_covers_the_player(int percent)
    {
        using var game = new GameFixture(1280, 720);
        game.Runtime.Prefs.SetInt(InterfaceScale.Key, percent);
        GameSetup.RegisterScenes(game.Runtime);
        game.Host.LoadScene(GameSetup.GameScene);
        game.Host.Step(3);
        // Proves that the stored percentage was taken up, 150 giving a scale of 1.5; without it
        // the layout checks could pass at the wrong size.
        Assert.Equal(percent / 100f, game.Runtime.Ui.InterfaceScale);

        var hud = game.Runtime.FindByName("HUD")!;
        var panels = hud.GetComponentsInChildren<ResourceUI>().Select(c => (c.Name, c.GetComponent<RectTransform>()!)).ToList();
        panels.Add(("Hand", hud.GetComponentInChildren<PlayerHandUI>()!.GetComponent<RectTransform>()!));
        panels.Add(("Money", hud.GetComponentInChildren<MoneyUI>()!.GetComponent<RectTransform>()!));
        panels.Add(("Gear", hud.GetComponentInChildren<SettingsButtonUI>()!.GetComponent<RectTransform>()!));
        var rects = panels.Select(p => (p.Item1, p.Item2.GetScreenRect())).ToList();
        foreach (var (name, r) in rects) Inside(name, r);
        // Starting j at i + 1 compares each pair once and no panel with itself.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Item2, rects[j].Item2), $"{rects[i].Item1} {rects[i].Item2} overlaps {rects[j].Item1} {rects[j].Item2} at {percent} %");

        var player = PlayerController.Of(game.Runtime)!;
        var camera = Camera.MainOf(game.Runtime)!;
        // The player is judged by one point, a unit above its position, not by its whole outline.
        Assert.True(camera.TryWorldToScreenPoint(player.Transform.Position + new Vector3(0, 1, 0), out var at));
        var playerPoint = new Vector2(at.X, at.Y);
        foreach (var (name, r) in rects) Assert.False(r.Contains(playerPoint), $"{name} {r} covers the player at {playerPoint}");

        var settings = SettingsPopup.show()!;
        game.Host.Step(10);
        Inside("the settings", settings.insideBgr!.GetScreenRect());
        // The settings are closed and given ten steps to go before the pause menu opens.
        settings.hideClass();
        game.Host.Step(10);

        var menu = game.Runtime.FindObjectOfType<PauseMenu>()!;
        menu.Open();
        game.Host.Step();
        Inside("the pause menu", menu.Menu!.GetComponent<RectTransform>()!.GetScreenRect());
    }

    /// <summary>
    /// Half a pixel of rounding is allowed: a left edge at -0.4 passes, a right edge at 1280.6
    /// fails.
    /// </summary>
    static void Inside(string name, UiRect r) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 1280.5f && r.YMax <= 720.5f, $"{name} {r} leaves the 1280x720 window");

    /// <summary>
    /// The comparisons are strict, so panels that only share an edge do not overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.XMax > b.X && b.XMax > a.X && a.YMax > b.Y && b.YMax > a.Y;
}
