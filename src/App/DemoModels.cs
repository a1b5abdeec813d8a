/*
 * Composes the demo's models from simple shapes and returns the root object of each. Character,
 * Building and Tree place a root and pass a list of parts, positioned relative to it, to
 * ModelBuilder. Item sets up its renderers itself, and Stack calls it once per item to fill a
 * grid. The roots of the first three sit at ground level, so a caller gives the point where the
 * model stands, not its middle.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;

namespace Stackyard.App;

/// <summary>The composed models of the demo: characters, buildings, trees and the three resource items.</summary>
public static class DemoModels
{
    /// <summary>
    /// The order matters: the render bench casts the numbers 0 to 2 to this type. The names also
    /// become the names of the item objects.
    /// </summary>
    public enum ItemKind { Black, White, Diamond }

    /// <summary>Item footprint in a stack cell.</summary>
    public static readonly Vector3 ItemCell = new(0.62f, 0.3f, 0.62f);

    /// <summary>
    /// At yaw 0 the figure faces +Z: the visor sits in front of the head and the pack behind the
    /// body, where the bench also hangs the carried stack.
    /// </summary>
    public static SceneObject Character(Runtime runtime, string name, Vector3 position, Color body, float yaw = 0f)
    {
        var root = new SceneObject(runtime, name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Heights are measured from the feet. A leg is 0.64 tall with its centre at 0.32, so its
        // sole is at 0; keep centre and size in step when changing either. Legs, cap and visor are
        // shades of the body colour, so one colour tells characters apart.
        ModelBuilder.Build(root, new ModelPart[]
        {
            new("LegL", MeshShape.Box, new Vector3(-0.15f, 0.32f, 0), new Vector3(0.22f, 0.64f, 0.3f), Shade(body, 0.55f)),
            new("LegR", MeshShape.Box, new Vector3(0.15f, 0.32f, 0), new Vector3(0.22f, 0.64f, 0.3f), Shade(body, 0.55f)),
            new("Body", MeshShape.Capsule, new Vector3(0, 1.05f, 0), new Vector3(0.8f, 1.0f, 0.6f), body),
            new("Head", MeshShape.Sphere, new Vector3(0, 1.78f, 0), new Vector3(0.62f), DemoPalette.Skin),
            new("Cap", MeshShape.Cylinder, new Vector3(0, 2.02f, 0), new Vector3(0.6f, 0.16f, 0.6f), Shade(body, 0.8f)),
            new("Visor", MeshShape.Box, new Vector3(0, 1.98f, 0.3f), new Vector3(0.46f, 0.05f, 0.28f), Shade(body, 0.8f)),
            new("Pack", MeshShape.Box, new Vector3(0, 1.15f, -0.4f), new Vector3(0.7f, 0.12f, 0.5f), DemoPalette.Wood, new Vector3(90, 0, 0)),
        });
        return root;
    }

    /// <summary>
    /// The size is that of the walls alone. The base sticks out 0.3 on each side, the roof 0.25,
    /// and the chimney ends 1.5 above the wall height.
    /// </summary>
    public static SceneObject Building(Runtime runtime, string name, Vector3 position, Vector3 size, Color wall, Color roof, float yaw = 0f)
    {
        var root = new SceneObject(runtime, name) { IsStatic = true };
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // The parts above the base are stacked from this height. With 2.5 the walls run from 0.2
        // to 2.7, the roof to 3.0 and its upper slab to 3.3.
        float h = size.Y;
        // Door and windows are on the +Z side, with centres 0.02 outside the wall, so their faces
        // stand clear of it and do not flicker against it. Window positions follow the building's
        // size, but the door keeps its own, so very low or narrow walls would not hold it.
        ModelBuilder.Build(root, new ModelPart[]
        {
            new("Base", MeshShape.Box, new Vector3(0, 0.1f, 0), new Vector3(size.X + 0.6f, 0.2f, size.Z + 0.6f), DemoPalette.Concrete),
            new("Walls", MeshShape.Box, new Vector3(0, h / 2f + 0.2f, 0), new Vector3(size.X, h, size.Z), wall),
            new("Roof", MeshShape.Box, new Vector3(0, h + 0.35f, 0), new Vector3(size.X + 0.5f, 0.3f, size.Z + 0.5f), roof),
            new("RoofTop", MeshShape.Box, new Vector3(0, h + 0.65f, 0), new Vector3(size.X * 0.6f, 0.3f, size.Z * 0.6f), Shade(roof, 0.85f)),
            new("Door", MeshShape.Box, new Vector3(0, 0.95f, size.Z / 2f + 0.02f), new Vector3(1.3f, 1.5f, 0.06f), DemoPalette.Wood),
            new("WindowL", MeshShape.Box, new Vector3(-size.X * 0.3f, h * 0.62f, size.Z / 2f + 0.02f), new Vector3(0.8f, 0.7f, 0.05f), Shade(DemoPalette.RoofBlue, 1.3f)),
            new("WindowR", MeshShape.Box, new Vector3(size.X * 0.3f, h * 0.62f, size.Z / 2f + 0.02f), new Vector3(0.8f, 0.7f, 0.05f), Shade(DemoPalette.RoofBlue, 1.3f)),
            new("Chimney", MeshShape.Cylinder, new Vector3(size.X * 0.3f, h + 1.0f, -size.Z * 0.2f), new Vector3(0.5f, 1.0f, 0.5f), DemoPalette.Concrete),
        });
        return root;
    }

    public static SceneObject Tree(Runtime runtime, Vector3 position, float scale)
    {
        var root = new SceneObject(runtime, "Tree") { IsStatic = true };
        root.Transform.Position = position;
        // Scales the root, and the parts with it, so the measurements below are for scale 1: the
        // trunk is 1.2 tall, and 2.4 at scale 2.
        root.Transform.LocalScale = new Vector3(scale);
        ModelBuilder.Build(root, new ModelPart[]
        {
            new("Trunk", MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.35f, 1.2f, 0.35f), DemoPalette.Trunk),
            new("Crown", MeshShape.Cone, new Vector3(0, 1.9f, 0), new Vector3(1.9f, 1.9f, 1.9f), DemoPalette.Leaves),
            new("Top", MeshShape.Cone, new Vector3(0, 2.8f, 0), new Vector3(1.3f, 1.4f, 1.3f), DemoPalette.LeavesLight),
        });
        return root;
    }

    /// <summary>One resource item: a dark block, a white disc or a cut gem (two cones), shaped apart like their icons.</summary>
    public static SceneObject Item(Runtime runtime, ItemKind kind, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(runtime, kind.ToString());
        // The parent is set before the position, so the position is read in the parent's space.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        // Each shape is slightly smaller than a stack cell (0.55 or 0.58 against 0.62 wide), which
        // leaves thin gaps between neighbours. A new size should stay below the cell size.
        switch (kind)
        {
            case ItemKind.Black:
                {
                    var r = o.AddComponent<MeshRenderer>();
                    r.shape = MeshShape.Box;
                    r.size = new Vector3(0.55f, 0.28f, 0.55f);
                    r.color = DemoPalette.BlackItem;
                    break;
                }
            case ItemKind.White:
                {
                    var r = o.AddComponent<MeshRenderer>();
                    r.shape = MeshShape.Cylinder;
                    r.size = new Vector3(0.58f, 0.26f, 0.58f);
                    r.color = DemoPalette.WhiteItem;
                    break;
                }
            // Takes the diamond, and also any value outside the enum.
            default:
                {
                    var top = o.AddComponent<MeshRenderer>();
                    top.shape = MeshShape.Cone;
                    top.center = new Vector3(0, 0.05f, 0);
                    top.size = new Vector3(0.5f, 0.12f, 0.5f);
                    top.color = DemoPalette.DiamondItem;
                    // The lower cone needs an object of its own, because it is turned 180 degrees
                    // to point downwards while the upper one stays upright.
                    var bottomObj = new SceneObject(runtime, "Pavilion");
                    bottomObj.Transform.SetParent(o.Transform, false);
                    bottomObj.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
                    bottomObj.Transform.LocalPosition = new Vector3(0, -0.04f, 0);
                    var bottom = bottomObj.AddComponent<MeshRenderer>();
                    bottom.shape = MeshShape.Cone;
                    bottom.size = new Vector3(0.5f, 0.2f, 0.5f);
                    // Slightly darker than the upper half, so the two halves can be told apart.
                    bottom.color = Shade(DemoPalette.DiamondItem, 0.8f);
                    break;
                }
        }
        return o;
    }

    /// <summary>A stack grid of items, <paramref name="columns"/> x <paramref name="rows"/> cells, <paramref name="count"/> items high-first.</summary>
    public static SceneObject Stack(Runtime runtime, string name, Transform parent, Vector3 localPosition, ItemKind kind, int columns, int rows, int count)
    {
        var stack = new SceneObject(runtime, name);
        stack.Transform.SetParent(parent, false);
        stack.Transform.LocalPosition = localPosition;
        // Columns and rows must be at least 1, or the division below fails as soon as there is an
        // item to place. A count of 0 gives an empty stack object.
        int perLayer = columns * rows;
        for (int i = 0; i < count; i++)
        {
            // Fills a whole layer before starting the next, from the bottom up; only the top layer
            // can be incomplete.
            int layer = i / perLayer, cell = i % perLayer;
            // Subtracting half the grid centres it on the stack's origin, and half a cell of
            // height puts the lowest layer on the floor. With 4 columns and 2 rows, item 13 is
            // cell 5 of layer 1, so column 1 and row 1, at (-0.31, 0.45, 0.31).
            var p = new Vector3((cell % columns - (columns - 1) / 2f) * ItemCell.X, layer * ItemCell.Y + ItemCell.Y / 2f, (cell / columns - (rows - 1) / 2f) * ItemCell.Z);
            Item(runtime, kind, stack.Transform, p);
        }
        return stack;
    }

    /// <summary>
    /// Factors below 1 darken and those above 1 lighten. Clamping keeps each channel in range, so
    /// 0.95 times 1.3 becomes 1 and strong factors can shift the hue. Alpha is kept.
    /// </summary>
    public static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A);
}
