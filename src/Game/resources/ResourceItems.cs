using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;

namespace Stackyard.Game.Resources;

/// <summary>The one way to make an item from its kind, and to throw one away.</summary>
public static class ResourceItems
{
    /// <summary>Saved and restored items lie upside down until their stack turns them into place.</summary>
    public static readonly Quaternion Flipped = Rotations.Euler(180f, 0f, 0f);

    /// <summary>Whether items of the kind can be made at all; says why not, naming the owner and the field.</summary>
    public static bool CanMake(ResourceConfig? kind, string owner, string field)
    {
        if (kind == null)
        {
            Log.Error($"{owner}: no resource kind is set ({field}); it makes nothing.");
            return false;
        }
        if (kind.itemTemplate == null)
        {
            Log.Error($"{owner}: the kind '{kind.resourceName}' ({field}) has no item template; it makes nothing.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// One loose item of the kind from its template at the given placement, or none when the kind has no
    /// template (or the template fails, which it reports). A template without a resource component still
    /// yields a working item of the kind.
    /// </summary>
    public static Resource? Make(ResourceConfig? kind, Vector3 position, Quaternion rotation)
    {
        var template = kind?.itemTemplate;
        if (kind == null || template == null) return null;
        var obj = template.Take(position, rotation);
        if (obj == null) return null;
        var item = obj.GetComponent<Resource>() ?? obj.AddComponent<Resource>();
        if (item.Config == null) item.Config = kind;
        return item;
    }

    /// <summary>
    /// One loose item from an item template (a loot table names templates, not kinds), from the template's pool
    /// like every other item; none when the template fails. Its kind is the one the template's resource names.
    /// </summary>
    public static Resource? Make(Template? itemTemplate, Vector3 position, Quaternion rotation)
    {
        var obj = itemTemplate?.Take(position, rotation);
        if (obj == null) return null;
        var item = obj.GetComponent<Resource>();
        if (item == null)
        {
            Log.Error($"[ITEMS] The template '{itemTemplate!.Name}' carries no resource; it is not an item and is thrown away.");
            TemplatePool.Give(obj);
        }
        return item;
    }

    /// <summary>Stops whatever moves the item, takes it out of its stack and removes it at the end of the frame.</summary>
    public static void Discard(Resource? item)
    {
        if (item == null || item.IsDestroyed) return;
        item.Holder?.Forget(item);
        item.Transform.KillTweens();
        ItemFlight.Kill(item.Transform);
        TemplatePool.Give(item.SceneObject);   // back to its pool when it came from one, else destroyed
    }
}
