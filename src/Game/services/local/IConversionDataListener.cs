namespace Tarn.Local;

/// <summary>Hears the attribution service's conversion data (how the app was installed or opened).</summary>
public interface IConversionDataListener
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}
