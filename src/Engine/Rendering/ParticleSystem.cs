using System.Numerics;
using Tidecall.Engine.Mathematics;

namespace Tidecall.Engine.Rendering;

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles already alive.</summary>
/// <summary>What a particle system does to its object once it has played out.</summary>
public enum ParticleSystemStopAction
{
    None,

    /// <summary>Deactivates the object.</summary>
    Disable,

    /// <summary>Destroys the object: a one-shot effect cleans up after itself.</summary>
    Destroy,
}

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the live ones run out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    StopEmittingAndClear,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One simulated particle, in world space.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);

/// <summary>
/// A simple particle emitter, simulated in world space on scaled frame time after the frame's updates.
/// A cycle lasts <see cref="Duration"/> seconds; a looping system starts a new cycle, a non-looping one
/// stops emitting at its end. The system counts as playing from <see cref="Play"/> until it no longer
/// emits and its last particle has died; only then <see cref="IsStopped"/> holds.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = new();
    private readonly List<ParticleBurst> _bursts = new();
    private Random _random = new(0);
    private int _seed;
    private bool _playing;
    private bool _emitting;
    private float _emitDebt;
    private int _nextBurst;

    public bool Looping { get; set; } = true;

    /// <summary>Applied to the object when the system has played out (stopped emitting and its last particle died).</summary>
    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>While false the system emits nothing (no rate and no bursts), but its cycle keeps running.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public IList<ParticleBurst> Bursts => _bursts;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life, blended from <see cref="StartColor"/>; none keeps the start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Multiplier of the physics world's gravity.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the cone around the object's up (+Y) in which particles leave.</summary>
    public float ConeAngle { get; set; } = 25f;

    public int MaxParticles { get; set; } = 1000;

    /// <summary>What the window host draws each particle with; none gives a plain coloured quad.</summary>
    public Material? Material { get; set; }

    /// <summary>Seed of this system's own random directions (the engine's shared generator is left alone).</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime { get; private set; }

    public bool IsPlaying => _playing;

    public bool IsStopped => !_playing;

    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _particles.Count;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts a new cycle (or resumes emitting after a stop); a system that is emitting goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Affected(withChildren))
        {
            system.PlaySelf();
        }
    }

    /// <summary>Stops emitting, and with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> removes the live particles too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Affected(withChildren))
        {
            system.StopSelf(behavior);
        }
    }

    /// <summary>Removes the live particles without changing whether the system emits.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Affected(withChildren))
        {
            system._particles.Clear();
            if (!system._emitting)
            {
                system.Finish();
            }
        }
    }

    /// <summary>Emits particles at once, whether or not the system is playing (it plays until they have died).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
        if (_particles.Count > 0)
        {
            _playing = true;
        }
    }

    private IEnumerable<ParticleSystem> Affected(bool withChildren) =>
        withChildren ? GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    private void PlaySelf()
    {
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        PlaybackTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        FireBursts();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _particles.Clear();
        }
        if (_particles.Count == 0)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        switch (StopAction)
        {
            case ParticleSystemStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                GameObject.Destroy();
                break;
        }
    }

    internal void Simulate(float deltaTime)
    {
        if (!_playing || deltaTime <= 0f)
        {
            return;
        }
        var gravity = Runtime.Physics.Gravity * GravityModifier;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            float age = p.Age + deltaTime;
            if (age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            var velocity = p.Velocity + gravity * deltaTime;
            var color = EndColor is { } end ? Color.Lerp(StartColor, end, age / p.Lifetime) : p.Color;
            _particles[i] = p with { Position = p.Position + velocity * deltaTime, Velocity = velocity, Age = age, Color = color };
        }
        if (_emitting)
        {
            float end = PlaybackTime + deltaTime;
            bool wraps = end >= Duration && Looping && Duration > 0f;
            float active = wraps ? deltaTime : Math.Min(deltaTime, MathF.Max(0f, Duration - PlaybackTime));
            if (EmissionEnabled)
            {
                _emitDebt += RateOverTime * active;
            }
            PlaybackTime = MathF.Min(end, Duration);
            FireBursts();
            if (wraps)
            {
                PlaybackTime = (end - Duration) % Duration;
                _nextBurst = 0;
                FireBursts();
            }
            else if (end >= Duration)
            {
                _emitting = false;
            }
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                Spawn();
            }
        }
        if (!_emitting && _particles.Count == 0)
        {
            Finish();
        }
    }

    private void FireBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= PlaybackTime)
        {
            if (EmissionEnabled)
            {
                for (int i = 0; i < _bursts[_nextBurst].Count; i++)
                {
                    Spawn();
                }
            }
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        if (_particles.Count >= MaxParticles)
        {
            return;
        }
        float cosTheta = 1f - (float)_random.NextDouble() * (1f - MathF.Cos(ConeAngle * EngineMath.Deg2Rad));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = (float)_random.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        var direction = EngineMath.Rotate(Transform.Rotation, local);
        _particles.Add(new Particle(Transform.Position, direction * StartSpeed, 0f, MathF.Max(1e-4f, StartLifetime), StartSize, StartColor));
    }

    protected internal override void OnEnable()
    {
        Runtime.Graphics.Register(this);
        if (PlayOnAwake && !_playing)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
        Runtime.Graphics.Unregister(this);
    }
}
