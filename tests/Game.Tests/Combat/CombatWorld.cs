using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;
using Stackyard.Game.Tests.Characters;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;
using Stackyard.Game.Units;

namespace Stackyard.Game.Tests.Combat;

/// <summary>
/// The character world with walkable ground (optional), a recording sound backend and helpers that place the
/// game's own soldier and raider templates, walls and bullets.
/// </summary>
public sealed class CombatWorld : IDisposable
{
    public CombatWorld()
    {
        World = new CharacterWorld();
        Runtime.Audio.SetBackend(Audio);
        SoldierTemplate = Load("Characters/Soldier");
    }

    public CharacterWorld World { get; }
    public RecordingAudioBackend Audio { get; } = new();
    public Runtime Runtime => World.Runtime;
    public SpawnManager Registry => World.Registry;
    public Template SoldierTemplate { get; }

    /// <summary>Starts the game scene; with <paramref name="ground"/> a walkable square of that edge around the origin.</summary>
    public CombatWorld Start(float ground = 0f, bool withPlayer = false, Action<Scene>? extra = null)
    {
        World.Start(withPlayer: withPlayer, extra: scene =>
        {
            if (ground > 0f) new SceneObject("Ground").AddComponent<NavigationArea>().size = new Vector3(ground, 0f, ground);
            extra?.Invoke(scene);
        });
        return this;
    }

    public void Step(int frames = 1) => World.Step(frames);
    public void StepSeconds(float seconds) => World.StepSeconds(seconds);

    /// <summary>A soldier (team 0) or a raider (team 1) from the game's templates; <paramref name="hp"/> set before its first frame.</summary>
    public CharacterAttackSystem Unit(bool raider, Vector3 position, int hp = 1000)
    {
        var obj = Registry.Spawn(raider ? World.EnemyTemplate : SoldierTemplate, position)
            ?? throw new InvalidOperationException("No unit was made.");
        obj.GetComponent<CharacterHealthSystem>()!.SetHitpointsExternally(hp);
        return obj.GetComponent<CharacterAttackSystem>()!;
    }

    /// <summary>A unit that neither fires nor walks: a target.</summary>
    public CharacterHealthSystem Dummy(bool raider, Vector3 position, int hp = 1000)
    {
        var unit = Unit(raider, position, hp);
        unit.StopAttacking();
        var controller = unit.GetComponent<EnemyAIController>();
        if (controller != null) controller.Enabled = false;
        return unit.GetComponent<CharacterHealthSystem>()!;
    }

    /// <summary>A static wall: level geometry for bullets, an obstacle for walking.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall") { IsStatic = true };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>A bullet of the game's template, from its pool as weapons take them, flying along <paramref name="direction"/>.</summary>
    public Bullet Fire(string template, Vector3 from, Vector3 direction, int team = 0)
    {
        var bullet = Load("Weapons/Bullets/" + template).Take(from, Quaternion.Identity)!.GetComponent<Bullet>()!;
        bullet.Registry = Registry;
        bullet.Setup(direction, team);
        return bullet;
    }

    public WeaponConfig Config(string name) =>
        Runtime.Assets.Load<WeaponConfig>("Weapons/" + name) ?? throw new InvalidOperationException($"No weapon '{name}'.");

    /// <summary>Game times of the shots of <paramref name="shooter"/> over the next <paramref name="seconds"/>.</summary>
    public List<float> ShotTimes(CharacterAttackSystem shooter, float seconds)
    {
        var times = new List<float>();
        int frames = (int)MathF.Ceiling(seconds / CharacterWorld.Frame);
        int ammo = shooter.ammoCount;
        for (int i = 0; i < frames; i++)
        {
            Step();
            // A refill is followed by a shot in the same frame, so any change below a full magazine is a shot.
            int clip = shooter.ActiveWeapon?.Config?.clipSize ?? 0;
            if (shooter.ammoCount != ammo && shooter.ammoCount < clip) times.Add(Runtime.Time.Time);
            ammo = shooter.ammoCount;
        }
        return times;
    }

    public int Sounds(SoundType type)
    {
        var clip = SoundsManager.instance.clips.FirstOrDefault(d => d.type == type)?.clip;
        Assert.NotNull(clip);
        return Audio.Started.Count(s => ReferenceEquals(s.Clip, clip));
    }

    public static float Hurt(CharacterHealthSystem health) => health.MaxHP - health.CurrentHP;

    /// <summary>Put away: back in its pool, or destroyed.</summary>
    public static bool Gone(Component c) => c.SceneObject.IsDestroyed || TemplatePool.IsIdle(c.SceneObject);

    Template Load(string path) =>
        Runtime.Assets.Load<Template>(path) ?? throw new InvalidOperationException($"The game content has no template '{path}'.");

    public void Dispose() => World.Dispose();
}
