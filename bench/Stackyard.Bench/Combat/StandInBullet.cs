using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Physics;
using Stackyard.Game.Characters;

namespace Stackyard.Bench.Combat;

/// <summary>
/// A bench bullet: flies straight on in the frame update, hurts the first living character of another team
/// its trigger meets, stops at static solids, and goes back to its pool at a hit or after 2 s.
/// </summary>
public sealed class StandInBullet : Component
{
    public const float Lifetime = 2f;

    internal StandInBulletPool? pool;
    Vector3 _velocity;
    float _damage;
    int _teamID;
    float _dieAt;
    bool _consumed;

    public static int Hits { get; private set; }

    internal void Launch(Vector3 direction, float speed, float damage, int teamID)
    {
        _velocity = direction * speed;
        _damage = damage;
        _teamID = teamID;
        _dieAt = Time.GameTime + Lifetime;
        _consumed = false;
    }

    protected internal override void Update()
    {
        if (_consumed) return;
        if (Time.GameTime >= _dieAt) { Finish(); return; }
        Transform.Position += _velocity * Time.DeltaTime;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (_consumed) return;
        if (!other.isTrigger && other.SceneObject.IsStatic) { Finish(); return; }
        var health = other.GetComponent<CharacterHealthSystem>();
        var character = other.GetComponent<Character>();
        if (health == null || character == null || !health.IsAlive || character.teamID == _teamID) return;
        health.GetDamaged(_damage);
        Hits++;
        Finish();
    }

    void Finish()
    {
        _consumed = true;
        pool?.Give(this);
    }
}
