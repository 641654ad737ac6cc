using System.Numerics;

namespace Lodgora.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    /// <summary>The colour to draw with: the start colour with its alpha faded over the particle's life.</summary>
    public Color Color;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A small particle system: it emits from its object's position in a cone around the object's up axis,
/// moves its particles itself in scaled game time, and fades them out over their lifetime. The window draws
/// <see cref="Particles"/> as billboards. Particles live in a fixed array: running costs no allocation.
/// </summary>
public sealed class ParticleEffect : Component, IListedComponent
{
    [SerializeField] private float _duration = 1f;
    [SerializeField] private bool _loop = true;
    [SerializeField] private float _emissionRate = 10f;
    [SerializeField] private float _startLifetime = 1f;
    [SerializeField] private float _startSpeed = 2f;
    [SerializeField] private float _startSize = 0.2f;
    [SerializeField] private Color _startColor = Color.White;
    [SerializeField] private float _gravity;
    [SerializeField] private bool _playOnAwake = true;
    [SerializeField] private int _maxParticles = 200;
    [SerializeField] private float _spreadAngle = 25f;
    [SerializeField] private float _endSizeFactor = 1f;
    [SerializeField] private int _burstCount;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting, _playing;
    private float _time, _emitCarry;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get => _duration; set => _duration = Positive(value, 1f); }
    public bool Loop { get => _loop; set => _loop = value; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get => _emissionRate; set => _emissionRate = Math.Max(0f, Finite(value)); }
    public float StartLifetime { get => _startLifetime; set => _startLifetime = Positive(value, 1f); }
    public float StartSpeed { get => _startSpeed; set => _startSpeed = Finite(value); }
    public float StartSize { get => _startSize; set => _startSize = Math.Max(0f, Finite(value)); }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    /// <summary>Multiplier of the world's gravity (9.81 m/s² down); 0 floats, negative rises.</summary>
    public float Gravity { get => _gravity; set => _gravity = Finite(value); }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get => _maxParticles; set { _maxParticles = Math.Clamp(value, 1, 100_000); Reserve(); } }
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis.</summary>
    public float SpreadAngle { get => _spreadAngle; set => _spreadAngle = Math.Clamp(Finite(value), 0f, 180f); }
    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSizeFactor { get => _endSizeFactor; set => _endSizeFactor = Math.Max(0f, Finite(value)); }
    /// <summary>Particles emitted at once when the effect starts playing.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = Math.Max(0, value); }

    /// <summary>Emitting, or still showing live particles (until stopped with clear or all have died).</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    protected internal override void Awake()
    {
        Reserve();
        if (_playOnAwake) Play();
    }

    public void Play()
    {
        Reserve();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        if (_burstCount > 0) Emit(_burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (also while stopped).</summary>
    public void Emit(int count)
    {
        Reserve();
        if (count <= 0) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float spread = _spreadAngle * MathX.Deg2Rad;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            float angle = Rng.Range(0f, spread), around = Rng.Range(0f, MathF.PI * 2f);
            var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * _startSpeed,
                Size = _startSize,
                Color = _startColor,
                Age = 0f,
                Lifetime = _startLifetime,
            };
        }
        if (_count > 0) _playing = true;
    }

    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    // the world keeps the enabled effects in a list, so drawing them walks no other object
    private int _listIndex = -1;

    int IListedComponent.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnEnable() => ListedComponents.Add(World._particleEffects, this);

    protected internal override void OnDisable() => ListedComponents.Remove(World._particleEffects, this);

    protected internal override void OnDestroy() => ListedComponents.Remove(World._particleEffects, this);

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        var gravity = new Vector3(0f, -9.81f * _gravity, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = _startColor.WithAlpha(_startColor.A * (1f - t));
            p.Size = _startSize * (1f + (_endSizeFactor - 1f) * t);
            i++;
        }

        if (_emitting)
        {
            float emitFor = dt;
            _time += dt;
            if (_time >= _duration)
            {
                if (_loop) _time %= _duration;
                else
                {
                    emitFor -= _time - _duration;
                    _emitting = false;
                }
            }
            _emitCarry += _emissionRate * Math.Max(0f, emitFor);
            int n = (int)_emitCarry;
            if (n > 0)
            {
                _emitCarry -= n;
                Emit(n);
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Reserve()
    {
        if (_particles.Length == _maxParticles) return;
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, next.Length);
        Array.Copy(_particles, next, Math.Min(_count, _particles.Length));
        _particles = next;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
