using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Tarn.Core;

namespace Stackyard.Game.Tests.Support;

/// <summary>
/// A fresh headless host (the game's singletons live in its runtime, so fixtures run side by side), a service core holding test managers, and a
/// small game scene (camera and manager) registered at build index 1 so a level change can reload it.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int screenWidth = 1280, int screenHeight = 720, string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory, screenWidth: screenWidth, screenHeight: screenHeight);
        Host.FrameTime = 0.1f;
        Black = Load<ResourceConfig>("Resources/Black");
        White = Load<ResourceConfig>("Resources/White");
        Diamond = Load<ResourceConfig>("Resources/Diamond");
        Mountains = Load<Template>("Scenery/Mountains");
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public CaptureLogSink Logs => Host.Logs;
    public FakeRemoteConfigManager Remote { get; } = new();
    public RecordingAdManager Ads { get; } = new();
    public RecordingAnalyticsManager Analytics { get; } = new();

    // The game's own kinds and scenery, from its content.
    public ResourceConfig Black { get; }
    public ResourceConfig White { get; }
    public ResourceConfig Diamond { get; }
    public Template Mountains { get; }

    /// <summary>Authored per test before the manager is created (scene data).</summary>
    public List<int> AllowedProgressionForLevel { get; set; } = new();

    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
    public FollowCamera Camera => Runtime.FindObjectOfType<FollowCamera>() ?? throw new InvalidOperationException("No camera.");

    /// <summary>Puts a service core with the test managers in place; it survives scene changes.</summary>
    public GameFixture WithServices()
    {
        Runtime.MakeCurrent();
        var coreObject = new SceneObject("TarnCore");
        SceneObject.DontDestroyOnLoad(coreObject);
        TarnCore.Install(coreObject, null, Analytics, Ads, null, Remote);
        return this;
    }

    public GameFixture MultiLevel(params int[] allowed)
    {
        Remote.Bools["MultipleLevelsActivated"] = true;
        AllowedProgressionForLevel = allowed.ToList();
        return this;
    }

    /// <summary>Stores a record text before the game starts.</summary>
    public GameFixture Stored(string key, string text)
    {
        Runtime.Prefs.SetString(key, text);
        return this;
    }

    /// <summary>Registers and loads the test game scene; its manager runs its creation sequence.</summary>
    public GameManager StartGame(Action<Scene>? extra = null)
    {
        Runtime.Scenes.Register(GameManager.GameSceneBuildIndex, "Game", new CodeScene(scene =>
        {
            var cameraObject = new SceneObject("Main Camera");
            var follow = cameraObject.AddComponent<FollowCamera>();
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager._virtualCam = follow;
            manager._allowedProgressionForLevel = new List<int>(AllowedProgressionForLevel);
            manager.black = Black;
            manager.white = White;
            manager.diamond = Diamond;
            manager.mountains = Mountains;
            extra?.Invoke(scene);
        }));
        Host.LoadScene(GameManager.GameSceneBuildIndex);
        return Manager;
    }

    T Load<T>(string path) where T : class =>
        Runtime.Assets.Load<T>(path) ?? throw new InvalidOperationException($"The game content has no {typeof(T).Name} '{path}'.");

    public string StoredText(string key) => Runtime.Prefs.GetString(key, "<missing>");

    public void Dispose()
    {
        Host.Dispose();
    }
}
