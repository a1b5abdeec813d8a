using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>Brings a half-built site's saved items back into its stack, one item per saved name, in order.</summary>
internal static class SavedSiteItems
{
    static readonly Quaternion Turned = Rotations.Euler(180f, 0f, 0f);

    public static void Restore(ContructionSite site, GameManager manager, ResourceInventorySystem stack, List<string> names)
    {
        var position = site.Transform.Position;
        for (int i = 0; i < names.Count; i++)
        {
            var kind = manager.GetResourceConfig(names[i]);
            if (kind == null)
            {
                // No kinds on the manager at all: a stand-in of the saved name keeps the saved list as it is.
                Log.Error($"[SITE] '{site.siteID}': the saved item '{names[i]}' has no kind to be made from (no resource kinds are set on the game manager); a bare item of that name stands in.");
                kind = new ResourceConfig { resourceName = names[i] ?? "" };
            }
            var item = CreateItem(site.SceneObject.Runtime, kind, position);
            item.IsPicked = true;
            if (!stack.AddToInventory(item, immediate: false))
            {
                Log.Warning($"[SITE] '{site.siteID}': the stack has no room for saved item {i + 1} ('{kind.resourceName}'); it is dropped.");
                SceneObject.Destroy(item.SceneObject);
            }
        }
    }

    // An item template without a Resource, or no template at all, still gives an item of the right kind, so the
    // saved list keeps its length and no delivered item is forgotten.
    static Resource CreateItem(Runtime runtime, ResourceConfig kind, Vector3 position)
    {
        var obj = kind.itemTemplate?.Instantiate(position, Turned);
        if (obj == null)
        {
            if (kind.itemTemplate == null) Log.Warning($"[SITE] the kind '{kind.resourceName}' has no item template; a bare item stands in.");
            obj = new SceneObject(runtime, kind.resourceName);
            obj.Transform.SetPositionAndRotation(position, Turned);
        }
        var item = obj.GetComponent<Resource>() ?? obj.AddComponent<Resource>();
        item.Config ??= kind;
        return item;
    }
}
