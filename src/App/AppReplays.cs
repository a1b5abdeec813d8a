using Stackyard.Engine.Core;
using Stackyard.Engine.Replays;
using Stackyard.Game.Ui;

namespace Stackyard.App;

/// <summary>
/// How the app records a run (`--record`), plays one back (`--replay`) and keeps the ring of the last minutes
/// of play in the window. A replay is refused, with one line and exit code 2, when it does not read, comes
/// from another version of the game or starts from another save than the data folder holds.
/// </summary>
public static class AppReplays
{
    /// <summary>The replay to play, checked against this game and the folder's save; null with the line that says why not.</summary>
    public static ReplayFile? Load(string path, string prefsPath, out string problem)
    {
        problem = "";
        ReplayFile file;
        try { file = ReplayFile.Load(path); }
        catch (ReplayDamagedException ex)
        {
            problem = $"the replay '{path}' is damaged at byte {ex.Offset}: {ex.Problem}.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read the replay '{path}': {ex.Message}";
            return null;
        }
        problem = WhyNot(file.Header, AppVersion.Current, prefsPath) ?? "";
        if (problem != "") { problem = $"the replay '{path}' {problem}"; return null; }
        return file;
    }

    /// <summary>Why a replay with <paramref name="header"/> cannot be played here; null when it can.</summary>
    public static string? WhyNot(ReplayHeader header, string version, string prefsPath)
    {
        if (header.GameVersion != version)
            return $"was recorded by version {header.GameVersion}; this is version {version}, which plays only its own.";
        string digest = SaveDigest.Of(prefsPath, out _);
        if (digest == header.SaveDigest) return null;
        // An empty folder takes the save the replay carries, so a bug report replays as it is.
        if (digest == SaveDigest.None && header.Save.Length > 0 && SaveDigest.OfBytes(header.Save) == header.SaveDigest)
        {
            File.WriteAllBytes(prefsPath, header.Save);
            Log.Info($"Replay: the data folder had no save; it now holds the one the replay started from.");
            return null;
        }
        string needs = header.SaveDigest == SaveDigest.None ? "a data folder without a save" : $"the save it was recorded on (prefs.json {Short(header.SaveDigest)})";
        string holds = digest == SaveDigest.None ? "no save" : $"another save (prefs.json {Short(digest)})";
        return $"starts from another save: it needs {needs}, and '{Path.GetDirectoryName(prefsPath)}' holds {holds}.";
    }

    static string Short(string digest) => digest.Length > 12 ? digest[..12] : digest;

    /// <summary>What a run starts from, read before the game reads its save.</summary>
    public static ReplayHeader HeaderFor(AppOptions options, string prefsPath, IReadOnlyDictionary<string, string> settings)
    {
        var header = new ReplayHeader
        {
            GameVersion = AppVersion.Current,
            Seed = options.Seed,
            Settings = new Dictionary<string, string>(settings),
        };
        header.SaveDigest = SaveDigest.Of(prefsPath, out header.Save);
        return header;
    }

    /// <summary>Starts writing the run to <paramref name="path"/>; null with the reason when the file cannot be made.</summary>
    public static InputRecorder? StartRecording(Runtime runtime, string path, ReplayHeader header, out string problem)
    {
        problem = "";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            header.ScreenWidth = runtime.Screen.Width;
            header.ScreenHeight = runtime.Screen.Height;
            return InputRecorder.Start(runtime, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), header);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write the replay '{path}': {ex.Message}";
            return null;
        }
    }

    /// <summary>The window's ring of the last minutes of play; F9 (through <see cref="GameKeys"/>) saves it.</summary>
    public static ReplayRing? StartRing(Runtime runtime, string dataDir, ReplayHeader first)
    {
        first.ScreenWidth = runtime.Screen.Width;
        first.ScreenHeight = runtime.Screen.Height;
        var prefsPath = Path.Combine(dataDir, "prefs.json");
        ReplayHeader Later()
        {
            // The save of this moment: the store writes the whole world now, and the next file starts from it.
            runtime.Prefs.Flush();
            var header = new ReplayHeader
            {
                GameVersion = first.GameVersion,
                Seed = first.Seed,
                Settings = first.Settings,
                ScreenWidth = runtime.Screen.Width,
                ScreenHeight = runtime.Screen.Height,
            };
            header.SaveDigest = SaveDigest.Of(prefsPath, out header.Save);
            return header;
        }
        return ReplayRing.Start(runtime, dataDir, first, Later, () => GameKeys.SaveReplay);
    }
}
