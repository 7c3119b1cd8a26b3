using System.Numerics;
using System.Runtime.CompilerServices;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// Bursts of small camera-facing particles: each leaves the emitter at a random speed, falls under gravity,
/// and changes colour and size from its start values to its end values over its lifetime. Particles live in
/// fixed-size arrays made once, so a playing system allocates nothing per frame.
/// </summary>
/// <remarks>
/// One play emits <see cref="Bursts"/> bursts of <see cref="BurstCount"/> particles, <see cref="BurstInterval"/>
/// seconds apart (the first at once), plus <see cref="EmissionRate"/> particles per second for
/// <see cref="Duration"/> seconds. A looping system starts over when that time is up. Emission beyond
/// <see cref="MaxParticles"/> live particles is dropped.
/// </remarks>
public sealed class ParticleSystem : Component, IUpdatable
{
    [Setting]
    [SettingRange(1, 10000)]
    public int MaxParticles { get; set => field = SettingGuard.NotNegative(value); } = 128;

    [Setting]
    public bool PlayOnStart { get; set; } = true;

    [Setting]
    [SettingRange(0, 10000)]
    public int BurstCount { get; set => field = SettingGuard.NotNegative(value); } = 24;

    [Setting]
    [SettingRange(0, 1000)]
    public int Bursts { get; set => field = SettingGuard.NotNegative(value); } = 1;

    [Setting]
    [SettingRange(0, 60)]
    public float BurstInterval { get; set => field = SettingGuard.NotNegative(value); } = 0.1f;

    /// <summary>Particles per second emitted continuously while the system emits.</summary>
    [Setting]
    [SettingRange(0, 10000)]
    public float EmissionRate { get; set => field = SettingGuard.NotNegative(value); }

    /// <summary>Seconds one play emits for (at least as long as its bursts take).</summary>
    [Setting]
    [SettingRange(0, 3600)]
    public float Duration { get; set => field = SettingGuard.NotNegative(value); } = 1f;

    [Setting]
    public bool Loop { get; set; }

    [Setting]
    [SettingRange(-1000, 1000)]
    public float MinSpeed { get; set; } = 2f;

    [Setting]
    [SettingRange(-1000, 1000)]
    public float MaxSpeed { get; set; } = 4f;

    [Setting]
    [SettingRange(0, 60)]
    public float MinLifetime { get; set => field = SettingGuard.NotNegative(value); } = 0.6f;

    [Setting]
    [SettingRange(0, 60)]
    public float MaxLifetime { get; set => field = SettingGuard.NotNegative(value); } = 1f;

    [Setting]
    public Vector4 StartColor { get; set; } = Vector4.One;

    [Setting]
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Diameter of a particle at birth, world units.</summary>
    [Setting]
    [SettingRange(0, 100)]
    public float StartSize { get; set => field = SettingGuard.NotNegative(value); } = 0.25f;

    [Setting]
    [SettingRange(0, 100)]
    public float EndSize { get; set => field = SettingGuard.NotNegative(value); } = 0.05f;

    /// <summary>Acceleration of every particle, units per second squared.</summary>
    [Setting]
    [SettingRange(-1000, 1000)]
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of speed lost per second.</summary>
    [Setting]
    [SettingRange(0, 100)]
    public float Drag { get; set => field = SettingGuard.NotNegative(value); }

    [Setting]
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Half-angle of the <see cref="ParticleShape.Cone"/> in degrees.</summary>
    [Setting]
    [SettingRange(0, 180)]
    public float ConeAngle { get; set => field = SettingGuard.Within(value, 0f, 180f); } = 25f;

    /// <summary>Particles are born anywhere up to this distance from the emitter along their direction.</summary>
    [Setting]
    [SettingRange(0, 1000)]
    public float Radius { get; set => field = SettingGuard.NotNegative(value); }

    /// <summary>World-space particles stay where they were born when the emitter moves; local ones move along.</summary>
    [Setting]
    public bool WorldSpace { get; set; } = true;

    /// <summary>Drawn by adding light (sparks, glows) rather than covering what is behind.</summary>
    [Setting]
    public bool Additive { get; set; }

    /// <summary>Destroys the object once a play has finished and its last particle has died.</summary>
    [Setting]
    public bool DestroyWhenDone { get; set; }

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private int _count;
    private bool _emitting;
    private bool _played;
    private float _elapsed;
    private int _burstsDone;
    private float _rateCarry;
    private ParticleRandom _random;

    /// <summary>True while the system emits or any of its particles is alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Starts a play from its beginning; particles still alive keep going.</summary>
    public void Play()
    {
        EnsureCapacity();
        _emitting = true;
        _played = true;
        _elapsed = 0f;
        _burstsDone = 0;
        _rateCarry = 0f;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as capacity allows.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var rotation = Transform.Rotation;
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var maxAngle = Shape switch
        {
            ParticleShape.Hemisphere => MathF.PI / 2f,
            ParticleShape.Cone => ConeAngle * MathF.PI / 180f,
            _ => MathF.PI,
        };
        for (var n = 0; n < count && _count < _positions.Length; n++)
        {
            var direction = _random.Direction(maxAngle);
            if (WorldSpace)
            {
                direction = Vector3.Transform(direction, rotation);
            }

            var i = _count++;
            _positions[i] = origin + (direction * (Radius * _random.Next()));
            _velocities[i] = direction * _random.Range(MinSpeed, MaxSpeed);
            _ages[i] = 0f;
            _lifetimes[i] = MathF.Max(1e-3f, _random.Range(MinLifetime, MaxLifetime));
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        var damping = Drag > 0f ? 1f / (1f + (Drag * deltaTime)) : 1f;
        var i = 0;
        while (i < _count)
        {
            var age = _ages[i] + deltaTime;
            if (age >= _lifetimes[i])
            {
                // Swap the last live particle into the hole; order does not matter.
                _count--;
                _positions[i] = _positions[_count];
                _velocities[i] = _velocities[_count];
                _ages[i] = _ages[_count];
                _lifetimes[i] = _lifetimes[_count];
                continue;
            }

            var velocity = (_velocities[i] + (Gravity * deltaTime)) * damping;
            _velocities[i] = velocity;
            _positions[i] += velocity * deltaTime;
            _ages[i] = age;
            i++;
        }

        if (_emitting)
        {
            AdvanceEmission(deltaTime);
        }
    }

    /// <summary>
    /// The current state of live particle <paramref name="index"/>: its world position, its diameter and its
    /// colour, both taken between their start and end values by the particle's age.
    /// </summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Vector4 color)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_count} live particles.");
        }

        var t = _ages[index] / _lifetimes[index];
        position = WorldSpace ? _positions[index] : Vector3.Transform(_positions[index], Transform.LocalToWorld);
        size = StartSize + ((EndSize - StartSize) * t);
        color = Vector4.Lerp(StartColor, EndColor, t);
    }

    protected internal override void OnCreated() =>
        _random = new ParticleRandom((uint)RuntimeHelpers.GetHashCode(this) * 2654435761u);

    protected internal override void Start()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    public void Update()
    {
        Simulate(Stage.Time.DeltaTime);
        if (DestroyWhenDone && _played && !IsPlaying)
        {
            Stage.Destroy(Object);
        }
    }

    private void AdvanceEmission(float deltaTime)
    {
        _elapsed += deltaTime;
        var length = MathF.Max(Duration, MathF.Max(0, Bursts - 1) * BurstInterval);
        if (EmissionRate > 0f)
        {
            _rateCarry += EmissionRate * deltaTime;
            var whole = (int)_rateCarry;
            _rateCarry -= whole;
            Emit(whole);
        }

        EmitDueBursts();
        if (_elapsed >= length)
        {
            if (Loop && length > 0f)
            {
                _elapsed -= length;
                _burstsDone = 0;
                EmitDueBursts();
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_burstsDone < Bursts && _elapsed + 1e-6f >= _burstsDone * BurstInterval)
        {
            _burstsDone++;
            Emit(BurstCount);
        }
    }

    private void EnsureCapacity()
    {
        var capacity = MaxParticles;
        if (_positions.Length == capacity)
        {
            return;
        }

        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _velocities, capacity);
        Array.Resize(ref _ages, capacity);
        Array.Resize(ref _lifetimes, capacity);
        _count = Math.Min(_count, capacity);
    }
}
