using System.Collections;
using Tarn.Local;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Startup;

/// <summary>
/// Sets up the attribution service from its configuration and starts it once consent has finished (when the
/// build has a consent module; without one there is nothing to wait for). It also hears the service's
/// conversion data and passes it to the service's logger.
/// </summary>
public sealed class AttributionInitializer : BaseInitializer, IConversionDataListener
{
    public const string ConfigurationPath = "TarnConfigs/AttributionConfiguration";

    // Template values, replaced by the configuration when there is one.
    public string devKey = "";
    public string appID = "";
    public bool isDebug;
    public bool getConversionData;
    AttributionConfiguration? _attribConfiguration;

    public override TarnModuleKey ModuleKey => TarnModuleKey.AttributionWrapper;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    protected override void InitStep()
    {
        _attribConfiguration = TarnCore.LoadConfiguration<AttributionConfiguration>(ConfigurationPath,
            "No attribution configuration is found in the project. Please create one under the path \"Resources/TarnConfigs\" with the default name.");
        if (_attribConfiguration != null)
        {
            isDebug = _attribConfiguration.IsDebug;
            devKey = _attribConfiguration.AttributionDevKey;
            appID = _attribConfiguration.AttributionAppId;
            getConversionData = _attribConfiguration.GetConversionData;
        }
        var attribution = LocalServices.Current.Attribution;
        attribution.SetIsDebug(isDebug);
        attribution.Setup(devKey, appID, getConversionData ? this : null);
        StartRoutine(WaitForConsent());
    }

    IEnumerator WaitForConsent()
    {
        while (MustWaitForConsent()) yield return null;
        var attribution = LocalServices.Current.Attribution;
        ServiceTask.ContinueOnMainThread(this, attribution.Start(), attribution.DeliverConversionData);
        FinalizeInit();
    }

    static bool MustWaitForConsent()
    {
        var core = TarnCore.Instance;
        return core != null && core.HasModule(TarnModuleKey.ConsentInitializer) && !core.IsModuleFinalized(TarnModuleKey.ConsentInitializer);
    }

    public void onConversionDataSuccess(string conversionData) => LocalServices.Current.Attribution.WriteLog("didReceiveConversionData", conversionData);

    public void onConversionDataFail(string error) => LocalServices.Current.Attribution.WriteLog("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => LocalServices.Current.Attribution.WriteLog("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => LocalServices.Current.Attribution.WriteLog("onAppOpenAttributionFailure", error);
}
