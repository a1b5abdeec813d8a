/*
 * Covers how an upgrade zone, the shared opener button and the zone's popup hand over to each
 * other. Walking into a zone makes it the opener's Trigger and shows the button, clicking the
 * button opens that zone's popup, and leaving hides both. The zone creates its popup from a
 * template at start-up and owns it, so the two are destroyed together. Time scale is checked as
 * well, since an open popup normally stops the game.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Ui;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Popups;

public sealed class PopupTriggerTests
{
    [Fact]
    public void EnteringShowsTheButtonPressingOpensThePopupLeavingClosesIt()
    {
        using var w = new PopupWorld();
        var (_, zone, _) = w.Building("bd_a", 0);
        Assert.False(zone.Popup!.ActiveSelf);
        Assert.False(w.Opener.IsVisible());

        w.WalkTo(0);
        Assert.True(w.Opener.IsVisible());
        Assert.Same(zone, w.Opener.Trigger);

        // The game's popup holds the game still; this one lets the player walk out while it shows.
        zone.Popup.GetComponent<Stackyard.Engine.Ui.Popup>()!.pauseGame = false;
        Assert.True(w.Runtime.Ui.Click(w.OpenerButton));
        Assert.True(zone.Popup.ActiveSelf);
        Assert.False(w.Opener.IsVisible());

        // Back to the starting place, far outside the zone. Leaving must close the popup without
        // its close button.
        w.WalkTo(-20);
        Assert.False(zone.Popup.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void TheZoneEnteredLastOwnsTheButtonAndLeavingItHidesTheButton()
    {
        using var w = new PopupWorld();
        var (_, a, _) = w.Building("bd_a", 0);
        var (_, b, _) = w.Building("bd_b", 1.5f);

        // The zones are centred at 0 and 1.5 and the player's sphere has radius 0.4, so small
        // differences in x decide which zones are touched.
        w.WalkTo(0.2f);
        Assert.Same(a, w.Opener.Trigger);
        w.WalkTo(0.9f);   // inside both
        Assert.Same(b, w.Opener.Trigger);

        w.WalkTo(0f);     // out of B, still in A
        // The opener does not fall back to A, although the player still stands in it; A would have
        // to be entered again.
        Assert.False(w.Opener.IsVisible());
        Assert.Null(w.Opener.Trigger);
    }

    [Fact]
    public void ADestroyedZoneTakesItsPopupAndCountsAsNoTrigger()
    {
        using var w = new PopupWorld();
        var (_, zone, _) = w.Building("bd_a", 0);
        w.WalkTo(0);
        // Kept before the zone goes, so the popup itself can be checked afterwards.
        var popup = zone.Popup!;

        SceneObject.DestroyImmediate(zone.SceneObject);
        w.Step();

        Assert.True(popup.IsDestroyed);
        Assert.False(w.Opener.IsVisible());
        w.Opener.OnButtonClickedButtonClicked();   // nothing to open, nothing thrown
        Assert.Null(w.Opener.Trigger);
    }

    [Fact]
    public void ThePopupsCloseButtonHidesItAndGivesTheTimeBack()
    {
        using var w = new PopupWorld();
        var (_, zone, _) = w.Building("bd_a", 0);
        w.WalkTo(0);
        Assert.True(w.Runtime.Ui.Click(w.OpenerButton));
        // No frame is stepped after the click: the pause has to hold as soon as the popup opens.
        Assert.Equal(0f, w.Runtime.Time.TimeScale);

        Assert.True(w.Runtime.Ui.Click(w.ButtonIn(zone.Popup!, "Panel/Close")));

        // Closing hides the popup and the zone keeps it, unlike the settings popup, which is
        // destroyed when closed.
        Assert.False(zone.Popup!.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Time.TimeScale);
    }

    [Fact]
    public void ATemplateThatMakesNoBuildingPopupIsRefusedAndLeavesNothingBehind()
    {
        using var w = new PopupWorld();
        var zoneObject = new SceneObject(w.Runtime, "Zone_Upgrade");
        // Inactive until UITemplate is set, so that the trigger first wakes with its template in
        // place.
        zoneObject.SetActive(false);
        var zone = zoneObject.AddComponent<UITrigger>();
        zone.UITemplate = w.Runtime.Assets.Load<Template>("Popups/PrePermissionPopup");
        zoneObject.SetActive(true);
        w.Step();

        Assert.Null(zone.Popup);
        // The search includes inactive objects, so a refused popup that was merely hidden would
        // fail here.
        Assert.Null(w.Runtime.FindByName("PrePermissionPopup", includeInactive: true));
        Assert.Contains(w.Fixture.Host.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("UITrigger 'Zone_Upgrade': the popup 'PrePermissionPopup' has no BuildingPopup"));
        // A refused popup must not leave the game paused, because nothing would remain on screen
        // to resume it.
        Assert.False(w.Runtime.Time.Pause.IsPaused);
    }
}
