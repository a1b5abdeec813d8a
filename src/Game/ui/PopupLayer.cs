using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Ui;

/// <summary>
/// The one way the game makes a popup: from its template, under the interface layer it belongs to, checked
/// for the component that runs it. A building's zone makes its popup once and keeps it hidden until opened;
/// the settings are made at each opening. Whatever is missing is logged once, naming who asked, and nothing
/// half-made is left behind. A popup that holds the game does so through its <see cref="Engine.Ui.Popup"/>.
/// </summary>
public static class PopupLayer
{
    /// <summary>The tag of the layer building popups live under.</summary>
    public const string ContainerTag = "PopupContainer";

    /// <summary>The layer tagged <see cref="ContainerTag"/>, shown or not; none (logged for <paramref name="asker"/>) when the scene has none.</summary>
    public static Transform? Container(string asker)
    {
        var container = SceneObject.FindWithTag(ContainerTag, includeInactive: true)?.Transform;
        if (container == null) Log.Error($"{asker}: no object is tagged \"{ContainerTag}\"; there is no popup here.");
        return container;
    }

    /// <summary>
    /// Makes a popup from <paramref name="template"/> under <paramref name="layer"/> and hands back the component
    /// of kind <typeparamref name="T"/> on its root; with <paramref name="hidden"/> it is hidden before anyone sees
    /// it. None, logged for <paramref name="asker"/>, when the template is missing or makes no <typeparamref name="T"/>.
    /// </summary>
    public static T? Make<T>(Template? template, Transform layer, string asker, bool hidden = false, string? name = null) where T : Component
    {
        if (template == null)
        {
            Log.Error($"{asker}: no popup template is set.");
            return null;
        }
        var obj = template.Instantiate(layer);
        if (obj == null) return null;
        if (name != null) obj.Name = name;
        var popup = obj.GetComponent<T>();
        if (popup == null)
        {
            Log.Error($"{asker}: the popup '{obj.Name}' has no {typeof(T).Name}.");
            SceneObject.Destroy(obj);
            return null;
        }
        if (hidden) obj.SetActive(false);
        return popup;
    }
}
