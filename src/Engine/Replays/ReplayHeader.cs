namespace Stackyard.Engine.Replays;

/// <summary>
/// What a run started from: the game's version, the seed, the settings the services read, the window size and
/// the save (its digest, and its text so a report carries it; none for a fresh start).
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";
    public int Seed;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public Dictionary<string, string> Settings = new();
    /// <summary><see cref="SaveDigest.None"/> when the run started with no save.</summary>
    public string SaveDigest = Replays.SaveDigest.None;
    /// <summary>The starting save's bytes (empty for none).</summary>
    public byte[] Save = Array.Empty<byte>();
}
