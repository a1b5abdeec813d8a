/*
 * Sets up a running game for shop tests and supplies the parts they share: placed shops, delivered
 * items, a money counter and counts of notes and sounds. The constructor builds the game and loads
 * two templates, then Start stores a saved progression and purse before it launches the scene. A
 * test then builds a shop, steps so that it can set itself up, delivers items and calls PayOut
 * before it reads Money. Disposing the world disposes the game underneath it.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Buildings;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;
using ShopBuilding = Stackyard.Game.Buildings.Shop;

namespace Stackyard.Game.Tests.Shop;

/// <summary>
/// The test game scene with a main camera, a recording sound backend and helpers that build a shop in code
/// from the game's own bank-note and board-row templates. Frames are 1/60 s unless a test says otherwise.
/// </summary>
public sealed class ShopWorld : IDisposable
{
    /// <summary>
    /// The recording backend goes in before the game starts, so sounds from the first frame on can
    /// be counted. A missing template throws here and not in the middle of a test.
    /// </summary>
    public ShopWorld(float frameTime = 1f / 60f, int screenWidth = 1280, int screenHeight = 720)
    {
        Game = new GameFixture(screenWidth, screenHeight);
        Game.Host.FrameTime = frameTime;
        Audio = new RecordingAudioBackend();
        Game.Runtime.Audio.SetBackend(Audio);
        BankNote = Load<Template>("Buildings/ShopBankNote");
        PriceEntry = Load<Template>("Buildings/ShopPriceEntry");
    }

    public GameFixture Game { get; }
    public RecordingAudioBackend Audio { get; }
    /// <summary>
    /// This and the forwarding properties below ask the fixture at each read and keep no copy,
    /// whereas the two templates are loaded once.
    /// </summary>
    public Runtime Runtime => Game.Runtime;
    public Template BankNote { get; }
    public Template PriceEntry { get; }
    public ResourceConfig Black => Game.Black;
    public ResourceConfig White => Game.White;
    public ResourceConfig Diamond => Game.Diamond;
    public GameManager Manager => Game.Manager;
    /// <summary>
    /// Throws before Start has run, since the camera component is added there.
    /// </summary>
    public Camera Camera => Camera.MainOf(Runtime) ?? throw new InvalidOperationException("No main camera.");

    public int Money => Manager.TotalMoney;

    /// <summary>Starts the game at a saved progression, with a main camera where the game scene has it.</summary>
    public GameManager Start(int progression = 0, int money = 0)
    {
        // Both saves must be stored before StartGame, or the game would start without them. In
        // these strings double braces mark a value and single ones are plain JSON, so progression
        // 3 gives {"progression":3}.
        Game.Stored("progressionData", $$"""{"progression":{{progression}}}""");
        Game.Stored("resource_data", $$"""{"money":{{money}},"black":0,"white":0,"diamond":0}""");
        return Game.StartGame(_ =>
        {
            // The scene must already hold an object of this name; the callback turns it into the
            // main camera by adding the tag and the component.
            var cameraObject = SceneObject.Find("Main Camera")!;
            cameraObject.Tag = "MainCamera";
            cameraObject.Transform.Position = new Vector3(0f, 20.68f, -17.36f);
            cameraObject.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);
            cameraObject.AddComponent<Camera>();
        });
    }

    /// <summary>
    /// With unlockAt left at 0 the entry asks for no progression.
    /// </summary>
    public static ShopBuilding.ShopEntry Entry(ResourceConfig kind, int price, int note, int unlockAt = 0) =>
        new() { resource = kind, price = price, bankNoteValue = note, unlockAt = unlockAt };

    /// <summary>A shop with a stack, a board, a payout point and one deposit zone object per entry.</summary>
    public ShopBuilding Shop(int unlockAt, params ShopBuilding.ShopEntry[] entries)
    {
        // The objects below belong to this runtime, so it is made the current one first. Nothing
        // in this method steps the game; a test does that itself when it wants the shop to run.
        Runtime.MakeCurrent();
        var shopObject = new SceneObject(Runtime, "Shop");
        shopObject.Transform.Position = new Vector3(4f, 0f, 6f);
        var container = Child(shopObject, "Counter", new Vector3(0f, 1f, -2f));
        var stack = shopObject.AddComponent<ResourceInventorySystem>();
        stack.inventorySize = new Int3(3, 1, 3);
        stack.Capacity = 90;
        stack.resourceSize = new Vector3(0.55f, 0.3f, 0.55f);
        stack.resourceContainer = container.Transform;
        var payout = Child(shopObject, "Payout", new Vector3(0f, 3.5f, -2.5f));
        var board = Child(shopObject, "Board", new Vector3(0f, 4.4f, 0f));
        board.AddComponent<Canvas>().renderMode = CanvasRenderMode.World;
        board.AddComponent<RectTransform>();
        var prices = Child(board, "Prices", Vector3.Zero);
        var pricesRect = prices.AddComponent<RectTransform>();
        // An entry that brings its own deposit point keeps it; otherwise it gets one named after
        // its resource, such as BlackDeposit, or UnknownDeposit without a resource. The point is
        // written into the caller's entry, so an entry used for a second shop would still point at
        // the first shop's zone. The shop stands at (4, 0, 6), which puts a new point at (4, 0, 2)
        // in the world.
        foreach (var entry in entries)
            entry.depositPoint ??= Child(shopObject, (entry.resource?.resourceName ?? "Unknown") + "Deposit", new Vector3(0f, 0f, -4f));

        // The shop component comes after the stack, payout point and board because its fields
        // refer to them.
        var shop = shopObject.AddComponent<ShopBuilding>();
        shop.ResourceInventory = stack;
        shop.PriceList = entries.ToList();
        // The shop pays with the game's own note template, so Notes can find the payouts it makes.
        shop.MoneyTemplate = BankNote;
        shop.PayoutPosition = payout.Transform;
        shop.PriceListContainer = pricesRect;
        shop.PriceListEntry = PriceEntry;
        shop.UnlockAt = unlockAt;
        return shop;
    }

    /// <summary>The interface's money counter, placed as the game's HUD places it (top right, in canvas units).</summary>
    public RectTransform MoneyCounter()
    {
        Runtime.MakeCurrent();
        var hud = new SceneObject(Runtime, "HUD");
        hud.AddComponent<Canvas>();
        hud.AddComponent<RectTransform>().Stretch();
        var money = Child(hud, "Money", Vector3.Zero);
        var rect = money.AddComponent<RectTransform>();
        // Both anchors sit on the top right corner, so the negative offsets below move the counter
        // inward, to the left and down.
        rect.SetAnchors(new Vector2(1f, 1f));
        rect.anchoredPosition = new Vector2(-178f, -90f);
        rect.sizeDelta = new Vector2(230f, 70f);
        var amount = Child(money, "Amount", Vector3.Zero);
        amount.AddComponent<RectTransform>().Stretch();
        var text = amount.AddComponent<Text>();
        // The text is created first because the counter needs it to write the amount into.
        money.AddComponent<MoneyUI>().amountText = text;
        return rect;
    }

    /// <summary>Puts items straight into the shop's stack, as its deposit zones would.</summary>
    public List<Resource> Deliver(ShopBuilding shop, ResourceConfig kind, int count)
    {
        // Returned in the order of delivery, so a test can follow a single item through the sale.
        var items = new List<Resource>();
        for (int i = 0; i < count; i++)
        {
            // Items appear 4 units in front of the shop, the same offset as the default deposit
            // points, and are added without the immediate flag.
            var item = kind.itemTemplate!.Instantiate<Resource>(shop.Transform.Position + new Vector3(0, 0, -4), Quaternion.Identity)!;
            // A refused item fails the test at once, so count must fit the room left in the stack.
            Assert.True(shop.ResourceInventory!.AddToInventory(item, immediate: false), $"the shop refused {kind.resourceName}");
            items.Add(item);
        }
        return items;
    }

    public List<ShopPayout> Notes() => Runtime.FindObjectsOfType<ShopPayout>();

    public int MoneySounds()
    {
        // Clips are compared by reference, so another clip with equal settings is not counted.
        // Without a money clip the result is 0.
        var clip = SoundsManager.instance.clips.FirstOrDefault(d => d.type == SoundType.MONEY)?.clip;
        return clip == null ? 0 : Audio.Started.Count(s => ReferenceEquals(s.Clip, clip));
    }

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    /// <summary>Steps until every note has arrived (a few seconds at most).</summary>
    public void PayOut() => Assert.True(Game.Host.StepUntil(() => Notes().Count == 0, 2000), "the notes never arrived");

    /// <summary>
    /// Parenting without keeping the world position and then setting the local one makes
    /// localPosition an offset from the parent, wherever the parent stands.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(parent.Runtime, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    T Load<T>(string path) where T : class =>
        Runtime.Assets.Load<T>(path) ?? throw new InvalidOperationException($"The game content has no {typeof(T).Name} '{path}'.");

    public void Dispose()
    {
        Game.Dispose();
    }
}
