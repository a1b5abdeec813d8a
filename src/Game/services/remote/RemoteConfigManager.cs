using System.Collections;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Tarn.Local;

namespace Tarn.RemoteConfig;

/// <summary>
/// Typed configuration look-ups: built-in defaults from "TarnConfigs/RemoteConfiguration" from the start, and
/// the back end's fetched values once activated. A look-up never fails; anything that goes wrong answers
/// with the caller's default. The module always finalizes exactly once, whatever the back end does.
/// </summary>
public sealed class RemoteConfigManager : BaseInitializer, IRemoteConfigManager
{
    public const string ConfigurationPath = "TarnConfigs/RemoteConfiguration";
    /// <summary>Names the remote configuration address on the command line and in the environment.</summary>
    public const string AddressSetting = "remote-config";
    public const string AddressVariable = "STACKYARD_REMOTE_CONFIG";
    public const string LocalFileName = "remote-config.json";
    /// <summary>
    /// Longer than the splash waits (5 s), so a server that never answers costs the splash's time-out and no
    /// more; an answer after that still becomes active, as a late fetch does.
    /// </summary>
    public const float DefaultFetchTimeLimit = 10f;

    public event ManagerInitialization? Initialized;

    Dictionary<string, RemoteVariable> _localVariables = new();
    Dictionary<string, string> _defaults = new();
    RemoteConfigMode _mode = RemoteConfigMode.Local;
    RemoteConfiguration? _remoteConfiguration;
    bool _isInitialized;
    ICloudRemoteConfig? _cloudInstance;
    HashSet<string>? _cloudKeys;

    /// <summary>Hands the module a back end instead of the one its settings name (tests, tools).</summary>
    public ICloudRemoteConfig? Backend { get; set; }
    /// <summary>Hands the module its built-in values instead of loading them (tests, tools).</summary>
    public RemoteConfiguration? Configuration { get; set; }
    /// <summary>Seconds of the engine's unscaled clock the fetch may take before it counts as failed.</summary>
    public float FetchTimeLimit { get; set; } = DefaultFetchTimeLimit;

    public override TarnModuleKey ModuleKey => TarnModuleKey.RemoteConfigManager;
    public override TarnModuleKey[] ModuleDependencies => new[] { TarnModuleKey.CloudWrapper };

    public void Initialize()
    {
        _isInitialized = false;
        _mode = RemoteConfigMode.Local;
        _remoteConfiguration = Configuration ?? Assets.Load<RemoteConfiguration>(ConfigurationPath);
        if (_remoteConfiguration == null)
        {
            Log.Error("[TARN][REMOTE] No remote configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.");
            _mode = RemoteConfigMode.DefaultParameter;
            _localVariables = new Dictionary<string, RemoteVariable>();
            _defaults = new Dictionary<string, string>();
            return;
        }
        _localVariables = new Dictionary<string, RemoteVariable>();
        _defaults = new Dictionary<string, string>();
        foreach (var variable in _remoteConfiguration.Variables ?? Array.Empty<RemoteVariable>())
        {
            if (variable == null) continue;
            string key = variable.Key ?? "";
            string text = variable.StringValue ?? "";
            try
            {
                if (_localVariables.ContainsKey(key)) throw new ArgumentException($"'{key}' is already present");
                var parsed = new RemoteVariable(key, text, variable.Type);
                _localVariables.Add(key, parsed);
                _defaults.Add(key, text);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                Log.Error("[TARN][REMOTE] Could not parse '" + key + "' value into " + variable.Type + ". Value: '" + text + "'");
            }
        }
        Log.Info("[TARN][REMOTE] Setting default values.");
    }

    public bool IsInitalized() => _isInitialized;

    public RemoteConfigMode GetMode() => _mode;

    public void SetMode(RemoteConfigMode mode) => _mode = mode;

    public bool HasKey(string key) => _localVariables.ContainsKey(key) || (_cloudKeys != null && _cloudKeys.Contains(key));

    public void Dispose() { }

    public bool GetBool(string key, bool defaultValue) =>
        Lookup(key, defaultValue, RemoteVariableType.Bool, v => v.BooleanValue, (b, k) => b.GetBool(k), "bool");

    public float GetFloat(string key, float defaultValue) =>
        Lookup(key, defaultValue, RemoteVariableType.Float, v => v.FloatValue, (b, k) =>
        {
            float value = (float)b.GetDouble(k);
            if (!float.IsFinite(value)) throw new OverflowException($"'{k}' does not fit a float");
            return value;
        }, "float");

    public int GetInt(string key, int defaultValue) =>
        Lookup(key, defaultValue, RemoteVariableType.Int, v => v.IntegerValue, (b, k) =>
        {
            long value = b.GetLong(k);
            // A wrapped value would be a silent lie; outside the range it is the default, with the warning.
            if (value < int.MinValue || value > int.MaxValue) throw new OverflowException($"{value} does not fit 32 bits");
            return (int)value;
        }, "int");

    public string GetString(string key, string defaultValue) =>
        Lookup(key, defaultValue, RemoteVariableType.String, v => v.StringValue, (b, k) => b.GetString(k), "string");

    T Lookup<T>(string key, T defaultValue, RemoteVariableType type, Func<RemoteVariable, T> local,
        Func<ICloudRemoteConfig, string, T> remote, string typeName)
    {
        key ??= "";
        switch (_mode)
        {
            case RemoteConfigMode.DefaultParameter:
                return defaultValue;
            case RemoteConfigMode.Remote when _cloudKeys != null && _cloudKeys.Contains(key) && _cloudInstance != null:
                try
                {
                    return remote(_cloudInstance, key);
                }
                catch (Exception)
                {
                    Log.Warning("[TARN][REMOTE]" + key + " can not be parsed into '" + typeName + "'. Returning the default value.");
                    return defaultValue;
                }
            default:
                return _localVariables.TryGetValue(key, out var variable) && variable.Type == type ? local(variable) : defaultValue;
        }
    }

    protected override void InitStep()
    {
        _cloudInstance = Backend ?? OpenBackend(out _);
        if (_cloudInstance == null)
            Log.Warning($"[TARN][REMOTE] No cloud configuration is present ({OpenProblem}); the remote configuration back end cannot start.");
        Log.Info("[TARN][REMOTE] Fetching remote tasks.");
        if (_cloudInstance == null)
        {
            Finish();
            _mode = RemoteConfigMode.Local;
            return;
        }
        StartRoutine(SetDefaults(_cloudInstance));
        StartRoutine(FetchAndActivate(_cloudInstance));
    }

    string OpenProblem { get; set; } = "";

    ICloudRemoteConfig? OpenBackend(out string problem)
    {
        var runtime = SceneObject.Runtime;
        string? address = null;
        if (runtime.Options.Settings.TryGetValue(AddressSetting, out var fromSettings)) address = fromSettings;
        if (string.IsNullOrWhiteSpace(address)) address = Environment.GetEnvironmentVariable(AddressVariable);
        string? dataDirectory = runtime.Options.DataDirectory;
        string? file = dataDirectory == null ? null : Path.Combine(dataDirectory, LocalFileName);
        var backend = LocalRemoteConfigBackend.Open(address, file, out problem);
        OpenProblem = problem;
        if (backend != null) Log.Info($"[TARN][REMOTE] Remote configuration from {backend.Source}.");
        return backend;
    }

    IEnumerator SetDefaults(ICloudRemoteConfig backend)
    {
        var task = Run(() => backend.SetDefaultsAsync(_defaults));
        while (!task.IsCompleted) yield return null;
        Log.Info("[TARN][REMOTE] Defaults are set.");
    }

    IEnumerator FetchAndActivate(ICloudRemoteConfig backend)
    {
        using var cancel = new CancellationTokenSource();
        var fetch = Run(() => backend.FetchAsync(TimeSpan.Zero, cancel.Token));
        // The limit is on the frame clock, like every wait of the game: a run without a window gives up at the
        // same frame on any machine.
        float deadline = Time.RealTime + FetchTimeLimit;
        while (!fetch.IsCompleted && Time.RealTime < deadline) yield return null;
        if (!fetch.IsCompleted)
        {
            cancel.Cancel();
            _isInitialized = true;
            Log.Error($"[TARN][REMOTE] Fetch task faulted with: no answer within {FetchTimeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
            Finish();
            yield break;
        }
        if (fetch.Status != TaskStatus.RanToCompletion)
        {
            _isInitialized = true;
            Log.Error($"[TARN][REMOTE] Fetch task faulted with: {Reason(fetch)}");
            Finish();
            yield break;
        }

        var activate = Run(backend.ActivateAsync);
        while (!activate.IsCompleted) yield return null;
        if (activate.Status == TaskStatus.RanToCompletion)
        {
            _mode = RemoteConfigMode.Remote;
            _cloudKeys = new HashSet<string>(backend.Keys);
        }
        else Log.Error($"[TARN][REMOTE] Activate task faulted with: {Reason(activate)}");
        _isInitialized = true;
        Finish();
    }

    void Finish()
    {
        _isInitialized = true;
        try
        {
            Initialized?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"[TARN][REMOTE] An Initialized handler failed: {e.Message}");
        }
        FinalizeInit();
    }

    // The back end decides where its work runs; only its completion is looked at here, in the frame loop. A
    // back end that throws at the call is a failed task like any other.
    static Task Run(Func<Task> work)
    {
        try { return work(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    static Task<bool> Run(Func<Task<bool>> work)
    {
        try { return work(); }
        catch (Exception e) { return Task.FromException<bool>(e); }
    }

    static string Reason(Task task) => task.IsCanceled ? "the task was cancelled"
        : task.Exception?.GetBaseException().Message ?? "unknown error";
}
