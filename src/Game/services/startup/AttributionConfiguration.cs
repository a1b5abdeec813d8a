using Stackyard.Engine.Data;

namespace Tarn.Startup;

/// <summary>The attribution service's settings ("TarnConfigs/AttributionConfiguration").</summary>
public sealed class AttributionConfiguration : Asset
{
    /// <summary>The app id on this platform.</summary>
    [Serialized] string _attributionAppId = "";
    /// <summary>The app id on the other mobile platform; not read here.</summary>
    [Serialized] string _otherPlatformAppId = "";
    [Serialized] string _attributionDevKey = "";
    [Serialized] bool _isDebug = false;
    [Serialized] bool _getConversionData = false;

    public string AttributionAppId => _attributionAppId;
    public string OtherPlatformAppId => _otherPlatformAppId;
    public string AttributionDevKey => _attributionDevKey;
    public bool IsDebug => _isDebug;
    public bool GetConversionData => _getConversionData;
}
