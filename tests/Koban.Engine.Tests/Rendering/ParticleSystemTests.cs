/*
 * Checks the particle system's emission, start values, lifetime, cap, seeding and simulation
 * spaces. Make adds a system to a TestHost with a chosen rate and lifetime, and the tests advance
 * it by stepping the host, or in one case by calling Simulate directly. Counts that depend on step
 * boundaries are compared with a tolerance. Positions and velocities are held in simulation space,
 * so SimulationToWorld is applied before a position is compared with the world.
 */
using System.Numerics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The default lifetime of 10 seconds outlasts the tests that use it, so no particle dies in
    /// them and the count equals what was emitted.
    /// </summary>
    private static ParticleSystem Make(TestHost host, float rate, float lifetime = 10f)
    {
        var p = host.Add<ParticleSystem>("Sparks");
        p.Emission.RateOverTime = rate;
        p.StartLifetime = lifetime;
        return p;
    }

    [Theory]
    [InlineData(10f, 1f, 2f, 20)]
    [InlineData(10f, 2.5f, 2f, 50)]
    [InlineData(30f, 1f, 0.5f, 15)]
    [InlineData(10f, 0f, 2f, 0)]
    public void Emits_rate_times_multiplier_per_second(float rate, float multiplier, float seconds, int expected)
    {
        using var host = new TestHost();
        var p = Make(host, rate);
        p.Emission.RateOverTimeMultiplier = multiplier;
        // One step runs before the count is taken, so the measurement starts from a system that is
        // already running.
        host.Step();
        var before = p.ParticleCount;
        host.StepSeconds(seconds);
        // The expected value is rate × multiplier × seconds, such as 10 × 2.5 × 2 = 50. One
        // particle either way allows for an emission that falls just beyond a step boundary.
        Assert.InRange(p.ParticleCount - before, expected - 1, expected + 1);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void New_particles_take_the_start_values_and_leave_inside_the_cone(ParticleSimulationSpace space)
    {
        using var host = new TestHost();
        var p = Make(host, 60f, lifetime: 2f);
        p.SimulationSpace = space;
        p.StartSpeed = 4f;
        p.StartSize = 0.3f;
        p.StartColor = new Color(1f, 0.5f, 0.1f, 0.8f);
        p.ConeAngle = 20f;
        // Turned a quarter to the right: the system's forward axis is world +x.
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        host.StepSeconds(0.5f);
        // 60 per second for half a second gives about 30, and the lifetime of 2 seconds keeps them
        // all alive.
        Assert.InRange(p.ParticleCount, 25, 35);
        // Velocities are in simulation space: locally the cone's axis stays +z however the system
        // is turned, while in world space the turn has already been applied.
        var forward = space == ParticleSimulationSpace.World ? Vector3.UnitX : Vector3.UnitZ;
        var spread = 0f;
        foreach (var q in p.Particles)
        {
            Assert.Equal(0.3f, q.Size);
            Assert.Equal(2f, q.Lifetime);
            Assert.Equal(p.StartColor, q.Color);
            Assert.Equal(4f, q.Velocity.Length(), 0.001f);
            // Rounding can push the dot product slightly past 1, for which Acos returns NaN; the
            // clamp prevents that.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(q.Velocity), forward), -1f, 1f)) * MathEx.Rad2Deg;
            Assert.InRange(angle, 0f, 20.01f);
            spread = MathF.Max(spread, angle);
        }
        // Without this check a system that ignored ConeAngle and fired straight along its axis
        // would pass.
        Assert.True(spread > 5f, $"the particles all left within {spread} degrees of the axis");
        // Whatever the space, the stream heads along world +x.
        var centre = Vector3.Zero;
        foreach (var q in p.Particles) centre += Vector3.Transform(q.Position, p.SimulationToWorld);
        centre /= p.ParticleCount;
        // Particles at speed 4 with a mean age near a quarter second average about 1 unit along
        // the axis, well above the 0.5 asked for.
        Assert.True(centre.X > 0.5f && MathF.Abs(centre.Z) < 0.5f, $"the stream's centre is at {centre}");
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_stop_ends_emission()
    {
        using var host = new TestHost();
        var p = Make(host, 20f, lifetime: 0.5f);
        host.StepSeconds(2f);
        // After 2 seconds births and deaths balance at rate × lifetime, 20 × 0.5 = 10.
        Assert.InRange(p.ParticleCount, 9, 11);
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Age < 0.5f));
        p.Stop();
        Assert.False(p.IsPlaying);
        // Stop ends emission but leaves the living particles to run out their time.
        Assert.True(p.ParticleCount > 0);
        // 0.6 seconds is longer than the lifetime of 0.5, so even a particle born just before Stop
        // is gone.
        host.StepSeconds(0.6f);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        host.StepSeconds(0.5f);
        Assert.True(p.ParticleCount > 0);
    }

    [Fact]
    public void Disabled_emission_keeps_simulating_without_new_particles()
    {
        using var host = new TestHost();
        var p = Make(host, 20f);
        host.StepSeconds(1f);
        var count = p.ParticleCount;
        p.Emission.Enabled = false;
        Assert.False(p.IsEmitting);
        var first = p.Particles[0].Position;
        host.StepSeconds(1f);
        // Both seconds fit inside the 10-second lifetime, so an unchanged count means no births,
        // and the moved first particle shows that the simulation still runs.
        Assert.Equal(count, p.ParticleCount);
        Assert.NotEqual(first, p.Particles[0].Position);
    }

    [Fact]
    public void The_particle_count_is_capped()
    {
        using var host = new TestHost();
        var p = Make(host, 1000f);
        p.MaxParticles = 25;
        host.StepSeconds(1f);
        // Some 1000 particles would be due in this second and none dies in it, so the count stays
        // at the cap.
        Assert.Equal(25, p.ParticleCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each run has a host of its own, so the seed is the only thing that can differ between
        // two runs.
        Vector3[] Run(ulong seed)
        {
            using var host = new TestHost(seed);
            var p = Make(host, 40f);
            p.ConeAngle = 40f;
            p.EmitRadius = 0.5f;
            host.StepSeconds(1f);
            // The positions are copied into an array before the host is disposed at the end of the
            // run.
            return [.. p.Particles.ToArray().Select(q => q.Position)];
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void Orbital_velocity_turns_particles_about_the_system_s_y_keeping_their_radius(ParticleSimulationSpace space)
    {
        using var host = new TestHost();
        // A rate of zero leaves the particle emitted by hand as the only one, so index 0 is
        // certain to be it.
        var p = Make(host, 0f);
        p.SimulationSpace = space;
        p.StartSpeed = 0f;
        p.VelocityOverLifetime.Enabled = true;
        p.VelocityOverLifetime.OrbitalY = 90f;
        p.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        // One unit in front of the system, standing still: a quarter turn per second brings it to its right.
        var start = space == ParticleSimulationSpace.World ? new Vector3(10, 0, 1) : Vector3.UnitZ;
        // Emit takes the position in simulation space, which is why the start differs between the
        // two cases although the world point is the same.
        p.Emit(new Particle { Position = start, Lifetime = 5f, Size = 1f, Color = Color.White });
        p.Simulate(1f);
        var q = Vector3.Transform(p.Particles[0].Position, p.SimulationToWorld);
        // The offset (0, 0, 1) from the system at x = 10 has become (1, 0, 0): the radius is still
        // 1 and the world point is (11, 0, 0).
        Assert.Equal(11f, q.X, 0.001f);
        Assert.Equal(0f, q.Y, 0.001f);
        Assert.Equal(0f, q.Z, 0.001f);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_system_moves()
    {
        using var host = new TestHost();
        var local = Make(host, 10f);
        var world = Make(host, 10f);
        world.SimulationSpace = ParticleSimulationSpace.World;
        local.StartSpeed = world.StartSpeed = 0f;
        host.StepSeconds(0.5f);
        // Emission is switched off before the move, or the world-space system would add particles
        // at x = 100 and fail the last check.
        local.Emission.Enabled = world.Emission.Enabled = false;
        local.Transform.Position = world.Transform.Position = new Vector3(100, 0, 0);
        host.Step();
        // Local particles are carried along to x = 100. With a start speed of zero, the
        // world-space ones below remain at x = 0.
        Assert.All(local.Particles.ToArray(), q => Assert.Equal(100f, Vector3.Transform(q.Position, local.SimulationToWorld).X, 0.01f));
        Assert.All(world.Particles.ToArray(), q => Assert.Equal(0f, Vector3.Transform(q.Position, world.SimulationToWorld).X, 0.01f));
    }

    [Fact]
    public void Inactive_systems_do_not_simulate()
    {
        using var host = new TestHost();
        var p = Make(host, 50f);
        p.SceneObject.SetActive(false);
        host.StepSeconds(1f);
        Assert.Equal(0, p.ParticleCount);
    }
}
