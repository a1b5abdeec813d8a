/*
 * Runs the start of TarnCore with sets of module templates and checks the order, the log, the
 * filled slots and the survival of the core. A test first registers templates on ServiceWorld,
 * then calls Start, and where the cloud module is involved calls FinishCloud to let it finalize. A
 * module starts only when its dependencies are finalized, so the tests hold one back and watch the
 * others wait. Most results are read from the log through Lines, which returns the text after the
 * given prefix.
 */
using Stackyard.Engine.Core;
using Tarn.Analytics;
using Tarn.Startup;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Stackyard.Game.Tests.Services;

public sealed class TarnCoreStartupTests : IDisposable
{
    readonly ServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// GameServices alone already gives seven modules and the total here is still seven, so these
    /// two take the places of the real remote configuration and ad modules instead of adding to
    /// them. Nothing runs until the caller adds Start.
    /// </summary>
    ServiceWorld SevenModules() => _world.GameServices()
        // Stand-ins for the remote configuration and ad modules, with their keys and dependencies.
        .Module("ServiceTestModule", """{ "key": "RemoteConfigManager", "dependencies": ["CloudWrapper"] }""", "RemoteConfigManager", "5-RemoteConfigManager")
        .Module("ServiceTestModule", """{ "key": "AdManager", "dependencies": ["ConsentInitializer"] }""", "AdManager", "6-AdManager");

    [Fact]
    public void Seven_modules_start_in_dependency_order_and_the_log_ends_with_the_count()
    {
        SevenModules().Start();

        // RemoteConfigManager is absent because it depends on CloudWrapper, which has started but
        // is not finalized until FinishCloud. The other six do not wait for the cloud.
        Assert.Equal(new[] { "CloudWrapper", "ConsentInitializer", "AttributionWrapper", "AnalyticsManager", "AdManager", "StatsWrapper" },
            _world.Lines("[TARN] Starting initialization for "));
        var tarn = _world.Lines("[TARN] ");
        // AdManager and StatsWrapper both wait for consent, so its finalizing line has to stand
        // before their starting lines.
        Assert.True(tarn.IndexOf("Finalized initialization for ConsentInitializer") < tarn.IndexOf("Starting initialization for AdManager"));
        Assert.True(tarn.IndexOf("Finalized initialization for ConsentInitializer") < tarn.IndexOf("Starting initialization for StatsWrapper"));
        Assert.Contains("Skipping module initialization RemoteConfigManager. It has 1 more dependencies to be initialized.", tarn);
        Assert.False(_world.Core.IsModuleFinalized(TarnModuleKey.CloudWrapper));

        // Finalizing the cloud releases the one module still waiting, within this call and without
        // a further frame.
        _world.FinishCloud();

        tarn = _world.Lines("[TARN] ");
        // The count comes last, after the final module is done, and covers all seven, including
        // those finalized before the cloud.
        Assert.Equal(new[] { "Finalized initialization for CloudWrapper", "Starting initialization for RemoteConfigManager",
            "Finalized initialization for RemoteConfigManager", "All modules are initialized. Module Count: 7" }, tarn.TakeLast(4));
        // Custom and SocialWrapper are left out because no module in this set carries either key.
        Assert.All(Enum.GetValues<TarnModuleKey>().Where(k => k is not (TarnModuleKey.Custom or TarnModuleKey.SocialWrapper)),
            k => Assert.True(_world.Core.IsModuleFinalized(k), k.ToString()));
    }

    [Fact]
    public void The_core_announces_each_module_and_fills_its_slots_with_the_modules_that_are_managers()
    {
        var announced = new List<TarnModuleKey>();
        // The handler is added after Start has returned, so the five modules finalized during the
        // start are not heard. Only the cloud and the remote configuration that waits for it are
        // still to come.
        SevenModules().Start().ModuleInitialized += announced.Add;
        _world.FinishCloud();

        Assert.Equal(new[] { TarnModuleKey.CloudWrapper, TarnModuleKey.RemoteConfigManager }, announced);
        Assert.IsType<AnalyticsManager>(TarnCore.AnalyticsManager);
        var consent = Assert.IsType<ConsentInitializer>(TarnCore.ConsentManager);
        Assert.Equal(ATTResponseStatus.Incompatible, consent.ATTStatus);
        Assert.True(consent.IsInitalized());
        Assert.IsType<DummyAdManager>(TarnCore.AdManager); // the stand-in ad module is not a manager
        Assert.IsType<DummyRemoteConfigManager>(TarnCore.RemoteConfigManager);
        Assert.IsType<DummyUIManager>(TarnCore.UIManager);
        Assert.True(TarnCore.AnalyticsManager.IsInitalized());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_templates_every_slot_holds_its_fallback_and_the_new_session_still_reaches_it(bool emptyFolder)
    {
        // Covers a missing folder as well as an empty one. Directory.Delete without the recursive
        // flag throws if anything is inside, so this also proves that the folder held no
        // templates.
        if (!emptyFolder) Directory.Delete(Path.Combine(_world.Runtime.Assets.Root, TarnCore.InitializersPath));
        _world.AppConfiguration(false).Start();
        _world.Host.Step(3);

        Assert.IsType<DummyUIManager>(TarnCore.UIManager);
        Assert.IsType<DummyAnalyticsManager>(TarnCore.AnalyticsManager);
        Assert.IsType<DummyAdManager>(TarnCore.AdManager);
        Assert.IsType<DummyRemoteConfigManager>(TarnCore.RemoteConfigManager);
        Assert.Null(TarnCore.ConsentManager);
        Assert.Empty(_world.Lines("[TARN] Starting initialization"));
        // With no modules at all the closing line is not written, not even with a count of zero.
        Assert.Empty(_world.Lines("[TARN] All modules are initialized"));
        // The fallback analytics manager writes the event to the log as a warning: session 1 with
        // 0 seconds played.
        Assert.True(_world.Logs.Contains("[Analytics Event]: NewSession:1:0", LogLevel.Warning));
        Assert.Equal(new[] { "Dummy UI Manager initialized.", "Dummy Analytics Manager Initialized.", "Dummy Ad Manager Initialization." },
            _world.Logs.Entries.Where(e => e.Message.StartsWith("Dummy")).Select(e => e.Message));
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_core_removes_itself_and_nothing_starts_again()
    {
        var first = _world.GameServices().Start();
        _world.FinishCloud();
        // The starts so far are the baseline; the second core must leave this number unchanged.
        int starts = _world.Lines("[TARN] Starting initialization").Count;

        // The new scene brings its own TarnCore while the first one is still alive, which is what
        // happens when a scene holding a core is loaded again.
        _world.Host.LoadScene(scene => new SceneObject("TarnCore").AddComponent<TarnCore>(), "Splash");
        _world.Host.Step(2);

        Assert.Same(first, TarnCore.Instance);
        Assert.False(first.IsDestroyed);
        // Inactive objects are searched too, so a duplicate that was only switched off would still
        // be found and fail the test.
        Assert.Single(_world.Runtime.FindObjectsOfType<TarnCore>(includeInactive: true));
        Assert.Equal(starts, _world.Lines("[TARN] Starting initialization").Count);
        // Counting the session again would give 2 here and spoil the stored number of launches.
        Assert.Equal(1, first.SessionCount);
        Assert.Single(_world.Lines("[CORE] Found initializer: CloudInitializer"));
        Assert.Equal(7, first.Modules.Count);
    }

    [Fact]
    public void The_core_survives_scene_changes_with_its_modules()
    {
        var core = _world.GameServices().Start();

        _world.Host.LoadScene(scene => new SceneObject("Other"), "Game");
        // The cloud finishes only after the scene change, so this shows that the modules go on
        // working and not merely that the core object is still there.
        _world.FinishCloud();

        Assert.Same(core, TarnCore.Instance);
        Assert.Same(_world.Runtime.PersistentScene, core.SceneObject.Scene);
        Assert.True(core.IsModuleFinalized(TarnModuleKey.CloudWrapper));
    }

    [Fact]
    public void A_dependency_listed_twice_is_waited_for_once()
    {
        // With finalizeAtOnce false the module starts but stays unfinalized until the test calls
        // Finish, which gives time to look at the one waiting.
        _world.Module("ServiceTestModule", """{ "key": "ConsentInitializer", "finalizeAtOnce": false }""", "Gate")
            .Module("ServiceTestModule", """{ "key": "AdManager", "dependencies": ["ConsentInitializer", "ConsentInitializer"] }""", "Twice")
            .Start();
        var gate = (ServiceTestModule)_world.Core.Modules[0];

        // The list names consent twice but the count is 1. Were it 2, the single Finish below
        // would leave one dependency open and AdManager would never start.
        Assert.Contains("AdManager. It has 1 more dependencies to be initialized.", string.Join("\n", _world.Lines("[TARN] Skipping module initialization ")));
        gate.Finish();

        Assert.True(_world.Core.IsModuleFinalized(TarnModuleKey.AdManager));
        Assert.Equal("All modules are initialized. Module Count: 2", _world.Lines("[TARN] ").Last());
    }

    [Fact]
    public void Two_templates_with_one_key_keep_the_first_and_say_so()
    {
        _world.Module("ServiceTestModule", """{ "key": "StatsWrapper" }""", "FirstStats")
            .Module("ServiceTestModule", """{ "key": "StatsWrapper" }""", "SecondStats")
            .Start();

        var kept = Assert.Single(_world.Core.Modules);
        Assert.Equal("FirstStats", kept.Name);
        // The rejected module's object is gone from the runtime as well, not just missing from the
        // list.
        Assert.Null(_world.Runtime.FindByName("SecondStats"));
        Assert.True(_world.Logs.Contains("Initializer SecondStats has the module key StatsWrapper, which FirstStats already has; the first one is kept.", LogLevel.Error));
        Assert.Equal("All modules are initialized. Module Count: 1", _world.Lines("[TARN] ").Last());
    }

    [Fact]
    public void A_module_that_never_finalizes_holds_back_what_depends_on_it()
    {
        _world.Module("ServiceTestModule", """{ "key": "ConsentInitializer", "finalizeAtOnce": false }""")
            .Module("StatsInitializer")
            .Start();
        // Ten frames give a late or polled start the chance to show itself; a check straight after
        // Start could miss it.
        _world.Host.Step(10);

        Assert.Equal(new[] { "ConsentInitializer" }, _world.Lines("[TARN] Starting initialization for "));
        Assert.Empty(_world.Lines("[TARN] All modules are initialized"));
        // The log shows that the module did not start, and this shows that the statistics service
        // behind it was not touched either.
        Assert.False(_world.Local.Stats.IsInitialized);
    }

    [Fact]
    public void A_missing_app_configuration_is_reported_and_the_core_goes_on()
    {
        // AppConfiguration is not called here, so the core finds none. The error is logged and the
        // start carries on with modules and session count.
        var core = _world.Module("ConsentInitializer").Start();

        Assert.Null(core.Configuration);
        Assert.True(_world.Logs.Contains("[TARN][CORE] No app configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.", LogLevel.Error));
        Assert.True(core.IsModuleFinalized(TarnModuleKey.ConsentInitializer));
        Assert.Equal(1, core.SessionCount);
    }

    [Fact]
    public void The_game_builds_its_first_scene_with_a_core_that_opens_the_game_on_top()
    {
        // The real asset folder replaces the test's own, so this test reads the templates the game
        // ships with. The scenes are registered before the load because it asks for one by index.
        _world.Runtime.Assets.Root = Stackyard.Engine.Data.AssetStore.DefaultRoot;
        GameSetup.RegisterScenes(_world.Runtime);
        _world.Host.LoadScene(0);

        var core = _world.Core;
        // This is the order of the module list, not the order of starting: RemoteConfigManager
        // stands fifth here, although it can start only after the cloud is finalized.
        Assert.Equal(new[] { "CloudWrapper", "ConsentInitializer", "AttributionWrapper", "AnalyticsManager", "RemoteConfigManager", "AdManager", "StatsWrapper" },
            core.Modules.Select(m => m.ModuleKey.ToString()));
        Assert.NotNull(core.Configuration);
        Assert.True(core.Configuration!.ShowPrePermissionPopup);
        Assert.Equal(new[] { "AttributionAnalyticsProvider", "CloudAnalyticsProvider", "OtlpAnalyticsProvider", "StatsAnalyticsProvider" },
            ((AnalyticsManager)TarnCore.AnalyticsManager).Providers.Select(p => p.Name));
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
