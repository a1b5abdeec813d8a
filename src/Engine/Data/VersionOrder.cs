namespace Stackyard.Engine.Data;

/// <summary>
/// Orders the game's version texts ("1.2.3", a pre-release or build suffix after "-" or "+" ignored), so the
/// store can tell a save written by a newer version from one written by this or an older one.
/// </summary>
internal static class VersionOrder
{
    /// <summary>Whether <paramref name="saved"/> names a later version than <paramref name="running"/>; a text that does not read is not newer.</summary>
    public static bool IsNewer(string saved, string running) =>
        TryRead(saved, out var s) && TryRead(running, out var r) && s > r;

    static bool TryRead(string text, out Version version)
    {
        var core = text.Trim();
        int cut = core.IndexOfAny(new[] { '-', '+' });
        if (cut >= 0) core = core[..cut];
        if (Version.TryParse(core, out var parsed) && parsed.Major >= 0)
        {
            // "1.2" and "1.2.0" are the same version.
            version = new Version(parsed.Major, parsed.Minor, Math.Max(parsed.Build, 0), Math.Max(parsed.Revision, 0));
            return true;
        }
        version = new Version();
        return false;
    }
}
