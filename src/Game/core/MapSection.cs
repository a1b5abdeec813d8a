using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Core;

/// <summary>
/// One part of the map kept in a template of its own (a sector with its sites, buildings and zones), made under
/// this object while the scene loads, so each part of the world is one file and the scene lists the parts.
/// </summary>
public sealed class MapSection : Component
{
    public Template? section;

    SceneObject? _made;
    bool _tried;

    /// <summary>The section's root, once made.</summary>
    public SceneObject? Made => _made;

    protected override void OnCreate() => Make();

    /// <summary>Makes the section now, once; a later call (its own creation included) finds it made.</summary>
    public void Make()
    {
        if (_tried) return;
        _tried = true;
        if (section == null)
        {
            Log.Error($"Map section '{Name}' has no template (section); that part of the map is missing.");
            return;
        }
        _made = section.Instantiate(Transform);
        if (_made == null) Log.Error($"Map section '{Name}': its template '{section.Name}' could not be made; that part of the map is missing.");
    }

    /// <summary>
    /// Makes every section of the scene that would be made at its creation, sections inside sections with them,
    /// so that what reads the whole map (the step registry, the save repair) can do so while the scene loads.
    /// </summary>
    public static void MakeAll(Runtime runtime)
    {
        foreach (var part in runtime.FindObjectsOfType<MapSection>(includeInactive: true))
            if (!part.IsDestroyed && part.SceneObject.ActiveInHierarchy) part.Make();
    }
}
