namespace Stackyard.Engine.Core;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Path of prefs.json; null keeps the store in memory (tests).</summary>
    public string? PrefsPath { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>The game's version, which the preference store notes in the file; null notes none (tests).</summary>
    public string? AppVersion { get; init; }
    /// <summary>Folder of scenes, templates and assets; null: "Content" beside the program.</summary>
    public string? ContentRoot { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Named settings from the command line for the game's services (such as a configuration address).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
