using Stackyard.Engine.Core;
using Tarn.Local;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;

namespace Tarn.Startup;

/// <summary>
/// Starts the cloud services: their dependency check runs off the main thread and its outcome is taken up
/// in the frame loop. The module finalizes either way, so remote configuration and cloud analytics go on.
/// </summary>
public sealed class CloudInitializer : BaseInitializer
{
    public override TarnModuleKey ModuleKey => TarnModuleKey.CloudWrapper;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    protected override void InitStep()
    {
        Log.Info("[TARN] Initializing the cloud services.");
        Task<CloudDependencyCheck> check;
        try { check = LocalServices.Current.Cloud.CheckAndFixDependenciesAsync(); }
        catch (Exception ex) { check = Task.FromException<CloudDependencyCheck>(ex); }
        ServiceTask.ContinueOnMainThread(this, check, OnDependenciesChecked);
    }

    void OnDependenciesChecked(Task<CloudDependencyCheck> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error($"[TARN] The cloud services' dependency check failed: {check.Exception?.GetBaseException().Message ?? "cancelled"}");
        }
        else if (check.Result.Status != CloudDependencyStatus.Available)
        {
            Log.Error($"[TARN] Could not resolve all cloud dependencies: {check.Result.Status} ({check.Result.Problem})");
        }
        else
        {
            var app = LocalServices.Current.Cloud.DefaultInstance();
            Log.Info($"[TARN] Cloud services are initialized ({app.Name}). Crash reporting collects: {app.CrashReportingCollects}");
        }
        FinalizeInit();
    }
}
