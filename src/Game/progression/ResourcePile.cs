using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Progression;

/// <summary>
/// A gift of loose items: when it appears it lays <see cref="count"/> items of its kind in a ring where it
/// stands, for the player to pick up by walking over them, and then goes.
/// </summary>
public class ResourcePile : Component
{
    public ResourceConfig? resource;
    public int count = 6;
    public float radius = 1.2f;

    protected override void OnStart()
    {
        var template = resource?.itemTemplate;
        if (template == null)
        {
            Log.Error($"[REWARDED] Pile '{Name}' has no kind with an item template; it gives nothing.");
        }
        else
        {
            var centre = Transform.Position;
            int n = Math.Max(0, count);
            for (int i = 0; i < n; i++)
            {
                float angle = MathF.Tau * i / Math.Max(1, n);
                var at = centre + new Vector3(MathF.Cos(angle) * radius, 0.3f, MathF.Sin(angle) * radius);
                LooseItems.Dropped(ResourceItems.Make(resource, at, Quaternion.Identity));
            }
        }
        SceneObject.Destroy(SceneObject);
    }
}
