using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game;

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

var dataDir = DataFolder.Resolve(options.DataDir);
try { Directory.CreateDirectory(dataDir); }
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Stackyard: cannot use the data folder '{dataDir}': {ex.Message}");
    return 2;
}

var console = new ConsoleLogSink();
Log.AddSink(console);
using var fileLog = new FileLogSink(Path.Combine(dataDir, "stackyard.log"));
Log.AddSink(fileLog);

using var runtime = new Runtime(new RuntimeOptions
{
    Seed = options.Seed,
    DataDirectory = dataDir,
    PrefsPath = Path.Combine(dataDir, "prefs.json"),
});
runtime.MakeCurrent();
GameSetup.RegisterScenes(runtime);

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

if (!options.Headless)
{
    Log.Warning("The window is not available yet; running headless.");
    options.Headless = true;
    if (options.Frames == 0) options.Frames = 600;
}

runtime.Scenes.LoadSceneNow(first);
int frames = GameLoop.RunHeadless(runtime, options.Frames);
Log.Info($"Ran {frames} frames.");
return 0;
