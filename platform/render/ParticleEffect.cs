using System.Numerics;

namespace Tunara.Platform;

/// <summary>
/// A simple emitter: from <see cref="Play"/> it releases <see cref="burst"/> particles at once and
/// <see cref="emissionRate"/> per second for <see cref="duration"/> seconds of scaled time (each cycle
/// again when it loops). Particles leave the object's position along its up axis within
/// <see cref="spread"/> degrees, fall with <see cref="gravity"/>, fade from <see cref="startColor"/> to
/// <see cref="endColor"/> and live in world space. The same seed gives the same particles.
/// </summary>
public sealed class ParticleEffect : Behaviour, IDrawable
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    public bool loop = true;
    public bool playOnAwake = true;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Particles released at the start of each cycle.</summary>
    public int burst;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Units per second at release.</summary>
    public float startSpeed = 1f;

    /// <summary>Edge length of a particle in world units.</summary>
    public float startSize = 0.1f;

    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;

    /// <summary>Width of the release cone in degrees around the object's up axis.</summary>
    public float spread = 30f;

    /// <summary>Drawn for each particle; none draws plain squares.</summary>
    public Sprite? sprite;

    public int sortingOrder;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles = 1000;

    /// <summary>Seeds the release directions; the same seed repeats the same effect.</summary>
    public int seed;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _elapsed;
    private float _emitDebt;
    private uint _rng;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping cycle.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds of scaled time since the effect last started playing.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    int IDrawable.SortingOrder => sortingOrder;

    bool IDrawable.IsDrawn => _count > 0 && IsActiveAndEnabled;

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already playing.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _emitting = true;
        _elapsed = 0;
        _emitDebt = 0;
        _rng = seed == 0 ? 0x9E3779B9u : (uint)seed;
        Emit(burst);
        if (!loop && !(duration > 0))
            _emitting = false;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
            _count = 0;
    }

    protected override void OnEnabled()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnDisabled() => Stop(clear: true);

    protected override void OnFrame() => Simulate(Time.Delta);

    /// <summary>Advances the effect by some seconds; the frame call does this with the scaled delta.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0))
            return;
        Age(dt);
        if (!_emitting)
            return;
        float start = _elapsed;
        float end = start + dt;
        if (!loop && end >= duration)
            end = duration;
        _emitDebt += Math.Max(0, emissionRate) * (end - start);
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        if (loop && duration > 0)
        {
            long cycles = (long)MathF.Floor(end / duration) - (long)MathF.Floor(start / duration);
            for (long i = 0; i < cycles; i++)
                Emit(burst);
        }
        _elapsed = end;
        if (!loop && _elapsed >= duration)
            _emitting = false;
    }

    private void Age(float dt)
    {
        var fall = new Vector2(0, -gravity * dt);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
                continue;
            p.velocity += fall;
            p.position += p.velocity * dt;
            p.color = Color.Lerp(startColor, endColor, p.age / p.lifetime);
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Emit(int n)
    {
        if (n <= 0 || !(startLifetime > 0))
            return;
        int room = Math.Max(0, maxParticles) - _count;
        n = Math.Min(n, room);
        if (n <= 0)
            return;
        if (_particles.Length < _count + n)
            Array.Resize(ref _particles, Math.Min(Math.Max(maxParticles, 1), Math.Max(_count + n, _particles.Length * 2)));
        var origin = Transform.Position;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        float baseAngle = MathF.Atan2(up.Y, up.X);
        float halfCone = spread * MathF.PI / 360f;
        for (int i = 0; i < n; i++)
        {
            float angle = baseAngle + (NextUnit() * 2 - 1) * halfCone;
            _particles[_count++] = new Particle
            {
                position = new Vector2(origin.X, origin.Y),
                velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * startSpeed,
                size = startSize,
                color = startColor,
                age = 0,
                lifetime = startLifetime,
            };
        }
    }

    // xorshift32: small, fast and the same on every machine.
    private float NextUnit()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    internal override void Attached(Engine engine) => engine.RenderList.Add(this);

    internal override void Detached(Engine engine) => engine.RenderList.Remove(this);
}
