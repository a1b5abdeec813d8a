using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// Shows the end of the map in numbers (<see cref="EndScreenPopup"/>): once after "MAP COMPLETE!" has gone from
/// the screen (as soon as nothing else is open or holds the game), and whenever the pause menu asks for it
/// again once the map is complete. The popup is made once, hidden, under the popup layer.
/// </summary>
public sealed class EndScreen : Component
{
    public Template? popupTemplate;
    /// <summary>Knows whether the map is complete (scene data).</summary>
    public TownFinishedBanner? banner;

    EndScreenPopup? _popup;
    bool _wanted;

    public EndScreenPopup? Popup => _popup;
    public bool IsOpen => _popup != null && !_popup.IsDestroyed && _popup.IsOpen;
    /// <summary>Whether there is an end to show: the map is complete.</summary>
    public bool Available => banner != null && !banner.IsDestroyed && banner.MapComplete;

    protected override void OnStart()
    {
        var layer = PopupLayer.Container(nameof(EndScreen));
        if (layer != null) _popup = PopupLayer.Make<EndScreenPopup>(popupTemplate, layer, nameof(EndScreen), hidden: true, name: "EndScreen");
    }

    protected override void Update()
    {
        if (!_wanted) return;
        var runtime = SceneObject.Runtime;
        if (runtime.Ui.OpenPopup != null || runtime.Time.Pause.IsPaused) return;
        _wanted = false;
        _popup?.Open();
    }

    /// <summary>Opens it as soon as nothing else is on screen.</summary>
    public void Show()
    {
        if (_popup == null || _popup.IsDestroyed || IsOpen) return;
        _wanted = true;
    }
}
