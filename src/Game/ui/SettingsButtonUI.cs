using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>The gear button: opens the settings popup.</summary>
public sealed class SettingsButtonUI : Component
{
    /// <summary>Bound to the gear button's press.</summary>
    public void OnSettingsButtonClicked()
    {
        SoundsManager.Play(SoundType.CLICK);
        SettingsPopup.show();
    }
}
