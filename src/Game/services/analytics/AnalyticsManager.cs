/*
 * Builds providers from templates and passes each event on to all of them. Initialize makes the
 * copies first and starts them in a second pass; LogEvent then walks the same list. Exceptions
 * from a provider are caught and logged at both points, so one that fails does not stop the
 * others.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Analytics;

/// <summary>
/// The analytics manager: every event goes to every provider, in the order their templates were loaded from
/// "AnalyticsProviders". Providers decide themselves when their service can take it.
/// </summary>
public sealed class AnalyticsManager : BaseInitializer, IAnalyticsManager
{
    public const string ProvidersPath = "AnalyticsProviders";

    public event ManagerInitialization? Initialized;

    readonly List<BaseAnalyticsProvider> _providers = new();
    bool _isInitialized;

    public override TarnModuleKey ModuleKey => TarnModuleKey.AnalyticsManager;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    public IReadOnlyList<BaseAnalyticsProvider> Providers => _providers;

    public void Initialize()
    {
        Log.Info("Actual Analytics Manager initialized.");
        _providers.Clear();
        foreach (var template in TarnCore.TemplatesUnder(ProvidersPath))
        {
            var copy = template.Instantiate(Transform);
            if (copy == null) continue; // the template reported why
            var provider = copy.GetComponent<BaseAnalyticsProvider>();
            if (provider == null)
            {
                Log.Error($"[ANALYTICS] Analytics provider template {template.Name} has no provider component; it is left out.");
                // Removed at once, so a copy without a provider does not stay under this object.
                SceneObject.DestroyImmediate(copy);
                continue;
            }
            Log.Info($"[ANALYTICS] Found analytics provider: {template.Name} ({provider.GetType().FullName})");
            _providers.Add(provider);
        }
        // Runs after the list is complete, so a provider's Initialize can already see the others
        // in Providers. One that throws stays in the list and still gets events.
        foreach (var provider in _providers)
        {
            try { provider.Initialize(); }
            catch (Exception ex) { Log.Error($"[ANALYTICS] {provider.Name} failed to initialize: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
        // Set before the event, so a handler that asks IsInitalized gets true; it is set even if a
        // provider failed.
        _isInitialized = true;
        Initialized?.Invoke();
    }

    public bool IsInitalized() => _isInitialized;

    /// <summary>
    /// An event logged before Initialize reaches nobody and is not kept, because the list is still
    /// empty.
    /// </summary>
    public void LogEvent(TarnAnalyticsEvent evnt)
    {
        foreach (var provider in _providers)
        {
            Log.Info($"Sending {evnt.EventId} to the provider {provider.Name}");
            // Each provider gets its own copy, parameters included: a provider may hold the event for later.
            var copy = evnt with { Parameters = evnt.Parameters == null ? null : new Dictionary<string, string>(evnt.Parameters) };
            try { provider.LogEvent(copy); }
            catch (Exception ex) { Log.Error($"[ANALYTICS] {provider.Name} failed on {evnt.EventId}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
        }
    }

    public void Dispose() { }

    protected override void InitStep() => FinalizeInit();
}
