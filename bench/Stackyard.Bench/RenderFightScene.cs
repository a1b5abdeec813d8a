using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Characters;

namespace Stackyard.Bench;

/// <summary>
/// The render bench's fight: 75 of the player's soldiers against 75 raiders, the game's own templates, three
/// ranks a side facing each other across the ground. Every fifth soldier carries a rocket launcher, so
/// explosions go off among the raiders; nobody dies while the bench runs, and the health bars of the hit show.
/// </summary>
internal static class RenderFightScene
{
    const int PerSide = 75, PerRank = 25;
    const float Spacing = 1.8f, RankGap = 1.5f, FrontGap = 3f;

    /// <summary>A closer camera on the middle of the fight (for pictures; the measured view is the wide one).</summary>
    public static bool Near;

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var ground = new SceneObject(rt, "Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.shape = MeshShape.Plane;
        plane.size = new Vector3(120, 1, 80);
        plane.color = new Color(0.55f, 0.76f, 0.44f);
        plane.castShadows = false;
        ground.AddComponent<NavigationArea>().size = new Vector3(120, 0, 80);

        var registry = new SceneObject(rt, "Units").AddComponent<SpawnManager>();
        var soldier = rt.Assets.Load<Template>("Characters/Soldier")!;
        var raider = rt.Assets.Load<Template>("Characters/Enemy")!;
        var rocket = rt.Assets.Load<WeaponConfig>("Weapons/RocketLauncher")!;
        for (int i = 0; i < PerSide; i++)
        {
            float x = (i % PerRank - (PerRank - 1) / 2f) * Spacing;
            float z = FrontGap + (i / PerRank) * RankGap;
            var s = Unit(registry, soldier, new Vector3(x, 0, -z), 0f);
            if (i % 5 == 0)
            {
                // The rifle model stands in for a launcher here; what it fires is what counts.
                var weapon = s.Weapons[0]!;
                weapon.Config = rocket;
                s.EquipWeapon(rocket.weaponID);
                s.ammoCount = Shuffle.Next(rocket.clipSize + 1);
            }
            Unit(registry, raider, new Vector3(x + Spacing / 2f, 0, z), 180f);
        }

        var camObj = new SceneObject(rt, "Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>().fieldOfView = 50f;
        var look = new Vector3(0, 0, 1);
        camObj.Transform.Position = look + (Near ? new Vector3(6, 9, -11) : new Vector3(0, 24, -25));
        camObj.Transform.Rotation = Rotations.LookRotation(look - camObj.Transform.Position);
    }

    static readonly Random Shuffle = new(11);

    static CharacterAttackSystem Unit(SpawnManager registry, Template template, Vector3 at, float yaw)
    {
        var obj = registry.Spawn(template, at)!;
        obj.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        obj.GetComponent<CharacterHealthSystem>()!.SetHitpointsExternally(1_000_000);
        var attack = obj.GetComponent<CharacterAttackSystem>()!;
        // Magazines part-used, so the two sides do not fire and reload in lockstep.
        attack.EquipWeapon(attack.Weapons[0]!.Config!.weaponID);
        attack.ammoCount = Shuffle.Next(attack.ammoCount + 1);
        return attack;
    }
}
