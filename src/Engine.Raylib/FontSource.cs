using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// Finds a legible TrueType font the way fontconfig would (fc-match first, then the usual font folders) and
/// loads it large enough to stay crisp on big counters; without one, raylib's own font.
/// </summary>
internal static class FontSource
{
    const int LoadSize = 64;

    static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    public static Font Load(out string name)
    {
        foreach (var path in Candidates())
        {
            if (!File.Exists(path)) continue;
            var font = LoadFile(path);
            if (RL.IsFontValid(font) && font.GlyphCount > 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                name = Path.GetFileName(path);
                return font;
            }
        }
        Core.Log.Warning("UI: no TrueType font found (fontconfig paths); using raylib's built-in font.");
        name = "raylib default";
        return RL.GetFontDefault();
    }

    static IEnumerable<string> Candidates()
    {
        var matched = FcMatch("DejaVu Sans:bold");
        if (matched != null) yield return matched;
        foreach (var p in KnownPaths) yield return p;
    }

    static unsafe Font LoadFile(string path)
    {
        // Printable ASCII and Latin-1, so names with accents still draw.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        var font = RL.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        RL.GenTextureMipmaps(ref font.Texture);
        return font;
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fc-match is missing or says nothing useful.</summary>
    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"{pattern}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { p.Kill(); return null; }
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
