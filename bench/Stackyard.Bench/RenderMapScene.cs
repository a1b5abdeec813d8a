using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stackyard.App;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Game;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Bench;

/// <summary>
/// The render bench on the real game: the bot first plays the whole map headless into a data folder of the
/// bench's own, then the app's scenes open that save in the window, the player steps on the barracks' follow
/// pad and stands by the waves sector's spawner, where raiders keep coming and the soldiers fight them. That
/// war is the busiest single view of the finished map: the wagon's railway and the mine lie too far from it
/// for the follow camera to hold them as well.
/// </summary>
internal sealed class RenderMapScene : IDisposable
{
    /// <summary>Where the waves sector's spawner stands; the player waits a little short of it.</summary>
    static readonly Vector3 WarSpot = new(20f, 0f, -44f);
    const int BotSeed = 11, MaxBotFrames = 60 * 60 * 120;
    const int MaxUnseenFrames = 60 * 60 * 6, MaxFightFrames = 60 * 30, Chunk = 10;
    const int BigWave = 7, Waves = 3;

    readonly string _folder = Path.Combine(Path.GetTempPath(), $"stackyard-rendermap-{Environment.ProcessId}");

    public RenderMapScene()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Plays the map to its end with the game's own headless build (`--headless --autoplay`), a process of its
    /// own, leaving the save in the folder: the bench's process then holds the window alone, as a player's does.
    /// </summary>
    public string PlayToTheEnd()
    {
        using var game = new LaunchedGame(null, new[] { "--headless", "--autoplay", "--verbose", "--seed", BotSeed.ToString(CultureInfo.InvariantCulture),
            "--frames", MaxBotFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", _folder });
        bool complete = game.WaitFor("the map is complete at progression", 600) != null;
        var (_, code) = game.WaitForExit(60);
        var last = game.Output().Split('\n').LastOrDefault(l => l.StartsWith("progression:", StringComparison.Ordinal));
        // Only a run that ended by itself has finished the map.
        if (!complete || code != 0)
            throw new InvalidOperationException($"The bot had not finished the map (exit {code}): {string.Join("\n", game.Output().Split('\n').TakeLast(10))}");
        return last ?? "the map complete";
    }

    public Runtime MakeRuntime() => new(new RuntimeOptions
    {
        Seed = BotSeed,
        DataDirectory = _folder,
        PrefsPath = Path.Combine(_folder, "prefs.json"),
        Settings = new Dictionary<string, string> { ["interactive"] = "false" },
    });

    /// <summary>Opens the saved game in the window and leads the soldiers to the war; the window's frames run meanwhile.</summary>
    public static void Open(Runtime runtime, IBackend backend)
    {
        GameSetup.RegisterScenes(runtime);
        AppScenes.OpenFirst(runtime, 0);
        ToTheWar(runtime, backend);
    }

    /// <summary>Whether the player stands at the war; a fallen player starts again from the splash, in town.</summary>
    public static bool AtTheWar(Runtime runtime) =>
        Player(runtime) is { } p && Vector3.Distance(p.Transform.Position, WarSpot) < 40f;

    /// <summary>Once the game scene shows the player: the barracks' followers and the player put at the war, as <see cref="Open"/> does.</summary>
    public static void ToTheWar(Runtime runtime, IBackend backend)
    {
        for (int i = 0; i < 600 && Player(runtime) == null; i++) GameLoop.Frames(runtime, backend, 1, 1f / 60f);
        var player = Player(runtime) ?? throw new InvalidOperationException("The game scene showed no player.");
        GameLoop.Frames(runtime, backend, 30, 1f / 60f);

        // Every barracks' follow pad, stepped on as the player would.
        foreach (var pad in runtime.FindObjectsOfType<SoldierCommand>())
        {
            if (pad.Command != CommandType.Follow) continue;
            Move(player, pad.Transform.Position);
            GameLoop.Frames(runtime, backend, 10, 1f / 60f);
        }
        // The walk across the map is no part of the view; the followers are put beside the player at the war.
        Move(player, WarSpot);
        int n = 0;
        foreach (var recruiter in runtime.FindObjectsOfType<Recruiter>())
            foreach (var soldier in recruiter.Units)
                soldier.GetComponent<CharacterMovementSystem>()?.WarpTo(WarSpot + new Vector3((n % 5 - 2) * 1.5f, 0, -2f - (n++ / 5) * 1.5f));
        GameLoop.Frames(runtime, backend, 60, 1f / 60f);

        runtime.App.TargetFrameRate = -1;
    }

    /// <summary>
    /// The frames of <see cref="Waves"/> waves of at least <see cref="BigWave"/> raiders, each from its arrival
    /// until it is beaten: the fights are short and the rests long, and the rests are no busy view. The rests
    /// run undrawn, an advertisement that has run its course closed as a player would close it.
    /// </summary>
    public (int frames, double seconds, long bytesPerFrame) MeasureWaves(Runtime runtime, MeasuredBackend backend, Action? pictureOfFirstWave = null)
    {
        var spawner = runtime.FindObjectOfType<EnemySpawner>() ?? throw new InvalidOperationException("The map has no wave spawner.");
        int frames = 0, unseen = 0;
        double seconds = 0;
        long bytes = 0;
        var clock = new Stopwatch();
        var seen = new List<string>();
        for (int wave = 0; wave < Waves && unseen < MaxUnseenFrames; wave++)
        {
            while (unseen < MaxUnseenFrames && (Alive(spawner) < BigWave || Ad(runtime) != null)) { Unseen(runtime); unseen++; }
            if (wave == 0) pictureOfFirstWave?.Invoke();
            // One drawn frame first: the frames before were not drawn, so this one's work is theirs too.
            GameLoop.Frames(runtime, backend, 1, 1f / 60f);
            seen.Add($"wave of {Alive(spawner)} raiders with {spawner.EnemyHP:0.#} hit points, {InView(runtime)}");
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            backend.On = true;
            clock.Restart();
            int fought = 0;
            while (fought < MaxFightFrames && Alive(spawner) > 0 && Ad(runtime) == null)
                fought += GameLoop.Frames(runtime, backend, Chunk, 1f / 60f);
            clock.Stop();
            backend.On = false;
            seconds += clock.Elapsed.TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            frames += fought;
            seen[^1] += $"; {fought} frames to beat it";
        }
        Report = $"{unseen / 60f:0} s of game time undrawn at the spawner; in view as each measured wave arrived: " + string.Join("; ", seen);
        return (frames, seconds, bytes / Math.Max(1, frames));
    }

    public static string Report = "";

    /// <summary>A frame not drawn; an advertisement that has run its course is closed as a player would close it.</summary>
    static void Unseen(Runtime runtime)
    {
        runtime.Frame(1f / 60f);
        CloseFinishedAd(runtime);
    }

    /// <summary>Closes an advertisement that has run its course, as a player would.</summary>
    internal static void CloseFinishedAd(Runtime runtime)
    {
        if (Ad(runtime) is { Finished: true } overlay) runtime.Ui.Click(overlay.CloseButton);
    }

    static Tarn.Ads.AdOverlay? Ad(Runtime runtime) => Registry<Tarn.Ads.LocalMediationNetwork>.Of(runtime).First?.Overlay;

    static int Alive(EnemySpawner spawner)
    {
        int n = 0;
        foreach (var e in spawner.AllEnemies)
            if (e != null && !e.IsDestroyed && e.GetComponent<CharacterHealthSystem>() is { IsAlive: true }) n++;
        return n;
    }

    static void Move(PlayerController player, Vector3 to)
    {
        player.GetComponent<CharacterMovementSystem>()!.WarpTo(to);
        player.SceneObject.Runtime.FindObjectOfType<FollowCamera>()?.Warp();
    }

    static PlayerController? Player(Runtime runtime) => runtime.FindObjectOfType<PlayerController>();

    /// <summary>What the camera shows: soldiers and raiders alive, bullets in flight, resource items.</summary>
    public static string InView(Runtime runtime)
    {
        var camera = Camera.MainOf(runtime);
        if (camera == null) return "no camera";
        int soldiers = 0, raiders = 0, bullets = 0, items = 0, others = 0;
        int playerTeam = Player(runtime)?.GetComponent<Character>()?.teamID ?? 0;
        foreach (var c in runtime.FindObjectsOfType<Character>())
        {
            if (!camera.IsOnScreen(c.Transform.Position)) continue;
            if (c.GetComponent<PlayerController>() != null) continue;
            if (c.GetComponent<CharacterHealthSystem>() is { IsAlive: false }) continue;
            if (c.GetComponent<SoldierAIController>() != null) soldiers++;
            else if (c.teamID != playerTeam) raiders++;
            else others++;
        }
        foreach (var b in runtime.FindObjectsOfType<Bullet>())
            if (camera.IsOnScreen(b.Transform.Position)) bullets++;
        foreach (var r in runtime.FindObjectsOfType<Resource>())
            if (camera.IsOnScreen(r.Transform.Position)) items++;
        string ad = Ad(runtime) != null ? ", an advertisement over it" : "";
        return $"the player, {soldiers} soldiers, {raiders} raiders, {others} other units of the player's, {bullets} bullets in flight, {items} resource items{ad}";
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
