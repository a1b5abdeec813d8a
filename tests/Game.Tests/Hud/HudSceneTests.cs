/*
 * Loads the registered game scene afresh for each test and checks its HUD against a stored
 * resource record. The constructor registers the scenes, stores the record, loads the scene and
 * steps one frame, in that order, so the record is in place before the scene starts. The tests
 * then search below the HUD object and compare texts, rectangles and pointer hits with what was
 * stored.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Hud;

/// <summary>The interface of the real game scene, loaded from content.</summary>
public sealed class HudSceneTests : IDisposable
{
    readonly GameFixture _game = new();

    public HudSceneTests()
    {
        GameSetup.RegisterScenes(_game.Runtime);
        // The four amounts differ, so a counter bound to the wrong kind shows a wrong number.
        _game.Stored("resource_data", """{"money":345,"black":1,"white":2,"diamond":3}""");
        _game.Host.LoadScene(GameSetup.GameScene);
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    SceneObject Hud => _game.Runtime.FindByName("HUD") ?? throw new InvalidOperationException("The game scene has no HUD.");

    [Fact]
    public void The_money_counter_sits_top_right_where_the_bank_notes_fly()
    {
        var money = Hud.GetComponentInChildren<MoneyUI>()!;
        var rect = money.GetComponent<RectTransform>()!.GetScreenRect();
        var screen = _game.Runtime.Screen;

        // Screen y grows upwards: on a 1280x720 screen this point is (1102, 630), 90 pixels below
        // the top edge.
        Assert.True(rect.Contains(new Vector2(screen.Width - 178, screen.Height - 90)), $"{rect} on a {screen.Width}x{screen.Height} screen");
        Assert.True(rect.Center.X > screen.Width * 0.75f && rect.Center.Y > screen.Height * 0.75f);
        Assert.Equal("345", money.amountText!.text);
        Assert.Same(Hud.GetComponent<Canvas>(), money.GetComponent<RectTransform>()!.Canvas);
    }

    [Fact]
    public void The_three_kinds_and_the_hand_are_counted_from_the_record()
    {
        var counters = Hud.GetComponentsInChildren<ResourceUI>();

        Assert.Equal(new[] { ResourceTypes.Black, ResourceTypes.White, ResourceTypes.Diamond }, counters.Select(c => c.resourceType));
        Assert.Equal(new[] { "1", "2", "3" }, counters.Select(c => c.amountText!.text));
        Assert.NotNull(Hud.GetComponentInChildren<PlayerHandUI>()?.amountText);
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level >= LogLevel.Warning && (e.Message.Contains("UI on") || e.Message.Contains("HUD")));
    }

    [Fact]
    public void A_press_on_a_counter_reaches_the_joystick()
    {
        var stick = Hud.GetComponentInChildren<FloatingJoystick>()!;
        var money = Hud.GetComponentInChildren<MoneyUI>()!.GetComponent<RectTransform>()!.GetScreenRect().Center;

        // The counter must be invisible to hit testing, or the press fed next would stop at it and
        // never start the drag.
        Assert.Null(_game.Runtime.Ui.HitTest(money));
        _game.Runtime.Input.FeedPointer(money, true);
        _game.Host.Step();

        Assert.True(stick.IsDragging);
    }
}
