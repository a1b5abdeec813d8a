/*
 * Checks two helpers that sit on the player beside its carried stack: one fades items that hide
 * the body from the camera, the other shows a sign while the stack is full. Fixture builds a bare
 * runtime with a fixed camera, a player and a stack whose offset the test chooses, and Fill loads
 * it. The tests add the helper they need, change the load, step the host and then read the fade or
 * the sign, since both are read only after a frame has run.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Characters;

/// <summary>The player's load keeps the player in sight: see-through over the body, and FULL over the head when full.</summary>
public class CarriedStackTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(screenWidth: 1280, screenHeight: 720) { FrameTime = 1f / 60f };
        public readonly PlayerController Player;
        public readonly ResourceInventorySystem Stack;
        public readonly ResourceConfig Black = new() { resourceName = "Black" };

        public Fixture(int capacity, Vector3 stackOffset)
        {
            Host.Runtime.MakeCurrent();
            // The game's view: from the south, 48 degrees down.
            var cam = new SceneObject(Host.Runtime, "Main Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 20.06f, -11.07f);
            cam.Transform.Rotation = Rotations.Euler(48f, 0f, 0f);
            Player = TestPlayer.Create(Host.Runtime, capacity);
            Player.SceneObject.AddComponent<CharacterController>();
            Stack = Player.GetComponent<ResourceInventorySystem>()!;
            // Two items make a layer, so a load of 19 or 20 items is ten layers high, 0.32 apart.
            Stack.inventorySize = new Int3(2, 1, 1);
            Stack.resourceSize = new Vector3(0.5f, 0.32f, 0.5f);
            // The offset decides where the load lies relative to the body, and with the fixed
            // camera that decides whether it hides the body.
            Stack.Container.LocalPosition = stackOffset;
            Host.Step(1);
        }

        public Resource Item()
        {
            var item = new SceneObject(Host.Runtime, "Black").AddComponent<Resource>();
            item.Config = Black;
            var model = new SceneObject(Host.Runtime, "Model");
            model.Transform.SetParent(item.Transform, false);
            model.AddComponent<MeshRenderer>().size = new Vector3(0.45f, 0.3f, 0.45f);
            return item;
        }

        public void Fill(int count)
        {
            // The assertion makes an overfilled stack fail here, at the item that was refused, and
            // not later in a check on fading or fullness.
            for (int i = 0; i < count; i++) Assert.True(Stack.AddToInventory(Item(), immediate: true));
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Reads the first renderer below the item, which is the Model child that Item adds.
    /// </summary>
    static float FadeOf(Resource item) => item.GetComponentInChildren<MeshRenderer>()!.Fade;

    [Theory]
    // On the back, turned away from the camera: the load lies between the camera and the body.
    [InlineData("between the camera and the body", 0f, -0.7f, true)]
    // On the back, facing the camera: the body hides the load, not the other way round.
    [InlineData("behind the body", 0f, 0.7f, false)]
    [InlineData("well beside the body", 3f, 0f, false)]
    public void ALoadThatHidesTheBodyIsSeeThroughAndComesBackWhenItLeaves(string name, float x, float z, bool seeThrough)
    {
        using var f = new Fixture(capacity: 8, stackOffset: new Vector3(x, 0.9f, z));
        var see = f.Player.SceneObject.AddComponent<StackSeeThrough>();
        f.Fill(4);
        f.Host.Step(2);

        var low = f.Stack.GetAll()[0];
        // The comparison with 1 binds tighter than ==, so this reads seeThrough == (fade < 1): a
        // fade below 1 is demanded in the first case and forbidden in the other two.
        Assert.True(seeThrough == FadeOf(low) < 1f, name);
        if (seeThrough) Assert.Equal(see.seeThroughAlpha, FadeOf(low), 3);

        // An item that leaves for a building's stack is drawn as it is again.
        var shelf = new SceneObject(f.Host.Runtime, "Shelf").AddComponent<ResourceInventorySystem>();
        shelf.Capacity = 8;
        shelf.inventorySize = new Int3(2, 1, 1);
        shelf.SetupInventory();
        // Far from the player and the camera's line to it, so nothing about the new place gives a
        // reason to fade the item.
        shelf.Transform.Position = new Vector3(30, 0, 30);
        var moved = f.Stack.RelocateResource(f.Black, shelf, rearrange: true)!;
        f.Host.Step(1);
        Assert.Equal(1f, FadeOf(moved), 3);
        // The fade being back at 1 is not enough: the item must also have left the helper's own
        // list, or it would still be handled as part of the load.
        Assert.DoesNotContain(moved, see.Faded);
    }

    [Fact]
    public void AFullLoadSaysSoOverTheHeadAndAboveItsTopLayer()
    {
        using var f = new Fixture(capacity: 20, stackOffset: new Vector3(-0.25f, 0.88f, -0.28f));
        var sign = new SceneObject(f.Host.Runtime, "FullSign");
        sign.Transform.SetParent(f.Player.Transform, false);
        sign.AddComponent<Canvas>().renderMode = CanvasRenderMode.World;
        // Starts hidden, so a sign seen later was switched on by the component.
        sign.SetActive(false);
        var full = f.Player.SceneObject.AddComponent<StackFullSign>();
        full.stack = f.Stack;
        full.sign = sign;

        // One short of the capacity of 20, which tests the edge: the tenth layer is already begun,
        // yet the stack is not full.
        f.Fill(19);
        f.Host.Step(1);
        Assert.False(full.IsShown, "19 of 20 is not full");

        f.Fill(1);
        f.Host.Step(1);
        Assert.True(full.IsShown);
        var at = sign.Transform.Position;
        // Over the carrier's middle, clear of its head, and above the ten layers of 20 items.
        Assert.Equal(0f, at.X, 3);
        // The stack is offset by -0.25 and -0.28, so zero on both axes shows that the sign is
        // centred on the carrier and not on its load.
        Assert.Equal(0f, at.Z, 3);
        Assert.True(at.Y >= full.headHeight + full.gap - 1e-3f, $"the sign at {at.Y} lies over the head");
        // The load's top is 0.88 + 10 * 0.32 = 4.08, and the sign must clear it by the gap; the
        // thousandth taken off allows for float rounding.
        Assert.True(at.Y >= 0.88f + 10 * 0.32f + full.gap - 1e-3f, $"the sign at {at.Y} lies in the load");

        // With no target stack the item simply leaves the load, which brings it back to 19 of 20.
        f.Stack.RelocateResource(f.Black, null, rearrange: true);
        f.Host.Step(1);
        Assert.False(full.IsShown, "the sign stays up after an item left");
    }
}
