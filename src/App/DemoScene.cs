/*
 * Builds the demo yard by creating scene objects directly in the current runtime. Build runs the
 * steps in order: static scenery first, then characters, whose player fixes where the camera
 * stands, and finally the interface, which needs the site's position and the enemy's transform.
 * Flat ground pieces go through Part, while the site and shelves are assembled from model parts.
 * Movement comes from the DemoWalker components attached to the player and workers, so once Build
 * returns the scene runs by itself.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;
using static Stackyard.App.DemoModels;

namespace Stackyard.App;

/// <summary>
/// A small yard built in code, shown while the game has no scene content of its own: ground and paths,
/// buildings, trees, items in stacks on shelves and on backs, walking characters, world labels and the
/// screen interface. It exercises everything the window draws.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        // The current runtime must be set before this runs, because the steps below create their
        // objects in it.
        var rt = Runtime.Current;
        BuildGround(rt);
        BuildBuildings(rt);
        BuildTrees(rt);
        BuildShelves(rt);
        var player = BuildCharacters(rt);
        BuildSite(rt);
        // The player's position is read before any walker has updated, so the camera is aimed from
        // the spawn point (0, 0, 4).
        BuildCamera(rt, player.Transform.Position);
        DemoUi.BuildScreen(rt);
        // The enemy is looked up by name, so BuildCharacters must have run and the name must
        // match, or the dereference throws. The shop position repeats the one in BuildBuildings;
        // move both together or the label drifts off the shop.
        DemoUi.BuildWorld(rt, SitePosition, new Vector3(8, 0, 15), rt.FindByName("Enemy")!.Transform);
    }

    static readonly Vector3 SitePosition = new(4, 0, 9);

    /// <summary>A construction site: a slab with corner posts, sparks rising while it waits for deliveries.</summary>
    static void BuildSite(Runtime rt)
    {
        var site = new SceneObject(rt, "Site") { IsStatic = true };
        site.Transform.Position = SitePosition;
        ModelBuilder.Build(site, new ModelPart[]
        {
            new("Slab", MeshShape.Box, new Vector3(0, 0.08f, 0), new Vector3(3.6f, 0.16f, 3.6f), new Color(0.85f, 0.8f, 0.7f)),
            new("Post1", MeshShape.Cylinder, new Vector3(-1.6f, 0.6f, -1.6f), new Vector3(0.22f, 1.2f, 0.22f), DemoPalette.Wood),
            new("Post2", MeshShape.Cylinder, new Vector3(1.6f, 0.6f, -1.6f), new Vector3(0.22f, 1.2f, 0.22f), DemoPalette.Wood),
            new("Post3", MeshShape.Cylinder, new Vector3(-1.6f, 0.6f, 1.6f), new Vector3(0.22f, 1.2f, 0.22f), DemoPalette.Wood),
            new("Post4", MeshShape.Cylinder, new Vector3(1.6f, 0.6f, 1.6f), new Vector3(0.22f, 1.2f, 0.22f), DemoPalette.Wood),
            new("Ghost", MeshShape.Box, new Vector3(0, 1.2f, 0), new Vector3(3f, 2.2f, 3f), new Color(1f, 1f, 1f, 0.28f)),
        });
        // The sparks are a separate object without the site's static flag. Their local position is
        // set after parenting, so it is an offset from the site: 0.3 above its origin, just over
        // the slab's top at 0.16.
        var sparks = new SceneObject(rt, "Sparks");
        sparks.Transform.SetParent(site.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        fx.loop = true;
        fx.rate = 30;
        fx.burst = 10;
        fx.lifetime = 1.2f;
        fx.startSpeed = 2.2f;
        fx.startSize = 0.34f;
        fx.endSize = 0.04f;
        fx.startColor = new Color(1f, 0.85f, 0.35f, 1f);
        fx.endColor = new Color(1f, 0.5f, 0.2f, 0f);
        fx.spread = 35;
        fx.gravity = 1.5f;
    }

    /// <summary>
    /// Overlapping layers get slightly different heights so that they don't flicker against each
    /// other: grass at 0, patches at 0.005, and the box tops at 0.02, 0.022 and 0.03. Keep these
    /// distinct when adding a surface, above all where the two paths cross.
    /// </summary>
    static void BuildGround(Runtime rt)
    {
        var ground = Part(rt, "Ground", MeshShape.Plane, new Vector3(0, 0, 0), new Vector3(120, 1, 120), DemoPalette.Grass);
        ground.castShadows = false;
        Part(rt, "PathNorth", MeshShape.Box, new Vector3(0, 0.01f, 6), new Vector3(3.2f, 0.02f, 26), DemoPalette.Path).castShadows = false;
        Part(rt, "PathEast", MeshShape.Box, new Vector3(4, 0.012f, 2), new Vector3(26, 0.02f, 3.2f), DemoPalette.Path).castShadows = false;
        Part(rt, "Yard", MeshShape.Box, new Vector3(-7, 0.015f, 9), new Vector3(9, 0.03f, 7), DemoPalette.Concrete).castShadows = false;
        for (int i = 0; i < 9; i++)
        {
            // Steps of 0.7 radians put the last patch at 5.6, short of a full turn (about 6.28),
            // so the ring doesn't lap itself. The radii grow with i, from 14 by 12 to 22 by 20,
            // around z = 6.
            float a = i * 0.7f;
            Part(rt, "Patch", MeshShape.Plane, new Vector3(MathF.Cos(a) * (14 + i), 0.005f, MathF.Sin(a) * (12 + i) + 6), new Vector3(5, 1, 4), DemoPalette.GrassDark).castShadows = false;
        }
    }

    static void BuildBuildings(Runtime rt)
    {
        Building(rt, "Mine", new Vector3(-8, 0, 16), new Vector3(5, 3.2f, 4), DemoPalette.WallWarm, DemoPalette.RoofRed);
        Building(rt, "Shop", new Vector3(8, 0, 15), new Vector3(5.5f, 2.8f, 4), DemoPalette.WallCool, DemoPalette.RoofBlue);
        Building(rt, "Workshop", new Vector3(12, 0, 4), new Vector3(4, 2.6f, 4.5f), DemoPalette.WallWarm, DemoPalette.RoofGreen, -90);
    }

    static void BuildTrees(Runtime rt)
    {
        var spots = new[] { new Vector3(-14, 0, 4), new Vector3(-12, 0, 18), new Vector3(15, 0, 20), new Vector3(-15, 0, -4), new Vector3(16, 0, -3), new Vector3(-3, 0, 22), new Vector3(3, 0, 23) };
        // The last argument cycles through 0.9, 1.05 and 1.2, so consecutive trees differ.
        for (int i = 0; i < spots.Length; i++) Tree(rt, spots[i], 0.9f + (i % 3) * 0.15f);
    }

    static void BuildShelves(Runtime rt)
    {
        Shelf(rt, "BlackShelf", new Vector3(-7, 0, 10), ItemKind.Black, 18);
        Shelf(rt, "WhiteShelf", new Vector3(-4, 0, 10), ItemKind.White, 12);
        Shelf(rt, "DiamondShelf", new Vector3(7, 0, 10.5f), ItemKind.Diamond, 9);
        var loose = new SceneObject(rt, "Loose");
        // Kinds run 0, 1, 2, 0, 1 through the cast, and x goes from 2.5 to 5.7.
        for (int i = 0; i < 5; i++) Item(rt, (ItemKind)(i % 3), loose.Transform, new Vector3(2.5f + i * 0.8f, 0.15f, 3.2f));
    }

    static void Shelf(Runtime rt, string name, Vector3 at, ItemKind kind, int count)
    {
        var shelf = new SceneObject(rt, name) { IsStatic = true };
        shelf.Transform.Position = at;
        ModelBuilder.AddPart(shelf, new ModelPart("Board", MeshShape.Box, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.2f, 1.6f), DemoPalette.Shelf));
        // The stack starts at 0.2, the top of the board (centre 0.1 plus half of 0.2). Change the
        // board's height and this offset must follow.
        Stack(rt, "Stack", shelf.Transform, new Vector3(0, 0.2f, 0), kind, 3, 2, count);
    }

    static SceneObject BuildCharacters(Runtime rt)
    {
        var player = Character(rt, "Player", new Vector3(0, 0, 4), DemoPalette.Player);
        var walker = player.AddComponent<DemoWalker>();
        // The walker writes the position itself, so the first unsteered update moves the player
        // from its spawn point onto the circle, near (2.5, 0, 5).
        walker.centre = new Vector3(0, 0, 5);
        walker.radius = 2.5f;
        walker.steerable = true;
        var back = Stack(rt, "BackStack", player.Transform, new Vector3(0, 0.75f, -0.7f), ItemKind.Black, 2, 1, 6);
        // Parented to the lower stack rather than to the player, so it follows that stack if its
        // offset changes.
        Stack(rt, "BackStackTop", back.Transform, new Vector3(0, 0.9f, 0), ItemKind.Diamond, 2, 1, 2);

        for (int i = 0; i < 4; i++)
        {
            var worker = Character(rt, $"Worker{i}", default, DemoPalette.Worker);
            var w = worker.AddComponent<DemoWalker>();
            // Gives four circle centres: workers 0 and 1 at x = -6, workers 2 and 3 at x = 6, each
            // pair at z = 6 and z = 11. Radius, speed and starting phase also grow with i, which
            // keeps the workers out of step. They can spawn at the default position because the
            // walker places them.
            w.centre = new Vector3(i < 2 ? -6 : 6, 0, 6 + (i % 2) * 5);
            w.radius = 1.8f + i * 0.3f;
            w.speed = 0.5f + i * 0.07f;
            w.phase = i * 1.7f;
            // Workers 0 and 3 carry kind 1, workers 1 and 2 carry kind 0.
            Stack(rt, "Carry", worker.Transform, new Vector3(0, 0.75f, -0.7f), (ItemKind)(i % 3 == 0 ? 1 : 0), 2, 1, 4);
        }
        Character(rt, "Enemy", new Vector3(-9, 0, 3.5f), DemoPalette.Enemy, 60);
        return player;
    }

    static void BuildCamera(Runtime rt, Vector3 target)
    {
        var camObj = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = DemoPalette.Sky;
        cam.fieldOfView = 45f;
        // Aims 5 units ahead of the target, from 16 up and 14 back. For the player's spawn that
        // means looking at (0, 0, 9) from (0, 16, -5). Both offsets leave x alone, so the view
        // runs along +z, which DemoWalker relies on when it maps the joystick's up to world
        // forward.
        var look = target + new Vector3(0, 0, 5);
        camObj.Transform.Position = look + new Vector3(0, 16, -14);
        camObj.Transform.Rotation = Rotations.LookRotation(look - camObj.Transform.Position);
    }

    /// <summary>
    /// Returns the renderer so that callers can adjust it, as BuildGround does to turn shadows off.
    /// </summary>
    static MeshRenderer Part(Runtime rt, string name, MeshShape shape, Vector3 at, Vector3 size, Color color)
    {
        var o = new SceneObject(rt, name) { IsStatic = true };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.size = size;
        r.color = color;
        return r;
    }
}
