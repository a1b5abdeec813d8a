using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// A particle effect simulated by the engine and drawn by the backend from <see cref="Particles"/>. Playing
/// emits <see cref="burst"/> particles at once and then <see cref="rate"/> per second, for
/// <see cref="duration"/> seconds or, with <see cref="loop"/>, until stopped. Particles start at the object's
/// position, fly within <see cref="spread"/> degrees of <see cref="direction"/> (in the object's space), fall
/// by <see cref="gravity"/>, shrink or grow to <see cref="endSize"/> and fade to <see cref="endColor"/>.
/// They live in world space, so moving the object leaves them behind. The particle store has a fixed size
/// (<see cref="maxParticles"/>): a frame allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const int MaxCapacity = 10000;

    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Seconds of emission of one play when not looping.</summary>
    public float duration = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float rate;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int burst = 20;
    public float lifetime = 1f;
    public float startSpeed = 3f;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;
    /// <summary>Half-angle in degrees of the cone around <see cref="direction"/>; 180 emits in every direction.</summary>
    public float spread = 30f;
    /// <summary>Emission axis in the object's own space.</summary>
    public Vector3 direction = Vector3.UnitY;
    public int maxParticles = 200;
    /// <summary>Destroys the object once a non-looping play has ended (one-off effects made from templates).</summary>
    public bool destroyWhenDone;

    static int _seedCounter;

    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    bool _playing;
    bool _emitting;
    float _elapsed;
    float _emitDebt;
    uint _rng = (uint)Interlocked.Increment(ref _seedCounter) * 2654435761u | 1u;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    public int ParticleCount => _count;
    /// <summary>Playing: emitting, or a finished emission whose particles still fly. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    /// <summary>Enabled effects of a runtime, for the backend to draw without walking the hierarchy.</summary>
    public static Registry<ParticleEffect> EnabledIn(Runtime runtime) => Registry<ParticleEffect>.Of(runtime);

    // Sized when made, so a copy from a pool plays its first time without allocating.
    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Starts a play from the beginning; particles of an earlier play keep flying.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(Math.Max(0, burst));
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles vanish at once, otherwise they live out.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame update calls it).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        if (_emitting)
        {
            _elapsed += dt;
            float emitTime = dt;
            if (!loop && _elapsed >= Duration)
            {
                emitTime -= _elapsed - Duration;
                _emitting = false;
            }
            if (rate > 0f && float.IsFinite(rate))
            {
                _emitDebt += rate * Math.Max(0f, emitTime);
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
        }

        var gravityStep = new Vector3(0f, -(float.IsFinite(gravity) ? gravity : 0f) * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            float u = p.Age / p.Lifetime;
            p.Size = startSize + (endSize - startSize) * u;
            p.Color = Color.Lerp(startColor, endColor, u);
            i++;
        }

        if (!_emitting && _count == 0 && _playing && !loop)
        {
            _playing = false;
            // A copy taken from a template's pool goes back to it; any other object is destroyed.
            if (destroyWhenDone && SceneObject != null) Stackyard.Engine.Data.TemplatePool.Give(SceneObject);
        }
    }

    float Duration => float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;

    void EnsureCapacity()
    {
        int cap = Math.Clamp(maxParticles, 1, MaxCapacity);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    void Emit(int n)
    {
        if (n <= 0 || _particles.Length == 0 || SceneObject == null) return;
        var t = Transform;
        var origin = t.Position;
        var axis = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        axis = Vector3.Normalize(t.TransformDirection(axis));
        float life = float.IsFinite(lifetime) && lifetime > 0f ? lifetime : 0.01f;
        float speed = float.IsFinite(startSpeed) ? startSpeed : 0f;
        for (int k = 0; k < n; k++)
        {
            if (_count == _particles.Length) return;
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection(axis) * speed * (0.75f + 0.5f * Next01()),
                Size = startSize,
                Color = startColor,
                Age = 0f,
                Lifetime = life * (0.8f + 0.4f * Next01()),
            };
        }
    }

    // A direction within the cone around the axis, uniform over the cap of the sphere.
    Vector3 RandomDirection(Vector3 axis)
    {
        float half = Math.Clamp(float.IsFinite(spread) ? spread : 0f, 0f, 180f) * Rotations.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = 1f - Next01() * (1f - cosMin);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        float phi = Next01() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var q = Rotations.FromToRotation(Vector3.UnitZ, axis);
        return Vector3.Transform(local, q);
    }

    float Next01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }
}
