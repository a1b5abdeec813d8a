using System.Numerics;
using System.Text.Json;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Tests.Playthrough;
using Stackyard.Game.Ui;
using Xunit.Abstractions;

namespace Stackyard.Game.Tests.Hud;

/// <summary>
/// Every interface text of the map is drawn at least 14 pixels high at 1280 x 720: the screen canvases as they
/// lie, and every world label as the game's camera sees it when the player stands at the label's spot (at the
/// camera's farthest distance, which it keeps from the fifth step on). Looked at on the real game scene twice:
/// at a fresh start (the first site with its name and prices, the starting pile) and with the whole map given
/// (every building standing, with its plates, counters, signs and popups), plus the consent question.
/// The size is the one the window draws at: the font size, shrunk as the backend shrinks a text that does not
/// fit its rectangle (widths of the game's bold font, a little generous, so a text near the edge counts small).
/// </summary>
public sealed class TextSizeTests : IDisposable
{
    const float MinPixels = 14f;
    const float FarCameraDistance = 35f;

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-text-size-");
    readonly ITestOutputHelper _out;

    public TextSizeTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void NoInterfaceTextIsUnder14PixelsAt1280x720(int step)
    {
        if (step > 0) WriteSaveAt(step);
        using var game = new PlaythroughGame(_dir.FullName, seed: 7);
        game.Step(30);
        var runtime = game.Runtime;
        // The consent question and the settings, made as the game makes them, beside the scene's own popups.
        var consent = Assets.Load<Template>("Popups/PrePermissionPopup")!.Instantiate()!;
        SettingsPopup.show();
        game.Step(60);
        runtime.Ui.UpdateLayout();

        var small = new List<string>();
        int looked = 0;
        var cam = Camera.MainOf(runtime)!;
        foreach (var text in AllTexts(runtime))
        {
            var shown = text.Shown;
            if (string.IsNullOrWhiteSpace(shown)) continue;
            var canvas = RootCanvas(text);
            if (canvas == null) continue;
            float px = canvas.IsScreen ? ScreenPixels(text, shown) : WorldPixels(cam, canvas, text, shown);
            if (float.IsNaN(px)) continue;
            looked++;
            if (px < MinPixels) small.Add($"{Path(text)} \"{shown.Replace("\n", "\\n")}\": {px:0.0} px");
        }
        SceneObject.Destroy(consent);
        _out.WriteLine($"{looked} texts looked at");
        foreach (var line in small) _out.WriteLine(line);
        Assert.True(looked > 100, $"only {looked} texts were found");
        Assert.True(small.Count == 0, $"{small.Count} texts under {MinPixels} px:\n" + string.Join("\n", small));
    }

    static IEnumerable<Text> AllTexts(Runtime runtime) => runtime.FindObjectsOfType<Text>(includeInactive: true);

    static Canvas? RootCanvas(Text text)
    {
        Canvas? root = null;
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    static float ScreenPixels(Text text, string shown)
    {
        var rect = text.RectTransform.GetScreenRect();
        var local = text.RectTransform.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return float.NaN;
        float perUnit = rect.Height / local.Height;
        // An element scaled down to nothing is hidden or on its way in (the banner before the last site):
        // it is read at its own size.
        float unscaled = Canvas.ScreenScale(text.SceneObject.Runtime);
        if (perUnit < 0.5f * unscaled) perUnit = unscaled;
        float size = text.fontSize * perUnit;
        return size * Fit(shown, size, local.Width * perUnit, local.Height * perUnit);
    }

    /// <summary>The player at the label's spot, the camera where it follows the player from, the label read from there.</summary>
    static float WorldPixels(Camera cam, Canvas canvas, Text text, string shown)
    {
        var at = canvas.Transform.Position;
        var pitch = Rotations.Euler(48f, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, pitch);
        cam.Transform.Rotation = pitch;
        cam.Transform.Position = new Vector3(at.X, 0f, at.Z + 7f) - forward * FarCameraDistance;
        if (canvas.faceCamera) canvas.Transform.Rotation = Rotations.LookRotation(cam.Transform.Forward, cam.Transform.Up);

        var local = text.RectTransform.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return float.NaN;
        Span<Vector3> corners = stackalloc Vector3[4];
        text.RectTransform.GetWorldCorners(corners);
        // Corners: bottom-left, top-left, top-right, bottom-right.
        var bl = cam.WorldToScreenPoint(corners[0]);
        var tl = cam.WorldToScreenPoint(corners[1]);
        var tr = cam.WorldToScreenPoint(corners[2]);
        if (bl.Z <= 0 || tl.Z <= 0 || tr.Z <= 0) return float.NaN;
        float height = Vector2.Distance(new Vector2(bl.X, bl.Y), new Vector2(tl.X, tl.Y));
        float width = Vector2.Distance(new Vector2(tl.X, tl.Y), new Vector2(tr.X, tr.Y));
        float perUnit = height / local.Height;
        float size = text.fontSize * perUnit;
        return size * Fit(shown, size, width, height);
    }

    /// <summary>How much the backend shrinks a text to fit its rectangle (1 when it fits).</summary>
    static float Fit(string s, float size, float width, float height)
    {
        var lines = s.Split('\n');
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, Em(line) * size + 0.02f * size * line.Length);
        float fit = 1f;
        if (widest > width && widest > 0) fit = width / widest;
        float tall = lines.Length * size;
        if (tall > height) fit = MathF.Min(fit, height / tall);
        return fit;
    }

    /// <summary>The width of a line in ems of DejaVu Sans Bold, its advances rounded up a little.</summary>
    static float Em(string line)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
        ReadOnlySpan<float> advances =
        [
            0.78f, 0.77f, 0.74f, 0.84f, 0.69f, 0.69f, 0.83f, 0.84f, 0.38f, 0.38f, 0.78f, 0.65f, 1.0f,
            0.84f, 0.86f, 0.74f, 0.86f, 0.78f, 0.73f, 0.69f, 0.82f, 0.78f, 1.11f, 0.78f, 0.73f, 0.73f,
            0.68f, 0.72f, 0.6f, 0.72f, 0.68f, 0.44f, 0.72f, 0.72f, 0.35f, 0.35f, 0.67f, 0.35f, 1.05f,
            0.72f, 0.69f, 0.72f, 0.72f, 0.5f, 0.6f, 0.48f, 0.72f, 0.66f, 0.93f, 0.65f, 0.66f, 0.59f,
        ];
        float em = 0;
        foreach (char c in line)
        {
            int i = letters.IndexOf(c);
            em += i >= 0 ? advances[i] : c switch
            {
                ' ' => 0.35f,
                '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.4f,
                '(' or ')' or '-' or '/' => 0.48f,
                '%' => 1.01f,
                >= '0' and <= '9' => 0.7f,
                _ => 0.75f,
            };
        }
        return em;
    }

    static string Path(Component c)
    {
        var parts = new List<string>();
        for (var t = c.Transform; t != null && parts.Count < 4; t = t.Parent) parts.Insert(0, t.SceneObject.Name);
        return string.Join("/", parts);
    }

    void WriteSaveAt(int step)
    {
        // The save repair gives everything below the counter back as done: the whole map stands.
        var strings = new Dictionary<string, string>
        {
            ["progressionData"] = $$"""{"progression":{{step}}}""",
            ["levelData"] = """{"level":0}""",
        };
        var ints = new Dictionary<string, int> { ["tarn-prepopup-accepted"] = 1, ["initialResourcesCountC0"] = 0 };
        var file = new { @int = ints, @float = new Dictionary<string, float>(), @string = strings };
        File.WriteAllText(System.IO.Path.Combine(_dir.FullName, "prefs.json"), JsonSerializer.Serialize(file));
    }
}
