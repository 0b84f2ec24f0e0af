/*
 * Plays weapons and their rounds in small test worlds and checks what a player would see and hear
 * of them, such as glow, steam, sounds, sliding cells, growing charge objects and tracer streaks.
 * The weapon tests build a WeaponBench, whose callback wires the effect components before the
 * first step and hands them out through captured locals. A held trigger is then scripted, time is
 * stepped, and results are read from renderers, audio sources and transforms. Values that matter
 * on the way are sampled by a FrameProbe and judged afterwards.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Game.Assets;

namespace Koban.Game.Tests.Shooter;

public class WeaponFeedbackTests
{
    [Fact]
    public void Overheat_colours_its_material_slots_only_when_the_ratio_changes()
    {
        var hot = new Material("Hot");
        // Null until the bench's constructor has run the callback below, which fills both locals;
        // nothing may use them before that.
        MeshRenderer renderer = null!;
        OverheatBehavior overheat = null!;
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Automatic;
            w.delayBetweenShots = 0.05f;
            w.maxAmmo = 4f;
            var model = w.World.CreateObject("Model", w.weaponRoot!.Transform);
            renderer = model.Add<MeshRenderer>();
            // The order matters: the hot material is in slot 1, and the assertions expect slot 1
            // to be coloured and slot 0 to stay untouched.
            renderer.SharedMaterials = [new Material("Cold"), hot];
            var steam = w.World.CreateObject("Steam", w.Transform).Add<ParticleSystem>();
            overheat = w.SceneObject.Add<OverheatBehavior>();
            overheat.overheatingMaterial = hot;
            overheat.steamVFX = steam;
            overheat.overheatGradient = Gradient.Between(Color.Black, new Color(2f, 0f, 0f));
            overheat.coolingCellsSound = Synth.Render("hiss", 1.0, _ => 0.1f);
            overheat.ammoToVolumeRatioCurve = Curve.Linear(0f, 0.2f, 1f, 1f);
        });
        var block = new MaterialPropertyBlock();
        Color Glow(int slot)
        {
            renderer.GetPropertyBlock(block, slot);
            return block.GetColor(ShaderProperty.EmissionColor);
        }
        // Taken from the end of the list because the behaviour's own source is the last one added;
        // the output name checked next confirms the pick.
        var source = overheat.SceneObject.GetAll<AudioSource>()[^1];
        Assert.Equal("WeaponOverheat", source.Output!.Name);
        bench.Weapon.ShowWeapon(true);
        bench.Host.Step();
        // A full weapon: the first frame sees ratio 1 against the remembered 0 and applies the cold colour.
        Assert.Equal(Color.Black, Glow(1));
        Assert.Equal(Color.Clear, Glow(0));
        bench.Trigger = WeaponBench.Hold(0.3f, 0.5f, 0.1f);
        bench.StepTo(0.6f);
        Assert.Equal(2f, bench.Ammo);
        // Half the ammo is left (2 of 4), so the heat is 0.5 and the gradient gives the midpoint
        // of black and (2, 0, 0). The steam rate below follows the same heat: 8 × 0.5 = 4.
        Assert.Equal(new Color(1f, 0f, 0f), Glow(1));
        Assert.Equal(8f * 0.5f, overheat.steamVFX!.Emission.RateOverTimeMultiplier);
        Assert.False(source.IsPlaying);
        // The trigger was let go at 0.5, so by 2.7 the weapon has had time to start cooling, and
        // the sound that was silent at 0.6 must now play.
        bench.StepTo(2.7f);
        Assert.True(bench.Weapon.isCooling);
        Assert.True(source.IsPlaying);
        // On the curve's line from 0.2 to 1 a volume of 0.7 belongs to an input of 0.625, so the
        // range covers a weapon that is still well short of full.
        Assert.InRange(source.Volume, 0.2f, 0.7f);
        // Hiding the weapon must silence the sound in the next frame, even though it was cooling a
        // moment ago.
        bench.Weapon.ShowWeapon(false);
        bench.Host.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A full cell sits at -0.1 and an empty one at 0. One after another, each of the four cells
    /// covers a quarter of the ammo: at 0.6 the first two are full, the third holds (0.6 - 0.5) /
    /// 0.25 = 0.4 and sits at -0.04, and the last is empty. Together, all four sit at 0.6 × -0.1 =
    /// -0.06.
    /// </summary>
    [Theory]
    [InlineData(false, 0.6f, new[] { -0.1f, -0.1f, -0.04f, 0f })]
    [InlineData(true, 0.6f, new[] { -0.06f, -0.06f, -0.06f, -0.06f })]
    [InlineData(false, 1f, new[] { -0.1f, -0.1f, -0.1f, -0.1f })]
    public void Fuel_cells_empty_one_after_another_or_together(bool together, float ratio, float[] y)
    {
        WeaponFuelCellHandler handler = null!;
        using var bench = new WeaponBench(w =>
        {
            w.maxAmmo = 10f;
            handler = w.SceneObject.Add<WeaponFuelCellHandler>();
            handler.SimultaneousFuelCellsUsage = together;
            handler.fuelCells = [.. Enumerable.Range(0, 4).Select(i => w.World.CreateObject("Cell " + i, w.Transform))];
        });
        // For a ratio of 0.6 this spends 4 of the 10 rounds and leaves 6. At a ratio of 1 nothing
        // is spent, and the one step must still move the cells to their full position.
        bench.Weapon.UseAmmo(10f * (1f - ratio));
        bench.Host.Step();
        Assert.Equal(y, handler.fuelCells.Select(c => c!.Transform.LocalPosition.Y), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void The_charge_build_up_plays_once_per_charge_and_cross_fades_into_the_loop()
    {
        ChargedWeaponEffectsHandler fx = null!;
        using var bench = new WeaponBench(w =>
        {
            w.shootType = WeaponShootType.Charge;
            w.maxChargeDuration = 4f;
            w.maxAmmo = 10f;
            fx = w.SceneObject.Add<ChargedWeaponEffectsHandler>();
            fx.chargeSound = Synth.Render("build", 2.0, _ => 0.1f);
            fx.loopChargeWeaponSFX = Synth.Render("loop", 0.5, _ => 0.1f);
            fx.chargingObject = w.World.CreateObject("Core", w.Transform);
            fx.scale = new MinMaxVector3 { min = Vector3.Zero, max = Vector3.One };
            fx.diskOrbitParticlePrefab = w.World.CreateTemplate("Orbit");
            fx.diskOrbitParticlePrefab.Add<ParticleSystem>();
            fx.orbitY = new MinMaxFloat { min = 1f, max = 5f };
        }, dt: 0.05f);
        var sources = fx.SceneObject.GetAll<AudioSource>();
        // The handler's two sources are the last on the object, build-up before loop; the output
        // names asserted next guard that order.
        var (build, loop) = (sources[^2], sources[^1]);
        Assert.Equal(("WeaponChargeBuildup", "WeaponChargeLoop"), (build.Output!.Name, loop.Output!.Name));
        bench.Weapon.ShowWeapon(true);
        bench.Trigger = WeaponBench.Hold(1f, 3.5f, 0.05f);
        var volumes = new List<(float T, float Build, float Loop)>();
        // Volumes are recorded every frame because the fade is over by the time the assertions run
        // at 3.4.
        FrameProbe.Add(bench.Host.World, () => volumes.Add((bench.Host.World.Clock.Time, build.Volume, loop.Volume)));
        bench.StepTo(3.4f);
        Assert.True(loop.IsPlaying);
        Assert.False(build.IsPlaying);
        // The pattern "is var v" matches whatever First returns and just names the sample, so
        // ofBuild alone picks the volume. The 0.01 tolerance is well under the 0.05 frame, so no
        // neighbouring frame can match.
        float At(float t, bool ofBuild) => volumes.First(v => MathF.Abs(v.T - t) < 0.01f) is var v && ofBuild ? v.Build : v.Loop;
        // The charge's first step comes in the frame after the press at 1.0; the build-up of 2 s ends at 3.05.
        Assert.Equal((1f, 0f), (At(1.5f, true), At(1.5f, false)));
        // The three checks fit a straight fade from 2.05 to 2.55, done half a second before the
        // build-up ends: untouched at 1.5, halfway at 2.3 and complete at 2.6.
        Assert.Equal(0.5f, At(2.3f, true), 3);
        Assert.Equal((0f, 1f), (At(2.6f, true), At(2.6f, false)));
        // Charging from 1.0 to 3.4 is 2.4 s of the 4 s maximum, a charge of 0.6, which is also the
        // point between scale zero and one.
        Assert.Equal(0.6f, fx.chargingObject!.Transform.LocalScale.X, 4);
        Assert.True(fx.particleInstance!.ActiveSelf);
        // The trigger is released at 3.5, so by now the loop must have stopped and the charging
        // object must be back at its minimum scale.
        bench.StepTo(3.7f);
        Assert.False(build.IsPlaying || loop.IsPlaying);
        Assert.Equal(Vector3.Zero, fx.chargingObject.Transform.LocalScale);
    }

    [Fact]
    public void A_shell_fired_without_charge_takes_the_minimum_of_every_charge_range()
    {
        using var host = new TestHost();
        host.Load("Shells", s => s.CreateObject("Gun").Add<WeaponController>().shootType = WeaponShootType.Charge);
        var template = Arsenal.For(host.World).Launcher.projectilePrefab!;
        var gun = host.World.FindFirst<WeaponController>()!;
        // The gun never charges, and no step runs after the shots, so what is read below was set
        // by spawning and shooting alone. Two shells are needed for the material comparison at the
        // end.
        ProjectileStandard[] flights = [Shoot(host.World, template, gun), Shoot(host.World, template, gun)];
        var charge = flights[0].SceneObject.Get<ProjectileChargeParameters>()!;
        Assert.Equal(charge.damage.min, flights[0].damage);
        Assert.Equal(charge.speed.min, flights[0].speed);
        Assert.Equal(charge.gravityDownAcceleration.min, flights[0].gravityDownAcceleration);
        Assert.Equal(charge.radius.min, flights[0].radius);
        var effects = flights[0].SceneObject.Get<ChargedProjectileEffectsHandler>()!;
        Assert.Equal(effects.scale.min, effects.chargingObject!.Transform.LocalScale);
        var own = effects.chargingObject.Get<MeshRenderer>()!;
        Assert.Equal(effects.color.min, own.SharedMaterial!.Color);
        // Each shell colours its own material.
        Assert.NotSame(own.SharedMaterial, flights[1].SceneObject.Get<ChargedProjectileEffectsHandler>()!.chargingObject!.Get<MeshRenderer>()!.SharedMaterial);
    }

    private static ProjectileStandard Shoot(World world, ProjectileBase template, WeaponController gun)
    {
        // Shoots through the base component, as the template is typed, but returns the sibling
        // ProjectileStandard that carries the flight values.
        var copy = world.Spawn(template, Vector3.Zero, Quaternion.Identity);
        copy.Shoot(gun);
        return copy.SceneObject.Get<ProjectileStandard>()!;
    }

    [Fact]
    public void Position_bobbing_moves_between_the_start_and_the_amount_above()
    {
        using var host = new TestHost(fixedDelta: 0.05f);
        host.Load("Bob", s => s.CreateObject("Pickup").Add<PositionBobbing>().Transform.Position = new Vector3(0f, 2f, 0f));
        var bob = host.World.FindFirst<PositionBobbing>()!;
        var heights = new List<(float T, float Y)>();
        FrameProbe.Add(host.World, () => heights.Add((host.World.Clock.Time, bob.Transform.Position.Y)));
        // One sine period lasts about 6.28 s, so 7 s passes both the top (near 1.57 s) and the
        // bottom (near 4.71 s), which the two range checks rely on.
        host.StepSeconds(7f);
        Assert.All(heights, h => Assert.Equal(2f + 0.5f * (0.5f + 0.5f * MathF.Sin(h.T)), h.Y, 4));
        Assert.InRange(heights.Max(h => h.Y), 2.49f, 2.5f);
        Assert.InRange(heights.Min(h => h.Y), 2f, 2.01f);
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 2.5f)]
    [InlineData(2, 1.2f)]
    public void A_players_round_stretches_its_streak_back_along_the_flight_up_to_its_tracer_length(int slot, float tracer)
    {
        using var level = ShooterLevel.Create(withPlayer: false);
        level.Step();
        var gun = level.World.CreateObject("Gun").Add<WeaponController>();
        var template = Arsenal.For(level.World).All[slot].projectilePrefab!;
        var flight = template.SceneObject.Get<ProjectileStandard>()!;
        // The flight is untouched: the sweep still runs from the root to a tip 0.25 ahead with the same radius.
        Assert.Equal(0.25f, flight.tip!.LocalPosition.Z, 5);
        Assert.Equal(0.02f, flight.radius);
        var muzzle = new Vector3(0f, 30f, 0f);
        var round = level.World.Spawn(template, muzzle, Quaternion.Identity);
        round.Shoot(gun);
        var streak = round.Transform.FindChild("Streak")!;
        // The streak's Y scale is half its length, since the full length is taken as twice that
        // scale, so centre plus scale is its front end.
        var front = streak.LocalPosition.Z + streak.LocalScale.Y;
        var lengths = new List<float>();
        for (var frame = 0; frame < 20 && round.IsAlive(); frame++)
        {
            level.Step();
            var length = streak.LocalScale.Y * 2f;
            lengths.Add(length);
            var travelled = Vector3.Distance(round.Transform.Position, muzzle);
            // Never longer than the way flown, so it never reaches back past the muzzle; its front stays at the round's head.
            Assert.True(length <= MathF.Max(travelled, 0.7f) + 1e-4f, $"frame {frame}: {length} long after {travelled}");
            Assert.Equal(front, streak.LocalPosition.Z + streak.LocalScale.Y, 4);
        }
        Assert.Equal(tracer, lengths[^1], 4);
        // Holds only if the round lived through all 20 frames; a round that died early would have
        // ended the loop and fallen short.
        Assert.Equal(flight.speed * 20f * ShooterLevel.Dt, round.Transform.Position.Z - muzzle.Z, 2);
    }
}
