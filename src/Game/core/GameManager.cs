using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Resources;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Stackyard.Game.Settings;

namespace Stackyard.Game.Core;

/// <summary>
/// The one manager of the game scene: the saved records, money, the progression counter that reveals the map,
/// the three resource kinds and the events that announce their changes. Its creation sequence runs before any
/// other game component is enabled, so every component can read it when it is first enabled.
/// The camera focus queue (<see cref="CameraFocusQueue"/>) and the counters of the player's load
/// (<see cref="PlayerLoadCounters"/>) are components of their own on the manager's object; the manager starts
/// them at level start and forwards its camera operations to the queue.
/// </summary>
public sealed class GameManager : Component
{
    public const int GameSceneBuildIndex = 1;
    const int FpsSampleCount = 15;
    const float FpsDropThreshold = 15f;
    const float FpsDropGraceSeconds = 20f;
    const int LateGameProgression = 25;
    const float LateGameInterstitialSeconds = 90f;
    const float MaxCameraDistance = 35f;
    const string LateGamePlacement = "LateGame90secs";

    // Set when a level is completed; the next manager applies the reset again before it reads the records, so
    // saves made by the old scene after the reset (its end-of-frame save routines) cannot leak into the new level.
    // It outlives the scene in its runtime's slot.
    static readonly ServiceSlot<PendingLevel> _pendingNextLevel = new();

    bool fpsDropSent;
    float averageFPS;
    readonly Queue<float> averageFPSLastX = new(FpsSampleCount);
    float interstitialTimer;
    public DataManager dataManager = new();
    /// <summary>The game camera (scene data).</summary>
    [Serialized] internal FollowCamera? _virtualCam;
    /// <summary>The singleton of the current runtime.</summary>
    static readonly ServiceSlot<GameManager> _instance = new();
    /// <summary>Per level, the highest progression value allowed in multi-level mode (scene data).</summary>
    [Serialized] internal List<int> _allowedProgressionForLevel = new();
    public TarnGameEvent<int> onProgressionChanged = new();
    public TarnGameEvent<int> onMoneyAmountChanged = new();
    public TarnGameEvent<int> onBlackChanged = new();
    public TarnGameEvent<int> onWhiteChanged = new();
    public TarnGameEvent<int> onDiamondChanged = new();
    public TarnGameEvent<int> onInventorySizeChanged = new();
    /// <summary>Scenery placed when a level starts (scene data).</summary>
    public Template? mountains;
    public ResourceConfig? black;
    public ResourceConfig? white;
    public ResourceConfig? diamond;
    /// <summary>The tutorial's screen arrow, hidden while the camera is away (scene data).</summary>
    public Image? TutorialArrowUI;

    CameraFocusQueue? _cameraFocus;
    PlayerLoadCounters? _loadCounters;
    LooseItems? _looseItems;
    SaveCensus? _census;

    bool _levelCompleted;
    bool _emptyLevelListReported;
    readonly HashSet<string> _unknownResourceNames = new();

    public static GameManager? Instance => _instance.Value;

    public int Progression => dataManager.progressionData.Value.progression;
    /// <summary>What gives a progression step on this map (read as the game scene loads).</summary>
    public StepRegistry Steps { get; private set; } = null!;

    public int TotalMoney => dataManager.resourceData.Value.money;

    internal float AverageFPS => averageFPS;

    /// <summary>The camera focus queue of this manager.</summary>
    public CameraFocusQueue CameraFocus => _cameraFocus ??= SceneObject.GetComponent<CameraFocusQueue>() ?? SceneObject.AddComponent<CameraFocusQueue>();

    /// <summary>The counters of the player's load of this manager.</summary>
    public PlayerLoadCounters LoadCounters => _loadCounters ??= SceneObject.GetComponent<PlayerLoadCounters>() ?? SceneObject.AddComponent<PlayerLoadCounters>();

    /// <summary>The record of the items lying loose on the ground.</summary>
    public LooseItems LooseItems => _looseItems ??= SceneObject.GetComponent<LooseItems>() ?? SceneObject.AddComponent<LooseItems>();

    /// <summary>The census of the world and of the save.</summary>
    public SaveCensus Census => _census ??= SceneObject.GetComponent<SaveCensus>() ?? SceneObject.AddComponent<SaveCensus>();

    /// <summary>Pending camera visits.</summary>
    public Queue<CameraAction> cameraActionQueue => CameraFocus.cameraActionQueue;

    /// <summary>The camera is on the player and no camera sequence runs.</summary>
    public bool IsCameraFree => CameraFocus.IsCameraFree;

    /// <summary>Queues a visit of <paramref name="position"/>, unless the camera already looks within 3 units of it.</summary>
    public void CameraCheckout(Vector3 position) => CameraFocus.CameraCheckout(position);

    /// <summary>Queues a visit of <paramref name="position"/> with the camera moving in close.</summary>
    public void CameraZoomTo(Vector3 position) => CameraFocus.CameraZoomTo(position);

    internal ResourceInventorySystem? playerInventory => LoadCounters.playerInventory;
    internal int inventorySizeBefore => LoadCounters.inventorySizeBefore;
    internal int blackBefore => LoadCounters.blackBefore;
    internal int whiteBefore => LoadCounters.whiteBefore;
    internal int diamondBefore => LoadCounters.diamondBefore;

    public const int MaxRenderWidth = 1080;
    (int width, int height, bool full) _resolutionFor;

    protected override void OnCreate()
    {
        GameSettings.Apply(SceneObject.Runtime);
        bool remoteConfigTest = TarnCore.RemoteConfigManager.GetBool("RemoteConfigTest", false);
        Log.Info($"Remote Config Enabled: {remoteConfigTest}");
        _instance.Set(SceneObject.Runtime, this);
        Application.TargetFrameRate = 60;
        RequestResolution();
        Haptics.Current.Enabled = Permanent.vibrate;
        StartLevel();
    }

    protected override void Update()
    {
        // The window may be resized and the "Full resolution" setting changed at any moment.
        if (Screen.Width != _resolutionFor.width || Screen.Height != _resolutionFor.height || Permanent.fullResolution != _resolutionFor.full)
            RequestResolution();
        // Play time for the end of the map: game time, so a paused game does not count.
        dataManager.playStatsData.Value.playSeconds += Time.DeltaTime;
        SampleFrameRate();
        AdvanceLateGameInterstitial();
    }

    protected override void OnDestroy()
    {
        _instance.Clear(SceneObject.Runtime, this);
        if (_playTimeStore != null)
        {
            // What was counted since the last write reaches the store, which writes it with its next write.
            SavePlayTime();
            _playTimeStore.BeforeWrite -= SavePlayTime;
        }
    }

    Stackyard.Engine.Data.PrefStore? _playTimeStore;

    // The seconds played grow every frame and the counts with the play (PlayStats); they are written with every
    // write of the store, not at each change.
    void SavePlayTime() => dataManager.playStatsData.Save();

    /// <summary>Fresh events, the records from the store, the scenery, the camera distance and the level routines.</summary>
    public void StartLevel()
    {
        onProgressionChanged = new TarnGameEvent<int>();
        onMoneyAmountChanged = new TarnGameEvent<int>();
        onBlackChanged = new TarnGameEvent<int>();
        onWhiteChanged = new TarnGameEvent<int>();
        onDiamondChanged = new TarnGameEvent<int>();
        onInventorySizeChanged = new TarnGameEvent<int>();

        ApplyPendingLevelReset();
        dataManager.LoadLocalData();
        // The whole map stands before anything on it sets up: what gives a step is read once, and one unreadable
        // record must not leave the rest unplayable.
        MapSection.MakeAll(SceneObject.Runtime);
        Steps = StepRegistry.Read(this);
        Stackyard.Game.Progression.SavedGameRepair.Run(this);

        PlaceMountains();

        if (_virtualCam != null) _virtualCam.cameraDistance = MathF.Min(Progression * 2f + 27f, MaxCameraDistance);
        else Log.Warning("GameManager: no follow camera is set (_virtualCam); the camera distance is not driven.");

        if (_playTimeStore == null)
        {
            _playTimeStore = SceneObject.Runtime.Prefs;
            _playTimeStore.BeforeWrite += SavePlayTime;
        }
        CameraFocus.Begin(this);
        LoadCounters.Begin(this);
        Census.Begin(this);
        LooseItems.Begin(this);
    }

    /// <summary>Whether content with this progression value belongs to the current level.</summary>
    public bool IsProgressionAllowed(int progression)
    {
        if (!IsMultiLevelModeOn()) return true;
        var allowed = _allowedProgressionForLevel;
        if (allowed == null || allowed.Count == 0)
        {
            if (!_emptyLevelListReported)
            {
                _emptyLevelListReported = true;
                Log.Error("GameManager: multi-level mode is on but _allowedProgressionForLevel is empty; progression is not limited by level.");
            }
            return true;
        }
        int index = Math.Clamp(dataManager.levelData.Value.level, 0, allowed.Count - 1);
        return allowed[index] >= progression;
    }

    /// <summary>The remote switch "MultipleLevelsActivated", asked anew at every call.</summary>
    public bool IsMultiLevelModeOn() => TarnCore.RemoteConfigManager.GetBool("MultipleLevelsActivated", false);

    /// <summary>
    /// Advances the progression by one. Past the level's allowed value (multi-level mode) the level is complete:
    /// every record is reset, the next level number is stored and the game scene is loaded anew.
    /// </summary>
    public void Progress()
    {
        if (_levelCompleted)
        {
            // The scene is about to be replaced; a further step would be stored into the next level's records.
            Log.Warning("GameManager.Progress: the level is already complete; the step is ignored.");
            return;
        }
        var record = dataManager.progressionData.Value;
        if (record.progression == int.MaxValue)
        {
            // Only a damaged save gets here; one more would wrap round to a negative step and be saved.
            Log.Warning($"GameManager.Progress: the progression is at the largest int ({int.MaxValue}); the step is ignored.");
            return;
        }
        record.progression++;
        if (IsProgressionAllowed(record.progression))
        {
            dataManager.progressionData.Save();
            // One line per step: a log read after a crash shows how far the game had got, and when.
            Log.Info($"[PROGRESSION] Step {record.progression} reached.");
            PlayStats.StepReached(record.progression);
            if (_virtualCam != null) _virtualCam.cameraDistance = MathF.Min(_virtualCam.cameraDistance + 2, MaxCameraDistance);
            onProgressionChanged.Dispatch(Progression);
            return;
        }
        CompleteLevel();
    }

    public bool HasMoney(int amount) => TotalMoney >= amount;

    /// <summary>Adds any amount; the total stops at the largest int rather than wrapping to a debt.</summary>
    public void AddMoney(int amount)
    {
        var record = dataManager.resourceData.Value;
        record.money = Saturating.Add(record.money, amount);
        dataManager.resourceData.Save();
        PlayStats.Earned(amount);
        onMoneyAmountChanged.Dispatch(TotalMoney);
    }

    /// <summary>Takes the money when there is enough; otherwise changes nothing and returns false.</summary>
    public bool RemoveMoney(int amount)
    {
        if (!HasMoney(amount)) return false;
        dataManager.resourceData.Value.money -= amount;
        dataManager.resourceData.Save();
        PlayStats.Spent(amount);
        onMoneyAmountChanged.Dispatch(TotalMoney);
        return true;
    }

    /// <summary>The kind with this name among black, white and diamond; an unknown name yields black.</summary>
    public ResourceConfig? GetResourceConfig(string resourceName)
    {
        if (black != null && black.resourceName == resourceName) return black;
        if (white != null && white.resourceName == resourceName) return white;
        if (diamond != null && diamond.resourceName == resourceName) return diamond;
        if (_unknownResourceNames.Add(resourceName ?? ""))
            Log.Warning($"GameManager.GetResourceConfig: unknown resource name '{resourceName}'; using {black?.resourceName ?? "the black kind (not set)"} instead.");
        return black;
    }

    /// <summary>Turns the manager towards <paramref name="position"/>, faster as the app runs longer.</summary>
    public void LerpedLookAt(Vector3 position, float speed)
    {
        var direction = position - Transform.Position;
        if (direction.LengthSquared() < 1e-12f) return; // no direction to look along
        var target = Rotations.LookRotation(direction);
        float t = Math.Clamp(Time.RealTime * speed, 0f, 1f);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, t);
    }

    /// <summary>
    /// Keeps the aspect ratio and never renders wider than 1080 pixels, unless the "Full resolution" setting is
    /// on: then the view is drawn at the window's own size.
    /// </summary>
    void RequestResolution()
    {
        bool full = Permanent.fullResolution;
        _resolutionFor = (Screen.Width, Screen.Height, full);
        // The screen width before and after the request goes to the log at warning level, so that it shows in
        // the console of every build: a report of a blurred or cut-off picture then says what screen the game
        // ran on (the request sets the render size; the window keeps its own).
        Log.Warning($"screen width {Screen.Width.ToString(CultureInfo.InvariantCulture)} before the resolution request");
        int width = Screen.Width;
        int height = Screen.Height;
        if (width > 0 && height > 0)
        {
            int renderWidth = full ? width : Math.Clamp(width, 0, MaxRenderWidth);
            int renderHeight = (int)MathF.Round((float)height / width * renderWidth);
            Screen.SetResolution(renderWidth, renderHeight, true);
        }
        Log.Warning($"screen width {Screen.Width.ToString(CultureInfo.InvariantCulture)} after the resolution request");
    }

    void PlaceMountains()
    {
        if (mountains == null)
        {
            Log.Warning("GameManager: no mountains template is set; the level starts without its scenery.");
            return;
        }
        mountains.Instantiate(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
    }

    void SampleFrameRate()
    {
        float frameTime = Time.UnscaledDeltaTime;
        if (frameTime > 0f)
        {
            if (averageFPSLastX.Count >= FpsSampleCount) averageFPSLastX.Dequeue();
            averageFPSLastX.Enqueue(1f / frameTime);
            float sum = 0f;
            foreach (var sample in averageFPSLastX) sum += sample;
            averageFPS = sum / averageFPSLastX.Count;
        }
        if (!fpsDropSent && averageFPS < FpsDropThreshold && averageFPSLastX.Count == FpsSampleCount && Time.RealTime > FpsDropGraceSeconds)
        {
            Log.Info("FPS Dropped");
            fpsDropSent = true;
            TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent("FPSDropStarted", 0f));
        }
    }

    void AdvanceLateGameInterstitial()
    {
        if (Progression < LateGameProgression) return;
        interstitialTimer += Time.DeltaTime;
        if (interstitialTimer <= LateGameInterstitialSeconds) return;
        interstitialTimer = 0f;
        TarnCore.AdManager.ShowInterstitial(LateGamePlacement, null);
    }

    void CompleteLevel()
    {
        _levelCompleted = true;
        int level = dataManager.levelData.Value.level;
        dataManager.Reset();
        dataManager.levelData.Value.level = level + 1;
        dataManager.levelData.Save();
        _pendingNextLevel.Set(SceneObject.Runtime, new PendingLevel(level + 1));
        Log.Info($"Level {level} complete; loading level {level + 1}.");
        SceneObject.Runtime.Scenes.LoadScene(GameSceneBuildIndex);
    }

    void ApplyPendingLevelReset()
    {
        if (_pendingNextLevel.Of(SceneObject.Runtime) is not { } pending) return;
        _pendingNextLevel.Set(SceneObject.Runtime, null);
        dataManager.Reset();
        dataManager.levelData.Value.level = pending.Next;
        dataManager.levelData.Save();
    }

    sealed record PendingLevel(int Next);
}
