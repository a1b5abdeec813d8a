using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>Makes and puts away bullets and their effects, so how they are kept lives in one place.</summary>
static class BulletFactory
{
    public static Bullet? Make(Template? template, Vector3 position)
    {
        if (template == null) return null;
        var created = template.Instantiate(position, Quaternion.Identity);
        if (created == null) return null;
        var bullet = created.GetComponent<Bullet>();
        if (bullet == null)
        {
            Log.Warning($"Weapon bullet '{template.Path}' carries no Bullet; it was put away.");
            SceneObject.Destroy(created);
        }
        return bullet;
    }

    public static void Release(SceneObject bullet) => SceneObject.Destroy(bullet);

    public static SceneObject? MakeEffect(Template template, Vector3 position) =>
        template.Instantiate(position, Quaternion.Identity);
}
