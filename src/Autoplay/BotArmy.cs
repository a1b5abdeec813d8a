using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Units;

namespace Stackyard.Autoplay;

/// <summary>
/// What the bot sees of the war: the barracks and its soldiers, the command pads, the camps that are on and
/// their enemies, the player's health and weapon. It only reads the world.
/// </summary>
public static class BotArmy
{
    /// <summary>The standing barracks that can make soldiers, if any.</summary>
    public static Recruiter? Barracks(Runtime runtime)
    {
        foreach (var recruiter in Registry<Recruiter>.Of(runtime))
            if (recruiter.Kind != null && recruiter.inventorySystem != null && !recruiter.inventorySystem.IsDestroyed) return recruiter;
        return null;
    }

    /// <summary>How many of the barracks' soldiers follow someone now.</summary>
    public static int Following(Recruiter barracks)
    {
        int n = 0;
        var units = barracks.Units;
        for (int i = 0; i < units.Count; i++)
        {
            var soldier = units[i] != null && !units[i].IsDestroyed ? units[i].GetComponent<SoldierAIController>() : null;
            if (soldier?.Follow != null) n++;
        }
        return n;
    }

    /// <summary>
    /// How many of the barracks' soldiers follow someone; of those, how many stand within
    /// <paramref name="radius"/> of <paramref name="at"/>, and the middle of all that follow.
    /// </summary>
    public static int Followers(Recruiter barracks, Vector3 at, float radius, out int near, out Vector3 middle)
    {
        int n = 0;
        near = 0;
        var sum = Vector3.Zero;
        var units = barracks.Units;
        for (int i = 0; i < units.Count; i++)
        {
            var soldier = units[i] != null && !units[i].IsDestroyed ? units[i].GetComponent<SoldierAIController>() : null;
            if (soldier?.Follow == null) continue;
            var p = soldier.Transform.Position;
            n++;
            sum += p;
            if (Flat(p - at).Length() <= radius) near++;
        }
        middle = n > 0 ? sum / n : at;
        return n;
    }

    /// <summary>A pad of this barracks that gives <paramref name="command"/> on the next visit.</summary>
    public static SoldierCommand? Pad(Runtime runtime, Recruiter barracks, CommandType command)
    {
        foreach (var pad in Registry<SoldierCommand>.Of(runtime))
            if (pad.Barracks == barracks && pad.Command == command) return pad;
        return null;
    }

    /// <summary>A camp that is on: shown, its enemies made, some of them alive, and it can be cleared.</summary>
    public static WarZone? ActiveCamp(Runtime runtime, Vector3 near)
    {
        WarZone? best = null;
        float bestDistance = float.MaxValue;
        foreach (var zone in Registry<WarZone>.Of(runtime))
        {
            if (zone.infiniteZone || !zone.created || NearestEnemy(zone, near, out _) == null) continue;
            float d = Vector3.DistanceSquared(zone.Transform.Position, near);
            if (d >= bestDistance) continue;
            best = zone;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The camp's living enemy nearest to <paramref name="from"/>.</summary>
    public static Transform? NearestEnemy(WarZone zone, Vector3 from, out float distance)
    {
        distance = float.MaxValue;
        Transform? best = null;
        var units = zone.units;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit == null || unit.IsDestroyed) continue;
            var health = unit.GetComponent<CharacterHealthSystem>();
            if (health != null && !health.IsAlive) continue;
            float d = Flat(unit.Transform.Position - from).Length();
            if (d >= distance) continue;
            distance = d;
            best = unit.Transform;
        }
        return best;
    }

    /// <summary>The player's hit points as a share of the most it can have (1 when unknown).</summary>
    public static float HealthShare(PlayerController player)
    {
        var health = player.GetComponent<CharacterHealthSystem>();
        if (health == null || health.MaxHP <= 0f) return 1f;
        return health.CurrentHP / health.MaxHP;
    }

    /// <summary>The reach of the weapon the player holds; 0 without one.</summary>
    public static float WeaponRange(PlayerController player)
    {
        var config = player.GetComponent<CharacterAttackSystem>()?.ActiveWeapon?.Config;
        return config?.range ?? 0f;
    }

    /// <summary>The ground an object's trigger covers, shrunk to its middle so standing there surely counts as in.</summary>
    public static bool TryInnerArea(SceneObject obj, float share, out Bounds area)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.isTrigger && c.IsActiveAndEnabled)
            {
                var b = c.WorldBounds;
                area = new Bounds(new Vector3(b.Center.X, 0f, b.Center.Z), new Vector3(b.Size.X * share, 4f, b.Size.Z * share));
                return true;
            }
        }
        area = default;
        return false;
    }

    /// <summary>The walker's way keeps off every command pad but <paramref name="target"/>: each gives its order as it is crossed.</summary>
    public static void AvoidPads(BotContext context, SoldierCommand? target)
    {
        var avoid = context.Walker.Avoid;
        avoid.Clear();
        AddPads(context.Runtime, avoid, target);
    }

    /// <summary>Adds the ground round every command pad but <paramref name="except"/> to <paramref name="avoid"/>.</summary>
    public static void AddPads(Runtime runtime, List<Bounds> avoid, SoldierCommand? except)
    {
        foreach (var pad in Registry<SoldierCommand>.Of(runtime))
            if (pad != except && TryInnerArea(pad.SceneObject, 1.4f, out var around)) avoid.Add(around);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
