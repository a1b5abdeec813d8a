using System.Text.Json;
using System.Text.RegularExpressions;

namespace Stackyard.Kill.Tests;

/// <summary>The census lines a run logs ("[SAVE] census ...") and the census a save holds.</summary>
public static partial class Census
{
    [GeneratedRegex(@"\[SAVE\] census world: ([-\d ]+); saved: ([-\d ]+)")]
    private static partial Regex QuitLine();

    [GeneratedRegex(@"\[SAVE\] census restored: ([-\d ]+?)(; saved: ([-\d ]+))?\r?$", RegexOptions.Multiline)]
    private static partial Regex RestoredLine();

    public const string RestoredMark = "[SAVE] census restored: ";

    /// <summary>The world and the save a run counted at its quit, or none.</summary>
    public static (string World, string Saved)? AtQuit(string log)
    {
        var match = QuitLine().Matches(log).LastOrDefault();
        return match == null ? null : (match.Groups[1].Value.Trim(), match.Groups[2].Value.Trim());
    }

    /// <summary>The world a run counted after its restore, and the census its save held when it differs.</summary>
    public static (string World, string? Differs)? AtRestore(string log)
    {
        var match = RestoredLine().Match(log);
        if (!match.Success) return null;
        return (match.Groups[1].Value.Trim(), match.Groups[3].Success ? match.Groups[3].Value.Trim() : null);
    }

    /// <summary>The census of the world at the moment the save was last written ("save_census").</summary>
    public static string? InSave(string prefs)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        return doc.RootElement.GetProperty("string").TryGetProperty("save_census", out var census) ? census.GetString() : null;
    }
}
