/*
 * Checks what an open popup does to the interface around it: blocking presses, pausing, holding
 * the focus and answering the back action. Build lays out a joystick, a HUD button, a backdrop and
 * a hidden popup with two buttons; a test then opens the popup with SetActive and feeds input
 * through the fixture or through Key and Pad. Those helpers step one frame for the press and one
 * for the release, so a check that must see the press frame is passed in as a callback.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Ui;

/// <summary>The popup layer: a backdrop that blocks everything behind an open popup, pausing, focus and the back action.</summary>
public class PopupLayerTests
{
    /// <summary>
    /// Screen points. Behind lies outside the popup, which covers x 300 to 700 and y 100 to 400;
    /// the other two lie inside it.
    /// </summary>
    static readonly Vector2 Behind = new(150, 100);
    static readonly Vector2 OkAt = new(450, 250);
    static readonly Vector2 CloseAt = new(600, 250);

    sealed class Layer
    {
        public Button HudButton = null!;
        public FloatingJoystick Stick = null!;
        public Image Backdrop = null!;
        public SceneObject PopupObject = null!;
        public Popup Popup = null!;
        public Button Ok = null!;
        public Button Close = null!;
    }

    /// <summary>
    /// Creation order matters, as later siblings lie on top: joystick, HUD button, backdrop, popup.
    /// Moving the backdrop before the HUD button would leave that button open to presses.
    /// </summary>
    static Layer Build(UiFixture f, bool pauseGame)
    {
        var l = new Layer();
        // Stretched over the whole screen, so a press that meets nothing above it lands on the
        // joystick.
        var stickRect = f.Element("Stick", Vector2.Zero, Vector2.Zero, Vector2.Zero, anchorMax: Vector2.One);
        stickRect.pivot = Vector2.Zero;
        l.Stick = stickRect.SceneObject.AddComponent<FloatingJoystick>();
        l.HudButton = f.ButtonAt("Hud", Behind, new Vector2(100, 60));
        l.Backdrop = f.ImageAt("Backdrop", new Vector2(500, 250), new Vector2(1000, 500));
        l.Backdrop.SceneObject.AddComponent<ModalBackdrop>().image = l.Backdrop;
        l.PopupObject = f.Element("Popup", Vector2.Zero, new Vector2(500, 250), new Vector2(400, 300)).SceneObject;
        l.Popup = l.PopupObject.AddComponent<Popup>();
        l.Popup.pauseGame = pauseGame;
        l.Ok = f.ButtonAt("Ok", OkAt, new Vector2(100, 60), l.PopupObject);
        l.Ok.GetComponent<RectTransform>()!.SetAnchors(Vector2.Zero);
        l.Close = f.ButtonAt("Close", CloseAt, new Vector2(60, 60), l.PopupObject);
        l.Popup.closeButton = l.Close;
        // Children are placed in the popup's rectangle: put them back at screen points.
        l.Ok.GetComponent<RectTransform>()!.anchoredPosition = OkAt - new Vector2(300, 100);
        l.Close.GetComponent<RectTransform>()!.anchoredPosition = CloseAt - new Vector2(300, 100);
        l.PopupObject.SetActive(false);
        // One frame with the popup hidden, after which the backdrop is off and a test can open the
        // popup from a settled state.
        f.Host.Step();
        return l;
    }

    [Fact]
    public void BackdropShowsOnlyWhileAPopupIsOpenAndCatchesEveryPressBehindIt()
    {
        using var f = new UiFixture();
        var l = Build(f, pauseGame: false);
        int hud = 0;
        l.HudButton.onClick.AddListener(() => hud++);
        Assert.False(l.Backdrop.Enabled);

        l.PopupObject.SetActive(true);
        // No frame passes between opening and this tap, so the backdrop must already block in the
        // frame in which the popup appears.
        f.Tap(Behind);
        // Held down at a point where only the joystick lies behind the backdrop, so that
        // IsDragging is read during the press.
        f.Pointer(new Vector2(800, 100), true);
        Assert.True(l.Backdrop.Enabled);
        Assert.Equal(0, hud);
        Assert.False(l.Stick.IsDragging);
        // A click made from code is refused too while the button is covered.
        Assert.False(f.Ui.Click(l.HudButton));
        f.Pointer(new Vector2(800, 100), false);

        l.PopupObject.SetActive(false);
        f.Host.Step();
        Assert.False(l.Backdrop.Enabled);
        f.Tap(Behind);
        Assert.Equal(1, hud);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("destroyed")]
    public void APausingPopupHoldsTheGameAndGivesTheTimeScaleBackHoweverItGoes(string how)
    {
        using var f = new UiFixture();
        var l = Build(f, pauseGame: true);
        // Not the usual 1, so a popup that simply set the scale to 1 on leaving would fail.
        f.Runtime.Time.TimeScale = 0.5f;

        l.PopupObject.SetActive(true);
        // No step comes before this, so the pause must take hold as soon as the popup is shown,
        // and the return below is just as immediate.
        Assert.Equal(0f, f.Runtime.Time.TimeScale);
        if (how == "hidden") l.PopupObject.SetActive(false);
        else SceneObject.DestroyImmediate(l.PopupObject);

        Assert.Equal(0.5f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void FocusStartsInAnOpenedPopupAndMovesOnlyAmongButtonsAPressCouldReach()
    {
        using var f = new UiFixture();
        var l = Build(f, pauseGame: false);
        int ok = 0;
        l.Ok.onClick.AddListener(() => ok++);

        l.PopupObject.SetActive(true);
        f.Host.Step();
        Assert.Same(l.Ok, f.Ui.FocusedButton);

        var seen = new HashSet<Button>();
        // Four presses over two buttons go around twice, so leaving the popup at either end would
        // show in the set.
        for (int i = 0; i < 4; i++)
        {
            Key(f, Stackyard.Engine.Input.Key.Tab);
            seen.Add(f.Ui.FocusedButton!);
        }
        Assert.Equal(new HashSet<Button> { l.Ok, l.Close }, seen);
        Assert.False(f.Ui.Focus(l.HudButton));

        while (f.Ui.FocusedButton != l.Ok) Key(f, Stackyard.Engine.Input.Key.Tab);
        Key(f, Stackyard.Engine.Input.Key.Enter);
        Pad(f, GamepadButton.South);
        // One click from Enter and one from the gamepad; holding and releasing must not add more.
        Assert.Equal(2, ok);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("gamepad east")]
    public void TheBackActionPressesTheOpenPopupsCloseButton(string how)
    {
        using var f = new UiFixture();
        var l = Build(f, pauseGame: false);
        // The popup is hidden by this listener, so the back action takes effect through the Close
        // button's click.
        l.Close.onClick.AddListener(() => l.PopupObject.SetActive(false));
        l.PopupObject.SetActive(true);
        f.Host.Step();

        // The flag belongs to a single frame, so it is checked between press and release.
        if (how == "escape") Key(f, Stackyard.Engine.Input.Key.Escape, check: () => Assert.True(f.Ui.BackConsumedThisFrame));
        else Pad(f, GamepadButton.East, check: () => Assert.True(f.Ui.BackConsumedThisFrame));

        Assert.False(l.PopupObject.ActiveSelf);
        Assert.Null(f.Ui.OpenPopup);
    }

    [Fact]
    public void WithNoPopupTabWalksTheScreensButtonsAndAFocusedButtonThatGoesLosesFocus()
    {
        using var f = new UiFixture();
        var a = f.ButtonAt("A", new Vector2(200, 400), new Vector2(100, 60));
        var b = f.ButtonAt("B", new Vector2(200, 100), new Vector2(100, 60));
        f.Host.Step();

        Key(f, Stackyard.Engine.Input.Key.Tab);
        Assert.Same(a, f.Ui.FocusedButton);
        // The right shoulder button moves the focus forward as Tab does, and the left one moves it
        // back.
        Pad(f, GamepadButton.RightShoulder);
        Assert.Same(b, f.Ui.FocusedButton);
        Pad(f, GamepadButton.LeftShoulder);
        Assert.Same(a, f.Ui.FocusedButton);

        a.SceneObject.SetActive(false);
        f.Host.Step();
        // Focus is dropped and does not jump to B, although B could still take it.
        Assert.Null(f.Ui.FocusedButton);
    }

    /// <summary>
    /// In expressions of this class the plain name Key means this method, so key values are written
    /// with their namespace.
    /// </summary>
    static void Key(UiFixture f, Stackyard.Engine.Input.Key key, Action? check = null)
    {
        f.Runtime.Input.FeedKey(key, true);
        f.Host.Step();
        check?.Invoke();
        f.Runtime.Input.FeedKey(key, false);
        f.Host.Step();
    }

    static void Pad(UiFixture f, GamepadButton button, Action? check = null)
    {
        f.Runtime.Input.FeedGamepadButton(button, true);
        f.Host.Step();
        check?.Invoke();
        f.Runtime.Input.FeedGamepadButton(button, false);
        f.Host.Step();
    }
}
