namespace Stackyard.Engine.Hosting;

/// <summary>Where the game keeps its saves and logs.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="explicitDir"/> (the --data-dir option) first, then STACKYARD_DATA_DIR, then
    /// $XDG_DATA_HOME/Stackyard, then ~/.local/share/Stackyard; null with <paramref name="problem"/> when none
    /// of them names a place.
    /// </summary>
    public static string? Resolve(string? explicitDir, out string problem) =>
        Resolve(explicitDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out problem);

    /// <summary>
    /// The same, reading the environment through <paramref name="environment"/> and taking
    /// <paramref name="homeFolder"/> as the user's home. The folder given on the command line or in
    /// STACKYARD_DATA_DIR is the user's own choice and may be relative to the working directory; the XDG base
    /// directory rule ignores a relative XDG_DATA_HOME, and a home that is not an absolute path is no home, so a
    /// save never lands wherever the game happened to be started.
    /// </summary>
    public static string? Resolve(string? explicitDir, Func<string, string?> environment, string? homeFolder, out string problem)
    {
        problem = "";
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = environment("STACKYARD_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Stackyard");
        if (!string.IsNullOrWhiteSpace(homeFolder) && Path.IsPathRooted(homeFolder))
            return Path.Combine(homeFolder, ".local", "share", "Stackyard");
        string xdgSays = string.IsNullOrWhiteSpace(xdg) ? "XDG_DATA_HOME is not set" : $"XDG_DATA_HOME ('{xdg}') is not an absolute path";
        string homeSays = string.IsNullOrWhiteSpace(homeFolder) ? "there is no home folder" : $"the home folder ('{homeFolder}') is not an absolute path";
        problem = $"there is no place for the data folder: {xdgSays} and {homeSays}";
        return null;
    }
}
