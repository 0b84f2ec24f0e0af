using System.Numerics;

namespace Koban.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;

    /// <summary>Advances the particles by <paramref name="dt"/> seconds of game time and emits the new ones.</summary>
    public void Simulate(float dt)
    {
        if (_playRequested)
        {
            _playRequested = false;
            Play();
        }
        if (dt <= 0f) return;
        Move(dt);
        if (!_playing) return;
        if (IsEmitting)
        {
            _emitCarry += Emission.EffectiveRate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            for (var i = 0; i < n && _count < _maxParticles; i++) EmitOne();
        }
        _playTime += dt;
        if (!Looping && _playTime >= Duration && _count == 0) _playing = false;
    }

    private void Move(float dt)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var velocityModule = VelocityOverLifetime;
        var extra = Vector3.Zero;
        var orbit = Quaternion.Identity;
        var pivot = Vector3.Zero;
        var toWorld = Quaternion.Identity;
        if (velocityModule.Enabled)
        {
            toWorld = local ? Quaternion.Identity : Transform.Rotation;
            extra = toWorld.Rotate(velocityModule.Linear);
            if (velocityModule.OrbitalY != 0f)
            {
                var axis = local ? Vector3.UnitY : Transform.Up;
                orbit = Quaternion.CreateFromAxisAngle(axis, velocityModule.OrbitalY * MathEx.Deg2Rad * dt);
                pivot = local ? Vector3.Zero : Transform.Position;
            }
        }
        var gravity = GravityModifier == 0f ? Vector3.Zero : GravityIn(local) * (Gravity * GravityModifier * dt);
        var orbits = orbit != Quaternion.Identity;
        // In place: a particle is copied only to close the gap a retired one left.
        var particles = _particles.AsSpan(0, _count);
        var w = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += (p.Velocity + extra) * dt;
            if (orbits) p.Position = pivot + orbit.Rotate(p.Position - pivot);
            if (w != i) particles[w] = p;
            w++;
        }
        _count = w;
    }

    /// <summary>World down, in the simulation space.</summary>
    private Vector3 GravityIn(bool local) => local ? Quaternion.Inverse(Transform.Rotation).Rotate(-Vector3.UnitY) : -Vector3.UnitY;

    private void EmitOne()
    {
        Reserve();
        var random = Random;
        var angle = MathF.Min(MathF.Abs(ConeAngle), 180f) * MathEx.Deg2Rad;
        // Uniform direction in the cone: cos of the polar angle uniform in [cos(angle), 1].
        var cosTheta = 1f - random.Value * (1f - MathF.Cos(angle));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = random.Range(0f, MathF.Tau);
        var dir = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        var start = Vector3.Zero;
        if (EmitRadius > 0f)
        {
            var disc = random.InsideUnitCircle() * EmitRadius;
            start = new Vector3(disc.X, disc.Y, 0f);
        }
        var velocity = dir * StartSpeed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            start = Transform.TransformPoint(start);
            velocity = Transform.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            Position = start,
            Velocity = velocity,
            Lifetime = StartLifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }

    private void Reserve()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
    }

    /// <summary>
    /// Makes room for the most particles the emission keeps alive at once: the rate times the time a particle lives
    /// (or emission lasts, when shorter and not looping), plus a 60 frames-per-second frame's worth and the carried one
    /// (slower frames may still grow it once).
    /// </summary>
    private void ReservePeak()
    {
        if (!(Emission.EffectiveRate > 0f)) return;
        var window = Looping ? StartLifetime : MathF.Min(StartLifetime, Duration);
        var peak = Emission.EffectiveRate * (window + 1f / 60f) + 2f;
        var n = (int)MathF.Min(_maxParticles, MathF.Ceiling(peak));
        if (_particles.Length < n) Array.Resize(ref _particles, n);
    }

    /// <summary>The colour a particle is drawn with now (fading out over its last third when <see cref="FadeOut"/> is set).</summary>
    public Color ColorOf(in Particle p)
    {
        if (!FadeOut) return p.Color;
        var t = p.NormalizedAge;
        var fade = t < 2f / 3f ? 1f : MathEx.Clamp01((1f - t) * 3f);
        return p.Color.WithAlpha(p.Color.A * fade);
    }
}
