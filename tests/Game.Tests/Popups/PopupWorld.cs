/*
 * Builds the scene the popup tests share and offers the few moves they need. The constructor
 * prepares services and stored data, starts the game with the canvases and opener, then adds a
 * player at x = -20, away from the zones near the origin. Building adds a building with its zone,
 * WalkTo moves the player in or out, and PopupOf and ButtonIn reach what is to be read or clicked.
 * Frames advance solely through Step, so a change that needs a frame shows after one of these
 * calls. The fixture owns the runtime and is released by Dispose.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Popups;

/// <summary>
/// A game scene with the interface layer the real one has ("MainCanvas" with a backdrop and the
/// "PopupContainer", the shared opener button), a player who walks by position, and building zones that
/// open the game's real upgrade popup.
/// </summary>
public sealed class PopupWorld : IDisposable
{
    public PopupWorld(int money = 0, string? buildingData = null)
    {
        Fixture = new GameFixture().WithServices();
        // Stored before StartGame so the saved levels are there when buildings look for them. With
        // null the key is not written, and buildings start at level 1.
        if (buildingData != null) Fixture.Stored("building_data", buildingData);
        Fixture.StartGame(_ =>
        {
            var main = new SceneObject("MainCanvas");
            main.AddComponent<Canvas>().sortOrder = 10;
            var backdrop = new SceneObject("Backdrop");
            backdrop.Transform.SetParent(main.Transform, false);
            backdrop.AddComponent<RectTransform>().Stretch();
            backdrop.AddComponent<ModalBackdrop>().image = backdrop.AddComponent<Image>();
            // Uses UITrigger's own constant for the tag, so the container cannot drift from what
            // the trigger expects.
            var container = new SceneObject("PopupContainer") { Tag = UITrigger.PopupContainerTag };
            container.Transform.SetParent(main.Transform, false);
            container.AddComponent<RectTransform>().Stretch();

            var hud = new SceneObject("HUD");
            hud.AddComponent<Canvas>();
            var openerObject = new SceneObject("PopupOpener");
            openerObject.Transform.SetParent(hud.Transform, false);
            openerObject.AddComponent<RectTransform>();
            Opener = openerObject.AddComponent<PopupOpener>();
            var button = new SceneObject("Button");
            button.Transform.SetParent(openerObject.Transform, false);
            button.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 90);
            button.AddComponent<Image>();
            OpenerButton = button.AddComponent<Button>();
            OpenerButton.onClick.AddListener(Opener.OnButtonClickedButtonClicked);
            // The opener's private field takes the button's SceneObject, not its Button component.
            // The field is found by name, so renaming it in PopupOpener breaks this line with a
            // null reference at run time, not at compile time.
            typeof(PopupOpener).GetField("button", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(Opener, button);
        });
        Player = TestPlayer.Create(Runtime, position: new Vector3(-20, 0, 0));
        Player.SceneObject.AddComponent<SphereCollider>().radius = 0.4f;
        // Zero makes no AddMoney call, so a world without money starts with no money change at
        // all.
        if (money > 0) Fixture.Manager.AddMoney(money);
        Step(2);
    }

    public GameFixture Fixture { get; }
    public Runtime Runtime => Fixture.Runtime;
    /// <summary>
    /// Filled inside the StartGame callback, as is OpenerButton, so neither is usable before the
    /// constructor has got past that call.
    /// </summary>
    public PopupOpener Opener { get; private set; } = null!;
    public Button OpenerButton { get; private set; } = null!;
    public PlayerController Player { get; }
    public RecordingAdManager Ads => Fixture.Ads;

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    /// <summary>A building with a 6-slot stack and its upgrade zone at <paramref name="x"/>.</summary>
    public (Building Building, UITrigger Zone, ResourceInventorySystem Stack) Building(string siteID, float x, int baseCost = 100)
    {
        var obj = new SceneObject(Runtime, siteID);
        // The building stands at z = 5 and its zone at z = 0. The player walks along z = 0 and so
        // meets the zone, not the building.
        obj.Transform.Position = new Vector3(x, 0, 5);
        var building = obj.AddComponent<Building>();
        building.constructionSiteID = siteID;
        building.baseUpgradeCost = baseCost;
        // Tests read this name back from the popup: "bd_a" shows as "Test bd_a".
        building.config = new BuildingConfig { buildingName = "Test " + siteID };
        var stack = obj.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = new Int3(1, 1, 1);
        stack.Capacity = 6;
        stack.resourceContainer = obj.Transform;

        var zoneObject = new SceneObject(Runtime, "Zone_Upgrade");
        zoneObject.Transform.Position = new Vector3(x, 0, 0);
        zoneObject.AddComponent<BoxCollider>().isTrigger = true;
        // Switched off while the trigger is given its building, stack and template, then on again.
        // An active object could start the trigger before these are set, and it would have nothing
        // to build its popup from.
        zoneObject.SetActive(false);
        var zone = zoneObject.AddComponent<UITrigger>();
        zone.building = building;
        zone.allInventories.Add(stack);
        zone.UITemplate = Runtime.Assets.Load<Template>("Popups/CapacityUpgradePopup");
        zoneObject.SetActive(true);
        // One frame lets the building read its level and the zone create its popup, so callers can
        // use zone.Popup straight away.
        Step();
        return (building, zone, stack);
    }

    /// <summary>
    /// Sets the position in one jump, so zones lying between the old and new place are not crossed.
    /// The three frames give the physics time to report entering and leaving before the test looks.
    /// </summary>
    public void WalkTo(float x)
    {
        Player.Transform.Position = new Vector3(x, 0, 0);
        Step(3);
    }

    /// <summary>
    /// Works for a hidden popup too, but needs a zone that has made one.
    /// </summary>
    public CapacityUpgradePopup PopupOf(UITrigger zone) => zone.Popup!.GetComponent<CapacityUpgradePopup>()!;

    /// <summary>
    /// The path is relative to root. A missing child and a child without a Button both throw with
    /// the path and root named, which is easier to trace than a null passed to Click.
    /// </summary>
    public Button ButtonIn(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{path}' in '{root.Name}'.");

    public void Dispose() => Fixture.Dispose();
}
