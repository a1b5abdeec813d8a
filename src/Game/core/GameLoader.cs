using System.Collections;
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Tarn.Common.Interfaces;
using Tarn.Core;
using Tarn.Local;

namespace Stackyard.Game.Core;

/// <summary>
/// The splash: it loads the game scene in the background at once, has the fight's code compiled off the main
/// thread (<see cref="FightCode"/>) once it is on screen, plays the logo animation, and lets the game scene in as soon as remote
/// configuration is ready after the animation, at the latest after the time-out, so the game's remote switches
/// read fetched values whenever they can. A bar shows the load.
/// </summary>
public sealed class GameLoader : Component
{
    public const float Timeout = 5f;
    public const string TimedOutEvent = "RemoteConfigTimedOut";

    [Serialized] Image? _logo;
    [Serialized] Image? _progressBar;
    [Serialized] Curve? _alphaCurve;
    [Serialized] Curve? _scaleCurve;
    [Serialized] float _scaleAmount = 0.2f;
    [Serialized] float _splashDuration = 2f;
    [Serialized] SceneObject? _splashCanvas;
    [Serialized] string _nextSceneName = GameSetup.GameScene;
    Routine? _timeoutRoutine;
    bool _remoteInitialized;
    SceneLoadOperation? _sceneLoadOp;

    IRemoteConfigManager? _remote;
    bool _subscribed;

    bool _activated;
    int _startFrame;
    bool _warmUpAsked;

    public Image? Logo { get => _logo; set => _logo = value; }
    public Image? ProgressBar { get => _progressBar; set => _progressBar = value; }
    public Curve? AlphaCurve { get => _alphaCurve; set => _alphaCurve = value; }
    public Curve? ScaleCurve { get => _scaleCurve; set => _scaleCurve = value; }
    public SceneObject? SplashCanvas { get => _splashCanvas; set => _splashCanvas = value; }
    public string NextSceneName { get => _nextSceneName; set => _nextSceneName = value ?? ""; }
    public bool RemoteInitialized => _remoteInitialized;
    public SceneLoadOperation? SceneLoadOp => _sceneLoadOp;
    public bool Activated => _activated;

    protected override void OnStart()
    {
        var core = TarnCore.Instance;
        // Without a service core there is no remote configuration to wait for.
        _remoteInitialized = core == null || core.IsModuleFinalized(TarnModuleKey.RemoteConfigManager);
        if (!_remoteInitialized)
        {
            _remote = TarnCore.RemoteConfigManager;
            _remote.Initialized += OnModuleInitialized;
            _subscribed = true;
        }
        _startFrame = Time.FrameCount;
        _sceneLoadOp = StartLoad();
        if (_sceneLoadOp != null) _sceneLoadOp.AllowSceneActivation = false;
        _timeoutRoutine = StartRoutine(LoadTimeout(Timeout));
    }

    protected override void Update()
    {
        if (_progressBar != null && _sceneLoadOp != null) _progressBar.FillAmount = Math.Clamp(_sceneLoadOp.Progress / 0.9f, 0f, 1f);
        // From the second frame on, once the splash is on screen: its first frame compiles enough of its own.
        if (!_warmUpAsked && Time.FrameCount > _startFrame)
        {
            _warmUpAsked = true;
            FightCode.WarmUp(SceneObject.Runtime);
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    public void OnModuleInitialized()
    {
        Unsubscribe();
        _remoteInitialized = true;
    }

    public void LoadScene()
    {
        Unsubscribe();
        if (_activated) return;
        _activated = true;
        Log.Info("[SPLASH] Activating scene");
        if (_sceneLoadOp != null) _sceneLoadOp.AllowSceneActivation = true;
        else SceneObject.Runtime.Scenes.LoadScene(GameManager.GameSceneBuildIndex);
    }

    public IEnumerator LoadTimeout(float duration)
    {
        // Counted in frame times only, so a run without a window lets the game in at the same frame on any
        // machine; the file work the services wait on is finished before the frame that needs it.
        float elapsed = 0f;
        if (_logo != null) _logo.color = _logo.color with { A = 0f };
        Log.Info("[SPLASH] Starting splash animation.");
        while (elapsed < _splashDuration)
        {
            float t = _splashDuration > 0 ? elapsed / _splashDuration : 1f;
            if (_logo != null)
            {
                _logo.color = _logo.color with { A = _alphaCurve?.Evaluate(t) ?? 1f };
                float scale = 1f + (_scaleCurve?.Evaluate(t) ?? 0f) * _scaleAmount;
                _logo.Transform.LocalScale = new Vector3(scale, scale, scale);
            }
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Log.Info("[SPLASH] Splash ended.");
        if (_remoteInitialized)
        {
            Log.Info("[SPLASH] Remote initialized while splash is running.");
            LoadScene();
            yield break;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SPLASH] Waiting for {0} more seconds.", duration - elapsed));
        if (_splashCanvas != null) _splashCanvas.SetActive(false);

        while (elapsed < duration)
        {
            if (_remoteInitialized)
            {
                Log.Info("[SPLASH] Remote conf initialized bypassing timeout.");
                Unsubscribe();
                LoadScene();
                yield break;
            }
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Log.Info("[SPLASH] Remote config timeout. Scene loading");
        TarnCore.AnalyticsManager.LogEvent(new TarnAnalyticsEvent(TimedOutEvent, 0f, null));
        LoadScene();
    }

    SceneLoadOperation? StartLoad()
    {
        var scenes = SceneObject.Runtime.Scenes;
        if (!string.IsNullOrEmpty(_nextSceneName) && scenes.IndexOf(_nextSceneName) >= 0) return scenes.LoadSceneAsync(_nextSceneName);
        // A wrong name in the scene data must not leave the player on the splash for good.
        Log.Error($"[SPLASH] The next scene '{_nextSceneName}' is not in the build list; the game scene (build index {GameManager.GameSceneBuildIndex}) is loaded instead.");
        return scenes.LoadSceneAsync(GameManager.GameSceneBuildIndex);
    }

    void Unsubscribe()
    {
        if (!_subscribed || _remote == null) return;
        _remote.Initialized -= OnModuleInitialized;
        _subscribed = false;
    }
}
