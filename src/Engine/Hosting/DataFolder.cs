namespace Stackyard.Engine.Hosting;

/// <summary>Where the game keeps its saves and logs.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="explicitDir"/> (the --data-dir option) first, then STACKYARD_DATA_DIR, then
    /// $XDG_DATA_HOME/Stackyard, then ~/.local/share/Stackyard.
    /// </summary>
    public static string Resolve(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable("STACKYARD_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return Path.Combine(xdg, "Stackyard");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Stackyard");
    }
}
