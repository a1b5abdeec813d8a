using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Input;
using Stackyard.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The desktop window: 1280 x 720 by default, resizable, F11 for fullscreen, vsync plus a frame cap at the
/// game's target frame rate. Each frame the 3D view is drawn into an off-screen texture of the game's render
/// resolution and scaled to the window; world canvases are drawn in that view, the screen interface on top at
/// window resolution. F12 saves a screenshot into the data folder.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    public const string Title = "Stackyard";

    readonly int _initialWidth, _initialHeight;
    SceneRenderer? _scene;
    UiRenderer? _ui;
    RaylibInput? _input;
    RaylibAudio? _audio;
    Audio.AudioSystem? _runtimeAudio;
    // Two views drawn on alternate frames; the window shows the one finished a frame ago, so software GL
    // rasterizes this frame's view while the interface is drawn and presented.
    readonly ViewPair _views = new();
    RenderTexture2D _view;
    int _parity;
    bool _previousReady;
    bool _open;
    bool _presented;
    int _appliedFps = int.MinValue;
    string? _capturePath;
    bool _captureRequested;
    string? _scratchDir;
    RenderStats _stats;
    // The view gathered by PrepareView, drawn by RenderView.
    Camera3D _rlCam;
    ViewVolume _volume;
    Core.Color _background;
    float _aspect, _near, _far;
    int _framesDrawn;
    readonly SceneChangeMemory _sceneMemory = new();
    // Memory is given back between scenes only by the first window a process opens, which is the game's one.
    // A process that opens window after window (the tests) keeps it: there the next window's start was seen
    // to crash now and then once memory had been given back, for a reason not yet found.
    static int s_windowsOpened;
    bool _givesMemoryBack;
    int _captureFrame;

    readonly WindowPrefs _windowPrefs = new();

    /// <summary>Open at the size, position and fullscreen state the window had when last closed (off for a size asked for, or a screenshot).</summary>
    public bool UseRememberedSize { get; init; } = true;

    /// <summary>A PNG shown as the window's icon (in its frame and the task bar); none when null or missing.</summary>
    public string? IconPath { get; init; }

    public RaylibBackend(int width = 1280, int height = 720)
    {
        _initialWidth = width;
        _initialHeight = height;
    }

    /// <summary>Why the window cannot open on this machine, or null when it can.</summary>
    public static string? WhyNoDisplay() => DisplayProbe.WhyNoDisplay();

    /// <summary>Keep raylib's debug lines in the log too.</summary>
    public bool Verbose { get; set; }

    public bool CloseRequested => _open && RL.WindowShouldClose();
    public double Now => _open ? RL.GetTime() : 0;
    public RenderStats LastFrame => _stats;

    /// <summary>
    /// About what the window's textures and meshes hold (the two views and the depth they share, the sprite atlas, the
    /// merged meshes), each counted in this process and in the driver, where software GL keeps it as well.
    /// </summary>
    public long TextureAndMeshBytes
    {
        get
        {
            long views = _views.Bytes;
            long atlas = _ui == null ? 0 : 4L * _ui.Painter.Atlas.Texture.Width * _ui.Painter.Atlas.Texture.Height;
            return views + atlas + (_scene?.HeldBytes ?? 0);
        }
    }
    /// <summary>The frame captured by the last <see cref="RequestCapture"/>.</summary>
    public FrameCapture? LastCapture { get; private set; }
    /// <summary>Whether the last capture asked to go to a file was written there.</summary>
    public bool LastCaptureWritten { get; private set; }
    /// <summary>The 3D view alone (before the screen interface) of the last capture, at window size.</summary>
    public FrameCapture? LastViewCapture { get; private set; }
    /// <summary>Whether sound plays (false when there is no audio device).</summary>
    public bool HasAudio => _audio?.IsReady == true;

    public void Open(Runtime runtime)
    {
        var why = WhyNoDisplay();
        if (why != null) throw new InvalidOperationException($"Cannot open the window: {why}.");
        RaylibLog.Install(Verbose);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // raylib's own F12 capture writes into the working directory it sees at start; point that at a
        // scratch folder we remove again, and save our own capture (read before the swap) into the data folder.
        var cwd = Directory.GetCurrentDirectory();
        var temp = Path.GetTempPath();
        int stale = ScratchFolders.RemoveStale(temp);
        if (stale > 0) Log.Info($"Removed {stale} scratch folder(s) left in '{temp}' by earlier runs that did not end normally.");
        _scratchDir = ScratchFolders.NewPath(temp);
        try
        {
            Directory.CreateDirectory(_scratchDir);
            Directory.SetCurrentDirectory(_scratchDir);
            RL.InitWindow(_initialWidth, _initialHeight, Title);
        }
        finally
        {
            Directory.SetCurrentDirectory(cwd);
        }
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Cannot open the window: raylib could not create an OpenGL 3.3 window.");
        _open = true;
        _givesMemoryBack = Interlocked.Increment(ref s_windowsOpened) == 1;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        SetIcon();
        _windowPrefs.Restore(runtime.Prefs, UseRememberedSize);
        _scene = new SceneRenderer();
        _ui = new UiRenderer(runtime.Assets.LoadAll<Ui.SpriteRecipe>(Ui.SpriteRecipe.Folder));
        _input = new RaylibInput();
        _audio = new RaylibAudio();
        _audio.Open(runtime);
        _runtimeAudio = runtime.Audio;
        ApplyFrameCap(runtime);
        UpdateScreen(runtime);
        Log.Info($"Window open: {RL.GetScreenWidth()} x {RL.GetScreenHeight()}, font {_ui.FontName}.");
    }

    void SetIcon()
    {
        if (IconPath == null) return;
        if (!File.Exists(IconPath))
        {
            Log.Info($"No window icon at '{IconPath}'; the window shows the system's.");
            return;
        }
        var image = RL.LoadImage(IconPath);
        if (image.Width == 0)
        {
            Log.Warning($"The window icon '{IconPath}' does not read; the window shows the system's.");
            return;
        }
        // The window wants 8-bit RGBA.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Captures frame number <paramref name="frame"/> (1 = the first drawn) into <paramref name="pngPath"/>.</summary>
    public void CaptureOnFrame(int frame, string? pngPath)
    {
        _captureFrame = Math.Max(1, frame);
        _capturePath = pngPath;
    }

    /// <summary>Writes the next drawn frame to <paramref name="pngPath"/> (null: keep it in <see cref="LastCapture"/> only).</summary>
    public void RequestCapture(string? pngPath)
    {
        _captureRequested = true;
        _capturePath = pngPath;
    }

    public void BeginFrame(Runtime runtime)
    {
        if (!_open) return;
        var bindings = runtime.Input.Bindings;
        if (_input!.ActionPressed(bindings, InputAction.Fullscreen))
        {
            RL.ToggleBorderlessWindowed();
            _windowPrefs.Toggled(runtime.Prefs);
        }
        _windowPrefs.Track(runtime.Prefs);
        if (_input.ActionPressed(bindings, InputAction.Screenshot)) RequestCapture(ScreenshotPathIn(runtime.Options.DataDirectory));
        UpdateScreen(runtime);
        ApplyFrameCap(runtime);
        if (FeedsInput) _input!.Feed(runtime);
    }

    /// <summary>Off while a replay plays: its input is the recorded run's, not the player's hands.</summary>
    public bool FeedsInput { get; set; } = true;

    public void Draw(Runtime runtime)
    {
        if (!_open) return;
        var screen = runtime.Screen;
        EnsureView(screen);
        _stats = default;
        _stats.RenderWidth = _view.Texture.Width;
        _stats.RenderHeight = _view.Texture.Height;
        _framesDrawn++;
        if (_captureFrame > 0 && _framesDrawn == _captureFrame) { _captureFrame = 0; _captureRequested = true; }

        // Software GL rasterizes a view in the background once it is handed over (flushed). So the window
        // shows the view finished a frame ago, with this frame's interface, and only then is this frame's view
        // drawn: it renders while the game runs its next frame. The shapes are gathered first, on the CPU
        // alone, while the previous view still rasterizes. Captured frames show their own view, exactly.
        PrepareView(runtime);
        if (_captureRequested || !_previousReady)
        {
            RenderView(runtime);
            Present(runtime, _view);
        }
        else
        {
            Present(runtime, _views[_parity ^ 1]);
            RenderView(runtime);
        }
        _previousReady = true;
    }

    /// <summary>Gathers the frame's visible shapes for <see cref="RenderView"/>; touches no GL state.</summary>
    void PrepareView(Runtime runtime)
    {
        var cam = CameraSetup.MainOf(runtime);
        _rlCam = CameraSetup.ToRaylib(cam, out var camPos, out var camForward, out var camUp, out _near, out _far);
        _aspect = (float)_view.Texture.Width / _view.Texture.Height;
        _background = cam?.backgroundColor ?? new Core.Color(0.55f, 0.75f, 0.9f);
        _volume = new ViewVolume(camPos, camForward, camUp, _rlCam.FovY, _aspect, _near, _far, _view.Texture.Height);
        _scene!.Collect(runtime, _volume, new Vector3(_background.R, _background.G, _background.B), MathF.Min(_far, 160f));
    }

    void RenderView(Runtime runtime)
    {
        var volume = _volume;
        RL.BeginTextureMode(_view);
        RL.ClearBackground(ColorConvert.ToRaylib(_background));
        RL.BeginMode3D(_rlCam);
        CameraSetup.ApplyProjection(_rlCam, _aspect, _near, _far);
        _scene!.Draw();
        _stats.Particles = ParticleRenderer.Draw(runtime, _ui!.Painter.Atlas, volume);
        _stats.WorldUiElements = _ui.DrawWorld(runtime);
        RL.EndMode3D();
        RL.EndTextureMode();
        // Changing the target alone does not start software GL's rasterizer; without the flush the view would
        // wait, binned, until the window's first draw needs it.
        GlFlush.Now();
        _stats.Instances = _scene.InstancesDrawn;
        _stats.DrawCalls = _scene.DrawCalls;
        _stats.Triangles = _scene.Triangles;
    }

    void Present(Runtime runtime, RenderTexture2D shown)
    {
        var screen = runtime.Screen;
        RL.BeginDrawing();
        // The view covers the whole window: no clear, no blending, and no filtering when it is 1:1.
        var src = new Rectangle(0, 0, shown.Texture.Width, -shown.Texture.Height);
        bool oneToOne = shown.Texture.Width == screen.Width && shown.Texture.Height == screen.Height;
        RL.SetTextureFilter(shown.Texture, oneToOne ? TextureFilter.Point : TextureFilter.Bilinear);
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(shown.Texture, src, new Rectangle(0, 0, screen.Width, screen.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _stats.ScreenUiElements = _ui!.DrawScreen(runtime);
        if (_captureRequested) Capture();
        RL.EndDrawing();
        _presented = true;
    }

    public void EndFrame(Runtime runtime)
    {
        if (!_open) return;
        // A frame that drew nothing still presents, so the window stays responsive.
        if (!_presented)
        {
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
        }
        _presented = false;
        if (_givesMemoryBack) _sceneMemory.AfterFrame(runtime.ActiveScene);
    }

    static readonly string[] ImageFormats = { ".png", ".bmp", ".tga", ".jpg", ".qoi" };

    // raylib only answers yes or no; the likely cause is the name's format or the place.
    static string WhyNotWritten(string path) => Array.IndexOf(ImageFormats, Path.GetExtension(path).ToLowerInvariant()) < 0
        ? "raylib writes .png, .bmp, .tga, .jpg and .qoi"
        : "the file cannot be created there";

    void Capture()
    {
        _captureRequested = false;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            LastCapture = ImageBytes.ToCapture(image);
            LastViewCapture = CaptureView(image.Width, image.Height);
            LastCaptureWritten = false;
            if (_capturePath == null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(_capturePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            LastCaptureWritten = RL.ExportImage(image, _capturePath);
            if (LastCaptureWritten) Log.Info($"Screenshot saved to {_capturePath}.");
            else Log.Error($"Screenshot: could not write '{_capturePath}' ({WhyNotWritten(_capturePath)}).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot: could not write '{_capturePath}': {ex.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    FrameCapture CaptureView(int width, int height)
    {
        var view = RL.LoadImageFromTexture(_view.Texture);
        try
        {
            RL.ImageFlipVertical(ref view);
            if (view.Width != width || view.Height != height) RL.ImageResize(ref view, width, height);
            return ImageBytes.ToCapture(view);
        }
        finally
        {
            RL.UnloadImage(view);
        }
    }

    static string ScreenshotPathIn(string? dataDir)
    {
        var dir = dataDir ?? Directory.GetCurrentDirectory();
        return Path.Combine(dir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    void UpdateScreen(Runtime runtime)
    {
        var s = runtime.Screen;
        s.Width = Math.Max(1, RL.GetScreenWidth());
        s.Height = Math.Max(1, RL.GetScreenHeight());
    }

    void ApplyFrameCap(Runtime runtime)
    {
        int fps = runtime.App.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        // Vsync paces the window already; the cap matters when the game asks for less than the display gives.
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>(Re)creates the off-screen view at the game's render width, shaped like the window.</summary>
    void EnsureView(ScreenState screen)
    {
        int w = screen.RenderWidth > 0 ? Math.Clamp(screen.RenderWidth, 16, 8192) : screen.Width;
        int h = Math.Max(1, (int)MathF.Round(w * (float)screen.Height / Math.Max(1, screen.Width)));
        _parity ^= 1;
        if (_views.Loaded && _views.Width == w && _views.Height == h)
        {
            _view = _views[_parity];
            return;
        }
        _views.Load(w, h);
        _previousReady = false;
        _view = _views[_parity];
    }

    public void Dispose()
    {
        RemoveScratch();
        if (!_open) return;
        _open = false;
        // The runtime owns the audio backend once handed over; close it here only if it never was.
        if (_audio != null && !ReferenceEquals(_runtimeAudio?.Backend, _audio)) _audio.Dispose();
        _ui?.Dispose();
        _scene?.Dispose();
        _views.Unload();
        RL.CloseWindow();
    }

    void RemoveScratch()
    {
        try { if (_scratchDir != null && Directory.Exists(_scratchDir)) Directory.Delete(_scratchDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _scratchDir = null;
    }
}
