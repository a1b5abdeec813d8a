/*
 * Reuses bullets through a stack: Fire pops an idle one or makes one, and the bullet returns
 * itself through Give at a hit or timeout.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;

namespace Stackyard.Bench.Combat;

/// <summary>The bench's bullets, switched off and on again instead of made and destroyed for every shot.</summary>
public sealed class StandInBulletPool
{
    readonly Runtime _runtime;
    readonly Stack<StandInBullet> _free = new();

    public StandInBulletPool(Runtime runtime) { _runtime = runtime; }

    /// <summary>The pool the bench's fighters fire from.</summary>
    public static StandInBulletPool? Shared { get; set; }

    /// <summary>
    /// Grows only when no bullet is idle, so it equals the most in flight at once.
    /// </summary>
    public int Made { get; private set; }
    public int Fired { get; private set; }

    public void Fire(Vector3 at, Vector3 direction, float speed, float damage, int teamID)
    {
        var bullet = _free.Count > 0 ? _free.Pop() : Make();
        // A reused bullet is moved while still switched off, so it does not reappear where its
        // last flight ended.
        bullet.Transform.Position = at;
        bullet.SceneObject.SetActive(true);
        bullet.Launch(direction, speed, damage, teamID);
        Fired++;
    }

    internal void Give(StandInBullet bullet)
    {
        bullet.SceneObject.SetActive(false);
        // One push per launch, kept by the bullet's consumed flag; a second would let two shots
        // share one bullet.
        _free.Push(bullet);
    }

    StandInBullet Make()
    {
        var obj = new SceneObject(_runtime, "Bullet");
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.15f;
        var bullet = obj.AddComponent<StandInBullet>();
        bullet.pool = this;
        Made++;
        return bullet;
    }
}
