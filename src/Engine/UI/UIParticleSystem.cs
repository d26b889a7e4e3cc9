using System.Numerics;
using Tidecall.Engine.Rendering;

namespace Tidecall.Engine.UI;

/// <summary>One particle of a canvas effect, in the local units of its rectangle (centre at zero, Y up).</summary>
public readonly record struct UIParticle(Vector2 Position, Vector2 Velocity, float Age, float Lifetime, float Size, float Spin, Color Color);

/// <summary>
/// A small particle effect drawn on a canvas: bursts of round sparks that fly out of the centre of its
/// rectangle, slow down, fall and fade. It is simulated in its own late update on scaled frame time, in
/// both hosts, so a headless test sees the same particles the window draws; the canvas renderer draws each
/// as a quad of <see cref="Sprite"/> (or a plain square) scaled with the rectangle.
/// A cycle lasts <see cref="Duration"/>; the effect plays from <see cref="Play"/> until its cycle has ended
/// and its last particle has died, and then applies <see cref="StopAction"/>.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    private readonly List<UIParticle> _particles = new();
    private readonly List<ParticleBurst> _bursts = new();
    private Random _random = new(0);
    private int _seed;
    private bool _playing;
    private bool _emitting;
    private int _nextBurst;

    public UIParticleSystem()
    {
        RaycastTarget = false;
    }

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>Seconds of the emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public IList<ParticleBurst> Bursts => _bursts;

    public float StartLifetime { get; set; } = 0.8f;

    /// <summary>Starting speed in local units per second; each particle gets a random share between <see cref="SpeedSpread"/> and 1 of it.</summary>
    public float StartSpeed { get; set; } = 400f;

    public float SpeedSpread { get; set; } = 0.4f;

    /// <summary>Starting edge length in local units; each particle gets between half and all of it.</summary>
    public float StartSize { get; set; } = 24f;

    /// <summary>Size at the end of a particle's life, as a share of its starting size.</summary>
    public float EndSizeFactor { get; set; } = 0.3f;

    /// <summary>Downward pull in local units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Share of the velocity kept per second (1 keeps it all).</summary>
    public float Damping { get; set; } = 0.2f;

    /// <summary>Half-angle in degrees of the fan around straight up in which particles leave; 180 is every direction.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>The particles' colours; each particle takes one of them at random.</summary>
    public IList<Color> Colors { get; } = new List<Color>();

    /// <summary>Alpha at the end of a particle's life, as a share of its own.</summary>
    public float EndAlpha { get; set; }

    /// <summary>The picture of every particle; none draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int MaxParticles { get; set; } = 300;

    /// <summary>Seed of this effect's own random numbers.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public float PlaybackTime { get; private set; }

    public bool IsPlaying => _playing;

    public bool IsStopped => !_playing;

    public IReadOnlyList<UIParticle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    /// <summary>Starts a new cycle; an effect that is still emitting goes on as it is.</summary>
    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }
        _playing = true;
        _emitting = true;
        PlaybackTime = 0f;
        _nextBurst = 0;
        FireBursts();
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _particles.Clear();
        }
        if (_particles.Count == 0)
        {
            Finish();
        }
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds; the late update calls it each frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (!_playing || deltaTime <= 0f)
        {
            return;
        }
        float keep = MathF.Pow(Math.Clamp(Damping, 0f, 1f), deltaTime);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            float age = p.Age + deltaTime;
            if (age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            var velocity = p.Velocity * keep - new Vector2(0f, Gravity * deltaTime);
            _particles[i] = p with { Position = p.Position + velocity * deltaTime, Velocity = velocity, Age = age };
        }
        if (_emitting)
        {
            PlaybackTime = MathF.Min(PlaybackTime + deltaTime, Duration);
            FireBursts();
            if (PlaybackTime >= Duration)
            {
                _emitting = false;
            }
        }
        if (!_emitting && _particles.Count == 0)
        {
            Finish();
        }
    }

    /// <summary>The drawn size and colour of a particle now, its age applied.</summary>
    public (float Size, Color Color) Look(UIParticle particle)
    {
        float t = particle.Age / particle.Lifetime;
        float size = particle.Size * (1f + (EndSizeFactor - 1f) * t);
        var color = particle.Color with { A = particle.Color.A * (1f + (EndAlpha - 1f) * t) };
        return (size, color);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void LateUpdate() => Simulate(Runtime.Time.DeltaTime);

    public override bool Raycast(Vector2 worldPoint) => false;

    private void FireBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= PlaybackTime)
        {
            for (int i = 0; i < _bursts[_nextBurst].Count; i++)
            {
                Spawn();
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
        float angle = ((float)_random.NextDouble() * 2f - 1f) * SpreadAngle * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        float speed = StartSpeed * (SpeedSpread + (1f - SpeedSpread) * (float)_random.NextDouble());
        float size = StartSize * (0.5f + 0.5f * (float)_random.NextDouble());
        var color = Colors.Count == 0 ? Color : Colors[_random.Next(Colors.Count)];
        float lifetime = MathF.Max(1e-3f, StartLifetime * (0.7f + 0.3f * (float)_random.NextDouble()));
        _particles.Add(new UIParticle(Vector2.Zero, direction * speed, 0f, lifetime, size, (float)_random.NextDouble(), color));
        // Live particles move every frame, so a renderer works out a drawing with them every frame; the first one is
        // what tells it to start.
        DrawnState.Changed();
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
}
