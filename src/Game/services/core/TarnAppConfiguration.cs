using Stackyard.Engine.Data;

namespace Tarn.Core;

/// <summary>The app's service configuration ("TarnConfigs/AppConfiguration").</summary>
public sealed class TarnAppConfiguration : Asset
{
    /// <summary>Whether the consent module shows its pre-permission popup at all.</summary>
    [Serialized] bool _showPrePermissionPopup = false;
    // Texts for the permission prompts; the popup takes its text from remote configuration instead.
    [Serialized] string _trackingUsageText = "";
    [Serialized] string _prePopupTitle = "";
    [Serialized] string _prePopupMessage = "";

    public bool ShowPrePermissionPopup => _showPrePermissionPopup;
    public string TrackingUsageText => _trackingUsageText;
    public string PrePopupTitle => _prePopupTitle;
    public string PrePopupMessage => _prePopupMessage;
}
