/*
 * Turns the command line into one object of plain public fields, which code such as AppReplays
 * then reads. Parse starts from the field defaults, walks the arguments once from left to right
 * and overwrites a field for each option it knows. It stops at the first bad argument with null
 * and a message, so a caller never receives half-filled options. Rules that join two options are
 * checked after the walk, which makes the order of options on the command line irrelevant to them.
 * The usage text is kept by hand beside the parser, so a new option needs a field, a case and a
 * line of help.
 */
namespace Stackyard.App;

/// <summary>Command-line options of the game.</summary>
public sealed class AppOptions
{
    public bool Headless;
    /// <summary>
    /// Zero means that no frame count was given; Parse refuses anything below 1, so the two cannot
    /// be confused.
    /// </summary>
    public int Frames;
    public string? DataDir;
    /// <summary>
    /// Differs from run to run unless --seed replaces it. AppReplays.HeaderFor writes this value
    /// into the recording, so a run without --seed still records the seed it used.
    /// </summary>
    public int Seed = Environment.TickCount;
    public bool SeedGiven;
    public string? Scene;
    public string? Screenshot;
    public string? RemoteConfig;
    public bool Autoplay;
    public bool KeepPlaying;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;
    public bool Verbose;
    public bool Stats;
    /// <summary>
    /// Tells an explicit --size 1280x720 from the same numbers left at their defaults.
    /// </summary>
    public bool SizeGiven;
    public bool Help;
    public bool Version;
    public string? Record;
    public string? Replay;

    /// <summary>
    /// The closing quotes set the margin: their indentation is stripped from every line, and a line
    /// indented less does not compile. Defaults quoted here, such as 1280x720, repeat the field
    /// initialisers and must change with them.
    /// </summary>
    public const string Usage = """
        Usage: Stackyard [options]

          --headless          run without a window (fixed 1/60 s frames, as fast as the machine allows);
                              without --frames it runs until stopped (Ctrl-C saves and quits)
          --frames N          run N frames, then exit
          --data-dir DIR      keep saves and logs in DIR (default: $STACKYARD_DATA_DIR, else
                              $XDG_DATA_HOME/Stackyard, else ~/.local/share/Stackyard); one copy of
                              the game at a time may use a folder
          --seed N            seed the game's randomness (bank-note bursts, random picks) and the
                              bot's choices: the same seed on the same save repeats a run (default:
                              a new seed each run)
          --scene NAME        open this scene of the build list instead of the first
          --screenshot FILE   render, write a PNG to FILE and exit (with --frames N: after N frames);
                              exits with 1 when the file cannot be written
          --autoplay          let the bot play; with --headless the run ends by itself once the map is
                              complete (its last step reached, nothing left on it that gives a step,
                              and a load sold) or after --frames N, and prints "progression: P money: M"
          --keep-playing      with --autoplay: once the map is complete the bot says so in the log and
                              plays on (earning, selling, buying levels) until --frames N or a stop
          --record FILE       write every input of the run (keys, pointer, touches, gamepad, window focus and
                              size, the bot's stick and presses) into FILE, with the seed, the version and
                              a digest of the save it starts from
          --replay FILE       play FILE back (in the window or with --headless) on the save it started from;
                              a replay of another version, of another save or a damaged file is refused
                              (exit 2). An empty data folder takes the save the replay carries
          --size WxH          open the window at this size (default 1280x720); headless, the screen size
          --remote-config URL fetch remote configuration from URL (default: $STACKYARD_REMOTE_CONFIG,
                              else remote-config.json in the data folder, else built-in values)
          --verbose           show every log line on the console (default: warnings and errors only;
                              every line goes to stackyard.log in the data folder)
          --stats             every minute of run time (simulated time with --headless) print and log
                              "[STATS] <minutes> min: <objects> objects, <MB> MB managed" (the managed
                              memory still in use), to watch a long run for growth
          --version           print the game's version and exit
          --help              show this help

        Exit codes: 0 done, 1 the game could not run (no display, content that does not load, a
        screenshot not written, the data folder in use), 2 a bad option or data folder.
        """;

    static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both out values need a value before the short-circuiting test below, which may end
        // before either number is parsed.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // Null text gives null parts and fails the pattern, as does any count of pieces other than
        // two. "1280x720" yields 1280 and 720; "800x" splits into "800" and an empty piece, so the
        // height does not parse.
        return parts is { Length: 2 }
            && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320;
    }

    /// <summary>Parses the arguments; on a bad one returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(string[] args, out string error)
    {
        var o = new AppOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // "--record --verbose" reports a missing file name instead of writing to a file
                // called "--verbose". A single dash passes, which lets "--seed -5" work.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Moves the loop's own index, so the value is not read again as an option. Call it
                // once per option, since a second call would consume another argument.
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--verbose": case "-v": o.Verbose = true; break;
                case "--stats": o.Stats = true; break;
                case "--keep-playing": o.KeepPlaying = true; break;
                case "--frames":
                    {
                        var v = Value();
                        // Numbers beyond the int range fail to parse and get the same message. The
                        // parse writes straight into the field, harmless on failure because the
                        // object is dropped.
                        if (v == null || !int.TryParse(v, out o.Frames) || o.Frames < 1) { error = $"--frames needs a whole number of at least 1, got '{v}'."; return null; }
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (v == null || !int.TryParse(v, out o.Seed)) { error = $"--seed needs a whole number, got '{v}'."; return null; }
                        // Reached only after a successful parse, so the flag is never set for a
                        // seed that was refused.
                        o.SeedGiven = true;
                        break;
                    }
                case "--data-dir":
                    o.DataDir = Value();
                    // Covers a missing value as well as an empty or blank one, such as a quoted
                    // empty string from a script.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder."; return null; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name."; return null; }
                    break;
                case "--remote-config":
                    o.RemoteConfig = Value();
                    if (string.IsNullOrWhiteSpace(o.RemoteConfig)) { error = "--remote-config needs an address."; return null; }
                    break;
                case "--size":
                    {
                        var v = Value();
                        if (!TryParseSize(v, out o.WindowWidth, out o.WindowHeight)) { error = $"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, got '{v}'."; return null; }
                        o.SizeGiven = true;
                        break;
                    }
                case "--record":
                    o.Record = Value();
                    if (string.IsNullOrWhiteSpace(o.Record)) { error = "--record needs a file name."; return null; }
                    break;
                case "--replay":
                    o.Replay = Value();
                    if (string.IsNullOrWhiteSpace(o.Replay)) { error = "--replay needs a file name."; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name."; return null; }
                    break;
                default:
                    // Matching is exact and case-sensitive, so "--Frames", "--frames=10" and a
                    // bare word all end here.
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; drop --headless."; return null; }
        if (o.Replay != null && o.Record != null) { error = "--replay and --record do not go together: a replay repeats a recorded run."; return null; }
        if (o.Replay != null && o.Autoplay) { error = "--replay plays the recorded hands, the bot's too; drop --autoplay."; return null; }
        if (o.KeepPlaying && !o.Autoplay) { error = "--keep-playing needs --autoplay: it keeps the bot playing."; return null; }
        // A repeated option has simply overwritten its earlier value: "--seed 1 --seed 2" returns
        // 2. Help and Version are only flags here, and a bad argument after --help still makes the
        // parse fail.
        return o;
    }
}
