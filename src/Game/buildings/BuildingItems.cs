using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Buildings;

/// <summary>
/// How the production buildings make, restore and throw away items, so each of them reports a broken kind
/// the same way and never hands a stack half an item.
/// </summary>
internal static class BuildingItems
{
    /// <summary>Saved and restored items lie upside down until their stack turns them into place.</summary>
    public static readonly Quaternion Flipped = Rotations.Euler(180f, 0f, 0f);

    /// <summary>Whether items of the kind can be made at all; says why not, naming the building and the field.</summary>
    public static bool CanMake(ResourceConfig? kind, string building, string field)
    {
        if (kind == null)
        {
            Log.Error($"{building}: no resource kind is set ({field}); it makes nothing.");
            return false;
        }
        if (kind.itemTemplate == null)
        {
            Log.Error($"{building}: the kind '{kind.resourceName}' ({field}) has no item template; it makes nothing.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// One item of the kind from its template's pool at the given placement, or none when the kind cannot be
    /// made. A template without a resource component still yields a working item of the kind.
    /// </summary>
    public static Resource? Make(ResourceConfig? kind, Vector3 position, Quaternion rotation)
    {
        var template = kind?.itemTemplate;
        if (kind == null || template == null) return null;
        var obj = template.Take(position, rotation);
        if (obj == null) return null;   // the template reported why
        var item = obj.GetComponent<Resource>() ?? obj.AddComponent<Resource>();
        if (item.Config == null) item.Config = kind;
        return item;
    }

    /// <summary>A restored item: picked, closed to workers, placed by its stack (at once or by flight).</summary>
    public static void Restore(ResourceInventorySystem stack, string? resourceName, Vector3 position, bool immediate)
    {
        var kind = GameManager.Instance?.GetResourceConfig(resourceName ?? "");
        var item = Make(kind, position, Flipped);
        if (item == null)
        {
            Log.Error($"'{stack.Name}': the saved item '{resourceName}' could not be made; it is left out.");
            return;
        }
        item.IsPicked = true;
        item.canWorkerPick = false;
        stack.AddToInventory(item, immediate);
    }

    /// <summary>Stops whatever moves the item, then removes it at the end of the frame (back to its pool when it came from one).</summary>
    public static void Discard(Resource? item)
    {
        if (item == null || item.IsDestroyed) return;
        item.Transform.KillTweens();
        ItemFlight.Kill(item.Transform);
        TemplatePool.Give(item.SceneObject);
    }

    /// <summary>The names of the stack's items in stack order, into a list the caller keeps.</summary>
    public static void WriteNames(ResourceInventorySystem? stack, List<string> names)
    {
        names.Clear();
        if (stack == null) return;
        var all = stack.GetAll();
        for (int i = 0; i < all.Count; i++) names.Add(all[i].KindName);
    }
}
