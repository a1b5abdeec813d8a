using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>
/// The head-up display on the window sizes players use: one slim row along the top, its panels apart and on
/// the screen, so the town below stays in view and no counter hides another.
/// </summary>
public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1000, 700 },
        { 800, 600 },
    };

    static List<(string Name, UiRect Rect)> Panels(GameFixture game)
    {
        var hud = game.Runtime.FindByName("HUD") ?? throw new InvalidOperationException("The game scene has no HUD.");
        var panels = hud.GetComponentsInChildren<ResourceUI>()
            .Select(c => (c.resourceType.ToString(), c.GetComponent<RectTransform>()!.GetScreenRect()))
            .ToList();
        panels.Add(("Hand", hud.GetComponentInChildren<PlayerHandUI>()!.GetComponent<RectTransform>()!.GetScreenRect()));
        panels.Add(("Money", hud.GetComponentInChildren<MoneyUI>()!.GetComponent<RectTransform>()!.GetScreenRect()));
        return panels;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_counters_sit_apart_in_a_slim_row_along_the_top(int width, int height)
    {
        using var game = new GameFixture(width, height);
        GameSetup.RegisterScenes(game.Runtime);
        game.Host.LoadScene(GameSetup.GameScene);
        game.Host.Step();
        game.Host.Step();

        var panels = Panels(game);
        Assert.Equal(5, panels.Count);
        foreach (var (name, r) in panels)
        {
            Assert.True(r.X >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}x{height} screen");
            // The band the counters take stays within the top fifth-or-so; the town fills the rest.
            Assert.True(r.Y >= height * 0.78f, $"{name} {r} reaches too far down a {width}x{height} screen");
        }
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, ra) = panels[i];
                var (b, rb) = panels[j];
                bool apart = ra.XMax <= rb.X || rb.XMax <= ra.X || ra.YMax <= rb.Y || rb.YMax <= ra.Y;
                Assert.True(apart, $"{a} {ra} overlaps {b} {rb} on a {width}x{height} screen");
            }

        // Bank notes fly to the money counter's centre: screen width - 192, height - 90 canvas units (beside the gear).
        float s = width / Canvas.ReferenceWidth;
        var money = panels.Single(p => p.Name == "Money").Rect;
        Assert.True(Vector2.Distance(money.Center, new Vector2(width - ShopPayout.CounterOffsetX * s, height - ShopPayout.CounterOffsetY * s)) < 0.5f, $"money centre {money.Center}");
    }
}
