using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Replays;
using Stackyard.Engine.Raylib;
using Stackyard.Game;
using Stackyard.Autoplay;

var options = AppOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Stackyard: {error}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"Stackyard {BuildVersion.Text}");
    return 0;
}

var dataDir = DataFolder.Resolve(options.DataDir, out var noFolder);
if (dataDir == null)
{
    Console.Error.WriteLine($"Stackyard: {noFolder}. Give one with --data-dir DIR or STACKYARD_DATA_DIR.");
    return 2;
}
try { Directory.CreateDirectory(dataDir); }
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Stackyard: cannot use the data folder '{dataDir}': {ex.Message}");
    return 2;
}

// Two copies on one folder would overwrite each other's saves; the second one stops here.
using var folderLock = DataFolderLock.TryTake(dataDir, out var inUse);
if (folderLock == null)
{
    Console.Error.WriteLine($"Stackyard: {inUse}. Close that copy first, or give this one its own folder with --data-dir DIR.");
    return 1;
}

// The console gets warnings and errors; the log file gets everything.
var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };
Log.AddSink(console);
using var fileLog = new FileLogSink(Path.Combine(dataDir, "stackyard.log"));
Log.AddSink(fileLog);
// A run's first line names the build, so a log sent in by a player says what it came from.
Log.Info($"Stackyard {BuildVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})");
if (!folderLock.Held) Log.Warning($"Another copy of the game on this folder would not be noticed: {inUse}.");

var prefsPath = Path.Combine(dataDir, "prefs.json");
var settings = AppSettings(options);
// A replay brings its own seed, settings and window size, and must start from the save it was recorded on.
string notPlayable = "";
var replay = options.Replay == null ? null : AppReplays.Load(options.Replay, prefsPath, out notPlayable);
if (options.Replay != null)
{
    if (replay == null)
    {
        Console.Error.WriteLine($"Stackyard: {notPlayable}");
        return 2;
    }
    if (options.SeedGiven && options.Seed != replay.Header.Seed)
    {
        Console.Error.WriteLine($"Stackyard: the replay '{options.Replay}' was recorded with seed {replay.Header.Seed}; drop --seed {options.Seed}.");
        return 2;
    }
    options.Seed = replay.Header.Seed;
    settings = new Dictionary<string, string>(replay.Header.Settings);
    if (!options.SizeGiven) (options.WindowWidth, options.WindowHeight) = (replay.Header.ScreenWidth, replay.Header.ScreenHeight);
}
// Read before the game reads the save: what a recording or the window's ring starts from.
var startHeader = AppReplays.HeaderFor(options, prefsPath, settings);

using var runtime = new Runtime(new RuntimeOptions
{
    Seed = options.Seed,
    DataDirectory = dataDir,
    AppVersion = BuildVersion.Text,
    PrefsPath = prefsPath,
    Settings = settings,
    // Headless, the screen is the size asked for, or the replay's.
    ScreenWidth = options.WindowWidth,
    ScreenHeight = options.WindowHeight,
});
runtime.MakeCurrent();
// Ctrl-C, a kill or a closed terminal end the loop after the current frame; the quit path saves everything.
using var signals = new QuitSignals(runtime);
GameSetup.RegisterScenes(runtime);
AppScenes.RegisterDemo(runtime);
// On standard output, beside the log file, so a soak can be watched without --verbose.
if (options.Stats) StatsReport.Start(runtime, Console.WriteLine);

// Without a scene option, the build list's first entry opens.
int first = 0;
if (options.Scene != null)
{
    first = runtime.Scenes.IndexOf(options.Scene);
    if (first < 0)
    {
        var names = string.Join(", ", runtime.Scenes.BuildList.Select(e => e.Name));
        Console.Error.WriteLine($"Stackyard: no scene named '{options.Scene}' (the build list has: {names}).");
        return 2;
    }
}

if (options.Headless)
{
    // Without a window the screen is the size asked for (1280 x 720 by default): what the interface checks see.
    using var failure = new StartFailure(runtime, window: false);
    InputRecorder? recorder = null;
    if (options.Record != null && (recorder = AppReplays.StartRecording(runtime, options.Record, startHeader, out var cannotRecord)) == null)
    {
        Console.Error.WriteLine($"Stackyard: {cannotRecord}");
        return 2;
    }
    AppScenes.OpenFirst(runtime, first);
    // The replay's hands take the place in the frame the bot had when the run was recorded.
    var replayer = replay == null ? null : new InputReplayer(replay);
    replayer?.StartHands(runtime);
    // The bot waits on an object of its own for the player to appear, and ends the run once all is built
    // (or, keeping on playing, says so and plays to the frame limit).
    if (options.Autoplay && failure.Problem == null) AutoplayRun.Start(runtime, options.Seed, quitWhenDone: true, keepPlaying: options.KeepPlaying);
    int ran = failure.Problem == null ? GameLoop.RunHeadless(runtime, options.Frames, source: replayer) : 0;
    recorder?.Finish();
    Log.Info($"Ran {ran} frames.");
    if (failure.Problem != null) return CannotStart(failure.Problem);
    if (options.Autoplay || replayer != null) Console.WriteLine(AutoplayRun.Summary());
    return 0;
}

var noDisplay = RaylibBackend.WhyNoDisplay();
if (noDisplay != null)
{
    Console.Error.WriteLine($"Stackyard: cannot open the window: {noDisplay}. To play without a window run with --headless (the bot: --headless --autoplay), or start it under xvfb-run.");
    return 1;
}

using var backend = new RaylibBackend(options.WindowWidth, options.WindowHeight)
{
    Verbose = options.Verbose,
    // A size asked for wins; a screenshot is taken at the size it names, not the one last used.
    UseRememberedSize = !options.SizeGiven && options.Screenshot == null && replay == null,
    FeedsInput = replay == null,
    IconPath = Path.Combine(AppContext.BaseDirectory, "stackyard.png"),
};
try { backend.Open(runtime); }
catch (InvalidOperationException ex)
{
    Console.Error.WriteLine($"Stackyard: {ex.Message}");
    return 1;
}

using var startFailure = new StartFailure(runtime, window: true);
InputRecorder? windowRecorder = null;
if (options.Record != null && (windowRecorder = AppReplays.StartRecording(runtime, options.Record, startHeader, out var cannotRecordWindow)) == null)
{
    Console.Error.WriteLine($"Stackyard: {cannotRecordWindow}");
    return 2;
}
// Whoever plays in the window has the last minutes of play kept, for a bug report (F9 saves them).
using var ring = windowRecorder == null && replay == null && options.Screenshot == null ? AppReplays.StartRing(runtime, dataDir, startHeader) : null;
var windowReplayer = replay == null ? null : new InputReplayer(replay);
if (replay != null) (runtime.Screen.Width, runtime.Screen.Height) = (replay.Header.ScreenWidth, replay.Header.ScreenHeight);
AppScenes.OpenFirst(runtime, first);
windowReplayer?.StartHands(runtime);
if (options.Autoplay) AutoplayRun.Start(runtime, options.Seed, keepPlaying: options.KeepPlaying);
if (options.Screenshot != null)
{
    // A screenshot run is repeatable: fixed 1/60 s frames, the last one written out.
    int frames = options.Frames > 0 ? options.Frames : 30;
    var path = Path.GetFullPath(options.Screenshot);
    backend.CaptureOnFrame(frames, path);
    GameLoop.Run(runtime, backend, frames, 1f / 60f, windowReplayer);
    windowRecorder?.Finish();
    if (startFailure.Problem != null) return CannotStart(startFailure.Problem);
    // An old file of that name proves nothing: only a write in this run counts.
    if (backend.LastCaptureWritten) return 0;
    if (backend.LastCapture == null) Console.Error.WriteLine($"Stackyard: the window closed before frame {frames}; no screenshot was written to '{path}'.");
    return 1;
}

int shown = GameLoop.Run(runtime, backend, options.Frames, source: windowReplayer);
windowRecorder?.Finish();
Log.Info($"Ran {shown} frames.");
if (startFailure.Problem != null) return CannotStart(startFailure.Problem);
if (options.Autoplay || windowReplayer != null) Console.WriteLine(AutoplayRun.Summary());
return 0;

static int CannotStart(string problem)
{
    Console.Error.WriteLine($"Stackyard: the game cannot start: {problem}");
    return 1;
}

// Named settings the game's services read: the remote configuration address, and whether anyone (a window or
// the bot) can answer a question on screen.
static Dictionary<string, string> AppSettings(AppOptions options)
{
    // A screenshot run has nobody to answer either, unless the bot plays it.
    bool someone = (!options.Headless && options.Screenshot == null) || options.Autoplay;
    var settings = new Dictionary<string, string> { ["interactive"] = someone ? "true" : "false" };
    if (options.RemoteConfig != null) settings["remote-config"] = options.RemoteConfig;
    return settings;
}
