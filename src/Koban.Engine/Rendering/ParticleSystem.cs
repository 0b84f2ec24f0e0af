using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>
/// Emits, moves and retires small camera-facing particles, simulated every frame on game time with the world's
/// random generator (so runs with the same seed repeat). Particles leave in a cone about the object's +z.
/// </summary>
public sealed partial class ParticleSystem : Component
{
    [RuntimeState] private Particle[] _particles = [];
    [RuntimeState] private int _count;
    [RuntimeState] private float _emitCarry;
    [RuntimeState] private float _playTime;
    [RuntimeState] private bool _playing;
    [RuntimeState] private bool _playRequested;
    private float _startLifetime = 5f;
    private int _maxParticles = 1000;

    /// <summary>Starts playing when the component starts (true by default).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Keeps emitting after <see cref="Duration"/> (true by default).</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of one cycle; a system that does not loop stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Seconds each particle lives (positive).</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = Guard.Positive(value, nameof(value), "Lifetimes must be positive.");
    }

    /// <summary>Speed at emission, units per second along the emission direction.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Billboard width at emission, world units.</summary>
    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Half-angle of the emission cone about +z in degrees (0: straight ahead; 90: a half sphere).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc around the origin that particles start from, local units.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 units per second squared, down) acting on the particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles fade out over the last third of their life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>The most particles alive at once (1 or more); emission waits while it is reached.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _maxParticles = value;
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public ParticleEmission Emission { get; private set; } = new();

    public ParticleVelocityOverLifetime VelocityOverLifetime { get; private set; } = new();

    /// <summary>Playing: emitting (when emission is enabled) and simulating.</summary>
    public bool IsPlaying => _playing || _playRequested;

    /// <summary>Playing, emission enabled, and still inside the emission time.</summary>
    public bool IsEmitting => IsPlaying && Emission.Enabled && (Looping || _playTime < Duration);

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or keeps) emitting from the start of a cycle.</summary>
    public void Play()
    {
        ReservePeak();
        if (!_playing) _playTime = 0f;
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _playRequested = false;
        _emitCarry = 0f;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _maxParticles; i++) EmitOne();
    }

    /// <summary>Emits one particle exactly as given (position and velocity in simulation space), unless the system is full.</summary>
    public void Emit(Particle particle)
    {
        if (_count >= _maxParticles) return;
        if (!(particle.Lifetime > 0f)) throw new ArgumentOutOfRangeException(nameof(particle), particle.Lifetime, "A particle needs a positive lifetime.");
        Reserve();
        _particles[_count++] = particle;
    }

    /// <summary>Simulation space → world matrix (identity for world space).</summary>
    public Matrix4x4 SimulationToWorld => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <inheritdoc />
    protected internal override void OnCreated()
    {
        if (PlayOnStart) _playRequested = true;
        // Sized now, while the object is made, so that the first emission (often frames later, on a hit or a
        // detection) allocates nothing.
        ReservePeak();
    }

    /// <inheritdoc />
    protected internal override void OnFrame() => Simulate(Time.DeltaTime);
}
