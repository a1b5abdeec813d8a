/*
 * Draws one of three scenes in a real window and reports frame rate, frame times and allocation.
 * Run strips the mode words from the arguments, makes the runtime and window, opens the backend
 * and only then loads a scene. The default and fight scenes run a fixed number of frames after a
 * warm-up, while the map scene measures its own waves. The backend's On flag is set just around
 * the measured frames, so its totals leave out warm-up and pictures. Build lays out the default
 * scene from the static counts.
 */
using System.Diagnostics;
using System.Numerics;
using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Raylib;
using Stackyard.Engine.Rendering;
using static Stackyard.App.DemoModels;

namespace Stackyard.Bench;

/// <summary>
/// The window at 1280 x 720 drawing 2 000 resource items, 150 characters, 60 buildings and a full interface;
/// with "fight" as its first argument, 150 armed characters of the game firing at each other instead
/// (<see cref="RenderFightScene"/>); with "map", the real game on a finished map at its war (<see cref="RenderMapScene"/>). Needs a display (xvfb-run under CI). Last line: "render: &lt;fps&gt; fps".
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Not constants, because BENCH_COUNTS can replace them in Run before Build reads them.
    /// </summary>
    static int Items = 2000, Characters = 150, Buildings = 60;
    const int WarmupFrames = 60, MeasuredFrames = 400;

    public static int Run(string[] args)
    {
        var why = RaylibBackend.WhyNoDisplay();
        if (why != null)
        {
            Console.Error.WriteLine($"render bench: needs a display ({why}); run it under xvfb-run.");
            return 1;
        }
        // Each mode word is cut off once read, so that a view width, if given, ends up first:
        // "fight near 1920" leaves "1920".
        bool fight = args.Length > 0 && args[0] == "fight";
        if (fight) args = args[1..];
        // Declared before the runtime and window so that it is disposed after them: its Dispose
        // deletes the data folder the runtime was given.
        using var map = args.Length > 0 && args[0] == "map" ? new RenderMapScene() : null;
        if (map != null)
        {
            args = args[1..];
            // The headless game must finish before the runtime is made, as it leaves the save that
            // the runtime opens. Its time is printed here and stays out of the frame figures.
            var clock0 = Stopwatch.StartNew();
            Console.WriteLine($"the bot played the map headless: {map.PlayToTheEnd()}, {clock0.Elapsed.TotalSeconds:0} s");
        }
        if (fight && args.Length > 0 && args[0] == "near") { RenderFightScene.Near = true; args = args[1..]; }
        // Expects three whole numbers in the order items, characters, buildings, such as
        // "500,50,20"; fewer, or other text, throws.
        if (Environment.GetEnvironmentVariable("BENCH_COUNTS") is { } counts) { var c = counts.Split(','); Items = int.Parse(c[0]); Characters = int.Parse(c[1]); Buildings = int.Parse(c[2]); }
        using var runtime = map?.MakeRuntime() ?? new Runtime(new RuntimeOptions { Seed = 3 });
        // Build finds its runtime through Runtime.Current, so this has to come before the scene is
        // loaded.
        runtime.MakeCurrent();
        // A view wider than the default window (render map 1920) gets a window of its own size, as a player's full-resolution screen.
        int viewWidth = args.Length > 0 && int.TryParse(args[0], out int vw) ? vw : 0;
        // With the player's "Full resolution" setting on, so the game's own rule draws the view at the window's size.
        if (viewWidth > 1280) Stackyard.Game.Settings.FullResolution.Enabled = true;
        using var window = viewWidth > 1280 ? new RaylibBackend(viewWidth, viewWidth * 9 / 16) : new RaylibBackend();
        using var backend = new MeasuredBackend(window);
        // The map scene already runs frames through the backend while it opens, so the backend
        // must be open by then.
        backend.Open(runtime);
        if (map != null) RenderMapScene.Open(runtime, backend);
        else runtime.Scenes.LoadSceneNow("RenderBench", new CodeScene(fight ? RenderFightScene.Build : Build));
        // A width up to 1280 changes only the render size, in the default window: 640 gives 640 x
        // 360. A larger one has also sized the window above.
        if (args.Length > 0 && int.TryParse(args[0], out int rw)) { runtime.Screen.RenderWidth = rw; runtime.Screen.RenderHeight = rw * 9 / 16; }

        int frames;
        double seconds;
        long perFrame;
        var picture = Environment.GetEnvironmentVariable("BENCH_SCREENSHOT");
        // The map takes its picture through a callback when the first wave arrives; null means
        // none was asked for.
        if (map != null) (frames, seconds, perFrame) = map.MeasureWaves(runtime, backend, string.IsNullOrEmpty(picture) ? null : () => window.RequestCapture(picture));
        else
        {
            // Frames without the loop's quit at the end: the quit's own work is no frame's.
            GameLoop.Frames(runtime, backend, WarmupFrames);
            // The baseline is read after the warm-up, so first-time allocations do not count.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            backend.On = true;
            var clock = Stopwatch.StartNew();
            frames = GameLoop.Frames(runtime, backend, MeasuredFrames);
            seconds = clock.Elapsed.TotalSeconds;
            perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Math.Max(1, frames);
            backend.On = false;
        }
        // Taken before the capture below draws further frames, so the counts describe the last
        // frame of the run itself.
        var stats = window.LastFrame;
        // BENCH_SCREENSHOT=file.png keeps a picture of the last measured frame (of the map: of the first wave's arrival).
        if (map == null && picture is { Length: > 0 })
        {
            // The request needs frames to be drawn after it; these two come after the clock has
            // stopped and On is off.
            window.RequestCapture(picture);
            GameLoop.Frames(runtime, backend, 2);
        }
        Console.WriteLine($"{stats.Instances} shapes ({stats.Triangles} triangles) in {stats.DrawCalls} draws, {stats.ScreenUiElements} screen and {stats.WorldUiElements} world interface elements, view {stats.RenderWidth}x{stats.RenderHeight}, {perFrame} B allocated per frame by the game and the backend");
        if (fight) Console.WriteLine($"{runtime.FindObjectsOfType<Stackyard.Game.Characters.Bullet>().Count} bullets in flight, {runtime.FindObjectsOfType<ParticleEffect>().Count} effects");
        if (map != null) Console.WriteLine(RenderMapScene.Report);
        // Keeps the divisions below defined if no frame was measured.
        int n = Math.Max(1, frames);
        Console.WriteLine($"per frame: {seconds * 1000 / n:F1} ms, of which the backend's draw {backend.DrawMs / n:F1} ms and its window calls "
            + $"{backend.WindowMs / n:F1} ms; the backend allocates {backend.Bytes / n} B/frame");
        Console.WriteLine($"frame times: {backend.Frames.Summary()}");
        Console.WriteLine($"render: {frames / seconds:0} fps, 99th percentile {backend.Frames.Percentile(99):F1} ms, slowest {backend.Frames.Percentile(100):F1} ms");
        // The frame loop leaves quitting to its caller, so it happens here, once the figures are
        // printed.
        runtime.Quit();
        return 0;
    }

    static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var random = new Random(5);
        var ground = new SceneObject(rt, "Ground").AddComponent<MeshRenderer>();
        ground.shape = MeshShape.Plane;
        ground.size = new Vector3(200, 1, 200);
        ground.color = new Color(0.55f, 0.76f, 0.44f);
        ground.castShadows = false;

        // Rows of ten, 7 units apart and centred on x = 0, from -31.5 to 31.5; 60 buildings make
        // six rows, from z = 8 to 43.
        for (int i = 0; i < Buildings; i++)
        {
            var at = new Vector3((i % 10 - 4.5f) * 7f, 0, (i / 10) * 7f + 8f);
            Building(rt, $"Building{i}", at, new Vector3(4, 2.5f + (i % 3) * 0.5f, 3.5f), new Color(0.95f, 0.89f, 0.78f), new Color(0.85f, 0.39f, 0.29f));
        }

        // Characters take up to 8 items each and shelves the rest: 2,000 less 150 x 8 leaves 800,
        // which fills 33 shelves of 24 and puts 8 on a 34th.
        int itemsLeft = Items;
        for (int i = 0; i < Characters; i++)
        {
            // Fifteen to a row; 150 characters make ten rows from z = -14 to 5.8, in front of the
            // buildings.
            var at = new Vector3((i % 15 - 7f) * 4.2f, 0, (i / 15) * 2.2f - 14f);
            var c = Character(rt, $"Unit{i}", at, i % 5 == 0 ? new Color(0.95f, 0.66f, 0.23f) : new Color(0.36f, 0.55f, 0.94f), random.Next(360));
            c.AddComponent<DemoWalker>().centre = at;
            // With few items the later characters get none: out of 100, twelve carry 8, the next 4
            // and the others 0.
            int n = Math.Min(itemsLeft, 8);
            Stack(rt, "Carry", c.Transform, new Vector3(0, 0.75f, -0.7f), (ItemKind)(i % 3), 2, 1, n);
            itemsLeft -= n;
        }
        // Each pass places at least one item, so the loop ends. Shelves use the buildings'
        // columns, 3.5 units further back.
        for (int s = 0; itemsLeft > 0; s++)
        {
            var shelf = new SceneObject(rt, $"Shelf{s}");
            shelf.Transform.Position = new Vector3((s % 10 - 4.5f) * 7f, 0, (s / 10) * 7f + 11.5f);
            int n = Math.Min(itemsLeft, 24);
            Stack(rt, "Stack", shelf.Transform, Vector3.Zero, (ItemKind)(s % 3), 4, 2, n);
            itemsLeft -= n;
        }

        var camObj = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().fieldOfView = 50f;
        var look = new Vector3(0, 0, 6);
        camObj.Transform.Position = look + new Vector3(0, 30, -30);
        // Needs the position set just before: from (0, 30, -24) the camera looks down at 45
        // degrees to (0, 0, 6).
        camObj.Transform.Rotation = Rotations.LookRotation(look - camObj.Transform.Position);
        BenchInterface.Build(rt, Characters, Buildings);
    }
}
