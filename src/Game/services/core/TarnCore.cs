using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Stackyard.Game.Settings;

namespace Tarn.Core;

/// <summary>
/// Root of the service layer and the game's only way to its managers. It lives in the first scene and the
/// first one created survives every scene change. On creation it reads the app configuration, makes one
/// module per initializer template, fills the manager slots with the modules that are managers (or with
/// fallbacks), initializes the managers, starts every module whose dependencies have finalized, and counts
/// the session. Until a core exists the access points hand out one set of fallback managers, so the game
/// scene also runs on its own.
/// </summary>
public sealed class TarnCore : Component
{
    public const string AppConfigurationPath = "TarnConfigs/AppConfiguration";
    public const string InitializersPath = "Initializers";
    public const string SessionCountKey = "tarn-sdk-session-count";
    public const string SessionTimeKey = "tarn-sdk-session-time";

    // Per runtime, so worlds side by side (tests) each have their own core and fallbacks.
    static readonly ServiceSlot<StandaloneManagers> _standalone = new();

    static readonly ServiceSlot<TarnCore> _instance = new();

    public event Action<TarnModuleKey>? ModuleInitialized;

    // Both maps iterate in the order the templates were loaded. Entries are never removed from the
    // initialization map; only their lists of missing dependencies shrink.
    readonly OrderedDictionary<TarnModuleKey, BaseInitializer> _activeInitializers = new();
    readonly OrderedDictionary<TarnModuleKey, List<TarnModuleKey>> _initializationMap = new();
    readonly HashSet<TarnModuleKey> _finalizedInitializers = new();
    readonly List<IManager?> _activeManagers = new();
    TarnAppConfiguration? _appConfiguration;
    /// <summary>Real (unscaled, monotonic) seconds at which the current stretch of play began.</summary>
    double _sessionStartTime;
    /// <summary>Play time is not being counted: the app is paused or has quit.</summary>
    bool _paused;
    bool _started;
    bool _installed;

    // Manager slots, filled once by the core's start-up.
    IUIManager? _uiManager;
    IAnalyticsManager? _analyticsManager;
    IAdManager? _adManager;
    IConsentManager? _consentManager;
    IRemoteConfigManager? _remoteConfigManager;

    public static TarnCore? Instance => _instance.Value;

    public static IUIManager UIManager => Instance?._uiManager ?? Standalone.UI;
    public static IAnalyticsManager AnalyticsManager => Instance?._analyticsManager ?? Standalone.Analytics;
    public static IAdManager AdManager => Instance?._adManager ?? Standalone.Ad;
    /// <summary>The consent module, or none: consent has no fallback.</summary>
    public static IConsentManager? ConsentManager => Instance?._consentManager;
    public static IRemoteConfigManager RemoteConfigManager => Instance?._remoteConfigManager ?? Standalone.RemoteConfig;

    /// <summary>The app configuration, or none when the project has none.</summary>
    public TarnAppConfiguration? Configuration => _appConfiguration;

    /// <summary>App launches so far, this one included once the core has started (read from the store each time).</summary>
    public int SessionCount
    {
        get => SceneObject.Runtime.Prefs.GetInt(SessionCountKey, 0);
        private set => SceneObject.Runtime.Prefs.SetInt(SessionCountKey, value);
    }

    /// <summary>Seconds of play over all launches (read from and written to the store each time).</summary>
    public float TotalSessionTime
    {
        get => SceneObject.Runtime.Prefs.GetFloat(SessionTimeKey, 0f);
        set => SceneObject.Runtime.Prefs.SetFloat(SessionTimeKey, value);
    }

    /// <summary>The modules, in the order their templates were loaded.</summary>
    public IReadOnlyList<BaseInitializer> Modules => _activeInitializers.Values;

    public bool IsModuleFinalized(TarnModuleKey moduleKey)
    {
        lock (_finalizedInitializers) return _finalizedInitializers.Contains(moduleKey);
    }

    /// <summary>Whether the build carries a module with this key.</summary>
    public bool HasModule(TarnModuleKey moduleKey) => _activeInitializers.ContainsKey(moduleKey);

    protected override void OnCreate()
    {
        GameSettings.Apply(SceneObject.Runtime);
        if (_installed) return;
        var runtime = SceneObject.Runtime;
        var first = _instance.Of(runtime);
        if (first != null && first != this && !first.IsDestroyed)
        {
            // A later scene brought its own core: the first one stays in charge and nothing starts twice.
            Log.Info($"[TARN][CORE] A service core is already running; the one on '{SceneObject.Name}' removes itself.");
            SceneObject.DestroyImmediate(this);
            return;
        }
        _instance.Set(runtime, this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        _started = true;

        LoadAppConfiguration();
        GatherInitializers();
        PopulateManagers();
        InitializeManagers();
        CheckAndTriggerInitializers();

        SessionCount = SessionCount + 1;
        LogSessionEvent("NewSession");
        _sessionStartTime = Time.RealTime;
    }

    protected override void OnAppPause(bool paused)
    {
        if (!_started) return;
        if (paused)
        {
            // A second pause without a resume between has nothing more to add.
            if (_paused) return;
            AddPlayedTime();
            _paused = true;
            LogSessionEvent("SessionTime");
        }
        else
        {
            _paused = false;
            _sessionStartTime = Time.RealTime;
        }
    }

    protected override void OnAppQuit()
    {
        if (!_started) return;
        if (!_paused) AddPlayedTime();
        _paused = true;
        LogSessionEvent("SessionTimeQuit");
    }

    protected override void OnDestroy()
    {
        _instance.Clear(SceneObject.Runtime, this);
    }

    // ------------------------------------------------------------ start-up

    void LoadAppConfiguration()
    {
        _appConfiguration = LoadConfiguration<TarnAppConfiguration>(AppConfigurationPath,
            "[TARN][CORE] No app configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.");
    }

    /// <summary>
    /// A configuration asset, or none with <paramref name="missingError"/> logged; a file that is there but
    /// does not load also says what is wrong with it.
    /// </summary>
    internal static T? LoadConfiguration<T>(string path, string missingError) where T : class
    {
        if (Runtime.Current.Assets.TryLoad<T>(path, out var asset, out var problem)) return asset;
        if (!problem.Contains("no such file", StringComparison.Ordinal)) Log.Error($"[TARN] {path}: {problem}");
        Log.Error(missingError);
        return null;
    }

    void GatherInitializers()
    {
        foreach (var template in TemplatesUnder(InitializersPath))
        {
            var copy = template.Instantiate(Transform);
            if (copy == null) continue; // the template reported why
            var module = copy.GetComponent<BaseInitializer>();
            if (module == null)
            {
                Log.Error($"[TARN][CORE] Initializer template {template.Name} has no module component; it is left out.");
                SceneObject.DestroyImmediate(copy);
                continue;
            }
            Log.Info($"[CORE] Found initializer: {template.Name} ({module.GetType().FullName})");
            var key = module.ModuleKey;
            if (_activeInitializers.TryGetValue(key, out var first))
            {
                Log.Error($"[TARN][CORE] Initializer {template.Name} has the module key {key}, which {first.Name} already has; the first one is kept.");
                SceneObject.DestroyImmediate(copy);
                continue;
            }
            _activeInitializers.Add(key, module);
            // A dependency listed twice is waited for once.
            var missing = new List<TarnModuleKey>();
            foreach (var dependency in module.ModuleDependencies ?? Array.Empty<TarnModuleKey>())
                if (!missing.Contains(dependency)) missing.Add(dependency);
            _initializationMap.Add(key, missing);
        }
    }

    /// <summary>
    /// The templates under a content folder, in path order. A build without the folder simply has none of
    /// that kind (any subset of modules is a valid build), so that is not an error.
    /// </summary>
    internal static List<Template> TemplatesUnder(string folder)
    {
        var assets = Runtime.Current.Assets;
        if (!Directory.Exists(Path.Combine(assets.Root, folder)))
        {
            Log.Info($"[TARN][CORE] The content has no '{folder}' folder; no templates of that kind.");
            return new List<Template>();
        }
        return assets.LoadAll<Template>(folder);
    }

    void PopulateManagers()
    {
        _uiManager = SceneObject.GetComponentInChildren<IUIManager>() ?? new DummyUIManager();
        _analyticsManager = SceneObject.GetComponentInChildren<IAnalyticsManager>() ?? new DummyAnalyticsManager();
        _adManager = SceneObject.GetComponentInChildren<IAdManager>() ?? new DummyAdManager();
        _consentManager = SceneObject.GetComponentInChildren<IConsentManager>();
        _remoteConfigManager = SceneObject.GetComponentInChildren<IRemoteConfigManager>() ?? new DummyRemoteConfigManager();
        _activeManagers.Clear();
        _activeManagers.Add(_uiManager);
        _activeManagers.Add(_analyticsManager);
        _activeManagers.Add(_adManager);
        _activeManagers.Add(_consentManager);
        _activeManagers.Add(_remoteConfigManager);
    }

    void InitializeManagers()
    {
        foreach (var manager in _activeManagers)
        {
            if (manager == null) continue;
            try { manager.Initialize(); }
            catch (Exception ex) { Log.Error($"[TARN][CORE] {manager.GetType().Name}.Initialize failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    /// <summary>
    /// Starts every module that is not started yet and has no dependency left to wait for. A module that
    /// finalizes inside its start runs a nested pass from the module handler; the lock is reentrant.
    /// </summary>
    void CheckAndTriggerInitializers()
    {
        lock (_initializationMap)
        {
            foreach (var (key, missing) in _initializationMap)
            {
                if (missing.Count > 0)
                {
                    Log.Info($"[TARN] Skipping module initialization {key}. It has {missing.Count} more dependencies to be initialized.");
                    continue;
                }
                var module = _activeInitializers[key];
                if (module.Status != BaseInitializer.InitStatus.NotStarted) continue;
                Log.Info($"[TARN] Starting initialization for {key}");
                module.ModuleInitialized += OnModuleInitialized;
                try { module.StartInit(); }
                catch (Exception ex) { Log.Error($"[TARN][CORE] Starting {key} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
            }
        }
    }

    void OnModuleInitialized(BaseInitializer module)
    {
        module.ModuleInitialized -= OnModuleInitialized;
        var key = module.ModuleKey;
        Log.Info($"[TARN] Finalized initialization for {key}");
        lock (_finalizedInitializers) _finalizedInitializers.Add(key);
        try { ModuleInitialized?.Invoke(key); }
        catch (Exception ex) { Log.Error($"[TARN][CORE] A handler of ModuleInitialized({key}) failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        lock (_initializationMap)
        {
            foreach (var missing in _initializationMap.Values) missing.Remove(key);
            int finalized;
            lock (_finalizedInitializers) finalized = _finalizedInitializers.Count;
            if (finalized == _initializationMap.Count) Log.Info($"[TARN] All modules are initialized. Module Count: {finalized}");
            else CheckAndTriggerInitializers();
        }
    }

    // ------------------------------------------------------------ sessions

    void AddPlayedTime()
    {
        double now = Time.RealTime;
        double played = now - _sessionStartTime;
        _sessionStartTime = now;
        if (played > 0) TotalSessionTime += (float)played;
    }

    void LogSessionEvent(string eventId)
    {
        AnalyticsManager.LogEvent(new TarnAnalyticsEvent(eventId, 0f, new Dictionary<string, string>
        {
            ["sessionCount"] = SessionCount.ToString(CultureInfo.InvariantCulture),
            ["sessionTime"] = TotalSessionTime.ToString(CultureInfo.InvariantCulture),
        }));
    }

    // ------------------------------------------------------------ tests and the stand-alone game scene

    /// <summary>
    /// Puts a core on <paramref name="coreObject"/> with these managers in its slots and no start-up of its
    /// own (no modules, no session count); an empty slot answers with its fallback manager (consent stays
    /// empty). For tests and tools that bring their own managers.
    /// </summary>
    internal static TarnCore Install(SceneObject coreObject, IUIManager? ui, IAnalyticsManager? analytics, IAdManager? ad, IConsentManager? consent, IRemoteConfigManager? remoteConfig)
    {
        // Added while hidden, so its creation (the start-up) only runs once it already counts as installed.
        bool active = coreObject.ActiveSelf;
        coreObject.SetActive(false);
        var core = coreObject.AddComponent<TarnCore>();
        core._installed = true;
        core.InstallManagers(ui, analytics, ad, consent, remoteConfig);
        coreObject.SetActive(active);
        return core;
    }

    /// <summary>
    /// Makes this component the one core with these managers in its slots. On a core that already ran its
    /// start-up the modules stay; use <see cref="Install"/> for a core without one.
    /// </summary>
    internal void InstallManagers(IUIManager? ui, IAnalyticsManager? analytics, IAdManager? ad, IConsentManager? consent, IRemoteConfigManager? remoteConfig)
    {
        _instance.Set(SceneObject.Runtime, this);
        _uiManager = ui;
        _analyticsManager = analytics;
        _adManager = ad;
        _consentManager = consent;
        _remoteConfigManager = remoteConfig;
    }

    // Outside any runtime (a tool, a plain unit test) one process-wide set answers.
    static StandaloneManagers Standalone => Runtime.CurrentOrNull is { } runtime
        ? _standalone.GetOrCreate(runtime, static _ => new StandaloneManagers())
        : _detached.Value;
    static readonly Lazy<StandaloneManagers> _detached = new(() => new StandaloneManagers());

    /// <summary>The fallback managers used while no core exists, initialized in the core's slot order.</summary>
    sealed class StandaloneManagers
    {
        public readonly DummyUIManager UI = new();
        public readonly DummyAnalyticsManager Analytics = new();
        public readonly DummyAdManager Ad = new();
        public readonly DummyRemoteConfigManager RemoteConfig = new();

        public StandaloneManagers()
        {
            UI.Initialize();
            Analytics.Initialize();
            Ad.Initialize();
            RemoteConfig.Initialize();
        }
    }
}
