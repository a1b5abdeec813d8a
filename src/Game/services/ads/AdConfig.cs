using Stackyard.Engine.Data;

namespace Tarn.Ads;

/// <summary>
/// The ad configuration: the application key the mediation network is started with. The other identifiers
/// belong to other platforms and networks and are carried, not read.
/// </summary>
public sealed class AdConfig : Asset
{
    public const string DefaultPath = "TarnConfigs/AdConfiguration";

    [Serialized] string _mediationAppKey = "";
    [Serialized] string _iosMediationAppKey = "";
    [Serialized] string _androidAdmobAppId = "";
    [Serialized] string _iosAdmobAppId = "";
    [Serialized] string _attributionDevKey = "";
    [Serialized] string _iosAppId = "";
    [Serialized] string _analyticsGameKey = "";

    public string MediationAppKey => _mediationAppKey;
    public string IosMediationAppKey => _iosMediationAppKey;
    public string AndroidAdmobAppId => _androidAdmobAppId;
    public string IosAdmobAppId => _iosAdmobAppId;
    public string AttributionDevKey => _attributionDevKey;
    public string IosAppId => _iosAppId;
    public string AnalyticsGameKey => _analyticsGameKey;
}
