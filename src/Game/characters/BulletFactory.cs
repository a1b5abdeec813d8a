using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Game.Characters;

/// <summary>
/// Takes bullets and their effects from their templates' pools and gives them back, so a fight of hundreds
/// makes no new objects once it is under way.
/// </summary>
static class BulletFactory
{
    public static Bullet? Make(Template? template, Vector3 position)
    {
        if (template == null) return null;
        var taken = template.Take(position, Quaternion.Identity);
        if (taken == null) return null;
        var bullet = taken.GetComponent<Bullet>();
        if (bullet == null)
        {
            Log.Warning($"Weapon bullet '{template.Path}' carries no Bullet; it was put away.");
            TemplatePool.Give(taken);
        }
        return bullet;
    }

    public static void Release(SceneObject bullet) => TemplatePool.Give(bullet);

    /// <summary>
    /// Keeps about one bullet in flight per shooter ready in the pool of <paramref name="template"/>: made
    /// when a unit takes up its weapon, not in the first volley of a fight. Never more than the most shooters
    /// that were armed with it at once.
    /// </summary>
    public static void Ready(Template? template, Runtime runtime)
    {
        if (template == null) return;
        int armed = 0;
        foreach (var shooter in Registry<CharacterAttackSystem>.Of(runtime))
            if (shooter.ActiveWeapon?.Config?.bulletTemplate == template) armed++;
        template.Pool.Fill(armed);
    }

    /// <summary>An effect that puts itself away when it has played (its particles give it back).</summary>
    public static SceneObject? MakeEffect(Template template, Vector3 position) =>
        template.Take(position, Quaternion.Identity);
}
