using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Core;

/// <summary>
/// Puts one copy of a template on the map where this object stands, as its child, when the scene is made.
/// Map pieces that are authored once as templates (a barrier, a gift house) are placed this way, so their
/// values live in one file and tests can make the very same piece.
/// </summary>
public sealed class PlacedTemplate : Component
{
    public Template? template;

    /// <summary>The copy, once placed.</summary>
    public SceneObject? Placed { get; private set; }

    protected override void OnCreate()
    {
        if (template == null)
        {
            Log.Error($"PlacedTemplate on '{Name}': no template is set; nothing is placed.");
            return;
        }
        Placed = template.Instantiate(Transform);
    }
}
