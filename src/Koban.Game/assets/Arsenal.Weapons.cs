/*
 * Builds the player's four weapon templates from primitive shapes and fills in their firing, ammo,
 * sound and effect settings. Each builder takes the same path: Frame supplies the model root, the
 * weapon controller and the muzzle, shapes are hung on the model, the controller is tuned, and
 * that controller is returned. The Arsenal constructor runs the builders with one shared Sounds
 * set, then assigns the crosshair sprites itself, so none are set here. The Rifle and Launcher
 * also add behaviours beside the controller, and these hold references to the very materials and
 * scene objects built earlier in the same method, so the parts must exist first.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

public sealed partial class Arsenal
{
    /// <summary>A compact teal pistol firing quick bolts, one per press.</summary>
    private static WeaponController MakeBlaster(World world, Sounds sounds)
    {
        // The vector shares the barrel's height of 0.03 and lies ahead of its centre (z 0.36
        // against 0.28). Move it together with the barrel, or shots and flash will no longer line
        // up with the model.
        var f = Frame(world, "Blaster", new Vector3(0f, 0.03f, 0.36f), sounds.Change);
        var body = Metal(Palette.Teal, "Blaster Body");
        var dark = Metal(Palette.DarkGray, "Blaster Dark");
        var glow = Materials.Glowing(Palette.Teal, Palette.GlowCyan, "Blaster Glow");
        TemplateParts.Shape(f.Model, "Body", PrimitiveShape.Cube, body, new Vector3(0f, 0.03f, 0.1f), new Vector3(0.07f, 0.08f, 0.26f));
        // The 90° turn about X lays the cylinder's Y axis along Z, so in the scale Y is the
        // barrel's length and X and Z its thickness. The other guns' barrels follow the same rule.
        TemplateParts.Shape(f.Model, "Barrel", PrimitiveShape.Cylinder, dark, new Vector3(0f, 0.03f, 0.28f), new Vector3(0.035f, 0.06f, 0.035f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Grip", PrimitiveShape.Cube, dark, new Vector3(0f, -0.06f, 0.02f), new Vector3(0.05f, 0.13f, 0.06f), new Vector3(-15f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Coil", PrimitiveShape.Cube, glow, new Vector3(0f, 0.075f, 0.12f), new Vector3(0.03f, 0.02f, 0.16f));
        var w = f.Weapon;
        w.shootType = WeaponShootType.Manual;
        w.delayBetweenShots = 0.25f;
        w.maxAmmo = 12f;
        w.ammoReloadRate = 4f;
        w.ammoReloadDelay = 1f;
        w.recoilForce = 0.35f;
        w.aimZoomRatio = 0.75f;
        w.aimOffset = Vector3.Zero;
        w.shootSFX = ShooterSounds.BlasterShot();
        // The flash is given the weapon layer because it belongs to the first-person gun. The bolt
        // and its impact burst below get no such layer, since they appear out in the world.
        w.muzzleFlashPrefab = ShooterEffects.MuzzleFlash(world, "Blaster Flash", Palette.GlowCyan, 0.12f, WeaponLayer);
        // With 20 damage a bolt and 0.25 between shots, the damage tops out at 20 / 0.25 = 80 per
        // second. Zero gravity keeps the bolt on a straight line.
        w.projectilePrefab = Bolt(world, "Blaster Bolt", Palette.GlowCyan, speed: 120f, damage: 20f, gravity: 0f,
            ShooterEffects.ImpactBurst(world, "Blaster Impact", Palette.GlowCyan, 1f), sounds.Impact, tracer: 3f, width: 0.08f);
        return w;
    }

    /// <summary>A long orange rifle that sprays rounds while held; its barrel glows and steams as it heats up.</summary>
    private static WeaponController MakeRifle(World world, Sounds sounds)
    {
        var f = Frame(world, "Rifle", new Vector3(0f, 0.03f, 0.62f), sounds.Change);
        var body = Metal(Palette.Orange, "Rifle Body");
        var dark = Metal(Palette.DarkGray, "Rifle Dark");
        // Same colour as the dark metal but a material of its own, because the overheat behaviour
        // below is handed this one to recolour. Sharing the dark material would make the magazine,
        // stock and sight glow too.
        var barrel = Metal(Palette.DarkGray, "Rifle Barrel");
        TemplateParts.Shape(f.Model, "Body", PrimitiveShape.Cube, body, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.08f, 0.1f, 0.42f));
        TemplateParts.Shape(f.Model, "Barrel", PrimitiveShape.Cylinder, barrel, new Vector3(0f, 0.03f, 0.45f), new Vector3(0.04f, 0.16f, 0.04f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Shroud", PrimitiveShape.Cylinder, barrel, new Vector3(0f, 0.03f, 0.34f), new Vector3(0.065f, 0.06f, 0.065f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Magazine", PrimitiveShape.Cube, dark, new Vector3(0f, -0.08f, 0.16f), new Vector3(0.05f, 0.14f, 0.07f), new Vector3(10f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Stock", PrimitiveShape.Cube, dark, new Vector3(0f, -0.01f, -0.14f), new Vector3(0.06f, 0.09f, 0.14f));
        TemplateParts.Shape(f.Model, "Sight", PrimitiveShape.Cube, dark, new Vector3(0f, 0.09f, 0.1f), new Vector3(0.02f, 0.03f, 0.08f));
        var steamObject = TemplateParts.Empty(f.Model, "Steam", new Vector3(0f, 0.07f, 0.4f));
        steamObject.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var steam = steamObject.Add<ParticleSystem>();
        steam.StartLifetime = 0.8f;
        steam.StartSpeed = 0.4f;
        steam.StartSize = 0.05f;
        steam.StartColor = Palette.White.WithAlpha(0.5f);
        steam.ConeAngle = 20f;
        // With a lifetime of 0.8, a rate of 4 keeps about three puffs alive at once (4 × 0.8 =
        // 3.2).
        steam.Emission.RateOverTime = 4f;
        // A negative modifier turns gravity around, so the steam drifts gently upward instead of
        // falling.
        steam.GravityModifier = -0.05f;
        var w = f.Weapon;
        w.shootType = WeaponShootType.Automatic;
        w.delayBetweenShots = 0.08f;
        w.bulletSpreadAngle = 1.5f;
        w.maxAmmo = 30f;
        w.ammoReloadRate = 12f;
        w.ammoReloadDelay = 1.5f;
        w.recoilForce = 0.12f;
        w.aimZoomRatio = 0.5f;
        w.aimOffset = new Vector3(0f, -0.01f, 0.05f);
        w.shootSFX = ShooterSounds.RifleShot();
        w.useContinuousShootSound = true;
        w.continuousShootStartSFX = ShooterSounds.RifleStart();
        w.continuousShootLoopSFX = ShooterSounds.RifleLoop();
        w.continuousShootEndSFX = ShooterSounds.RifleEnd();
        w.muzzleFlashPrefab = ShooterEffects.MuzzleFlash(world, "Rifle Flash", Palette.GlowOrange, 0.1f, WeaponLayer);
        // Weak rounds at a high rate: 8 damage every 0.08 comes to 100 per second while the
        // magazine lasts, a little above the Blaster's 80.
        w.projectilePrefab = Bolt(world, "Rifle Round", Palette.GlowOrange, speed: 160f, damage: 8f, gravity: 0f,
            ShooterEffects.ImpactBurst(world, "Rifle Impact", Palette.GlowOrange, 0.7f), sounds.Impact, tracer: 2.5f, width: 0.07f);
        // Sits on the same scene object as the controller and drives parts made above: the steam
        // system, and the material shared by barrel and shroud, which therefore heat up together.
        var overheat = f.Weapon.SceneObject.Add<OverheatBehavior>();
        overheat.steamVFX = steam;
        overheat.overheatingMaterial = barrel;
        // Runs from black through dull red to a bright orange whose red channel is above 1, for a
        // glow stronger than plain white allows. Halfway to the middle key, at 0.25, a linear
        // blend gives about (0.3, 0.075, 0).
        overheat.overheatGradient = new Gradient(new GradientKey(0f, Color.Black), new GradientKey(0.5f, new Color(0.6f, 0.15f, 0f)),
            new GradientKey(1f, new Color(2f, 0.5f, 0.05f)));
        overheat.coolingCellsSound = ShooterSounds.CoolingCells();
        // Rises linearly from 0.2 at ratio 0 to 1 at ratio 1, so a ratio of 0.5 gives 0.6 and the
        // sound is still audible at the bottom end.
        overheat.ammoToVolumeRatioCurve = Curve.Linear(0f, 0.2f, 1f, 1f);
        return w;
    }

    /// <summary>A stubby purple scattergun throwing eight pellets in a wide cone.</summary>
    private static WeaponController MakeScattergun(World world, Sounds sounds)
    {
        var f = Frame(world, "Scattergun", new Vector3(0f, 0.03f, 0.5f), sounds.Change);
        var body = Metal(Palette.Purple, "Scatter Body");
        var wood = Metal(Palette.Wood, "Scatter Wood");
        var dark = Metal(Palette.DarkGray, "Scatter Dark");
        TemplateParts.Shape(f.Model, "Body", PrimitiveShape.Cube, body, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.11f, 0.11f, 0.3f));
        // The two barrels sit 0.025 either side of the centre line, while the point given to Frame
        // has x 0, so a single flash between them serves both.
        TemplateParts.Shape(f.Model, "Left Barrel", PrimitiveShape.Cylinder, dark, new Vector3(-0.025f, 0.04f, 0.38f), new Vector3(0.045f, 0.12f, 0.045f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Right Barrel", PrimitiveShape.Cylinder, dark, new Vector3(0.025f, 0.04f, 0.38f), new Vector3(0.045f, 0.12f, 0.045f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Pump", PrimitiveShape.Cube, wood, new Vector3(0f, -0.02f, 0.34f), new Vector3(0.09f, 0.05f, 0.12f));
        TemplateParts.Shape(f.Model, "Stock", PrimitiveShape.Cube, wood, new Vector3(0f, -0.03f, -0.1f), new Vector3(0.08f, 0.1f, 0.16f), new Vector3(8f, 0f, 0f));
        var w = f.Weapon;
        w.shootType = WeaponShootType.Manual;
        w.delayBetweenShots = 0.8f;
        w.bulletSpreadAngle = 7f;
        // Eight pellets of 9 damage make 72 for a shot that lands in full, or 90 per second at the
        // 0.8 delay. Changing either this count or the pellet damage shifts that balance.
        w.bulletsPerShot = 8;
        w.maxAmmo = 6f;
        w.ammoReloadRate = 1.5f;
        w.ammoReloadDelay = 1.5f;
        w.recoilForce = 1.2f;
        w.aimZoomRatio = 0.85f;
        w.shootSFX = ShooterSounds.ScatterShot();
        w.muzzleFlashPrefab = ShooterEffects.MuzzleFlash(world, "Scatter Flash", new Color(1.6f, 1.1f, 0.4f), 0.2f, WeaponLayer);
        // Unlike the Blaster and Rifle rounds, pellets have gravity and the lowest speed of the
        // three, so they sag off the aim line as range grows.
        w.projectilePrefab = Bolt(world, "Pellet", new Color(1.6f, 1.2f, 0.5f), speed: 90f, damage: 9f, gravity: 6f,
            ShooterEffects.ImpactBurst(world, "Pellet Impact", new Color(1.4f, 1f, 0.4f), 0.5f), sounds.Impact, tracer: 1.2f, width: 0.05f);
        return w;
    }

    /// <summary>A heavy green launcher: hold to charge (four fuel cells drain as it does), release to lob a shell that bursts over an area.</summary>
    private static WeaponController MakeLauncher(World world, Sounds sounds)
    {
        var f = Frame(world, "Launcher", new Vector3(0f, 0.03f, 0.55f), sounds.Change);
        var body = Metal(Palette.Green, "Launcher Body");
        var dark = Metal(Palette.DarkGray, "Launcher Dark");
        var cell = Materials.Glowing(Palette.Yellow, new Color(1.2f, 1f, 0.2f), "Fuel Cell");
        var charge = Materials.Glowing(Palette.Green, new Color(0.3f, 1.6f, 0.4f), "Charge");
        TemplateParts.Shape(f.Model, "Body", PrimitiveShape.Cube, body, new Vector3(0f, 0.02f, 0.15f), new Vector3(0.14f, 0.13f, 0.4f));
        TemplateParts.Shape(f.Model, "Tube", PrimitiveShape.Cylinder, dark, new Vector3(0f, 0.03f, 0.42f), new Vector3(0.1f, 0.12f, 0.1f), new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(f.Model, "Grip", PrimitiveShape.Cube, dark, new Vector3(0f, -0.08f, 0.05f), new Vector3(0.05f, 0.12f, 0.06f));
        // This frame and the core below share one centre at z 0.5, in the mouth of the tube. Both
        // are kept in variables because the charge effects handler animates them.
        var frame = TemplateParts.Shape(f.Model, "Spinning Frame", PrimitiveShape.Cube, dark, new Vector3(0f, 0.03f, 0.5f), new Vector3(0.16f, 0.02f, 0.02f), new Vector3(90f, 0f, 0f));
        var chargingObject = TemplateParts.Shape(f.Model, "Charge Core", PrimitiveShape.Sphere, charge, new Vector3(0f, 0.03f, 0.5f), new Vector3(0.02f));
        // The length matches maxAmmo below, one cell for each round; keep the two in step.
        var cells = new SceneObject?[4];
        var rack = TemplateParts.Empty(f.Model, "Cell Rack", new Vector3(0f, 0.1f, 0.04f));
        for (var i = 0; i < cells.Length; i++)
        {
            // Each cell gets a parent slot that carries its place along the rack, at 0, 0.07, 0.14
            // and 0.21. The cell itself rests at zero inside the slot, so it can be moved up and
            // down without losing its spacing.
            var slot = TemplateParts.Empty(rack, "Cell Slot " + i, new Vector3(0f, 0f, 0.07f * i));
            cells[i] = TemplateParts.Shape(slot, "Cell " + i, PrimitiveShape.Cylinder, cell, Vector3.Zero, new Vector3(0.04f, 0.03f, 0.04f));
        }
        var w = f.Weapon;
        w.shootType = WeaponShootType.Charge;
        w.delayBetweenShots = 0.6f;
        w.bulletsPerShot = 1;
        w.maxAmmo = 4f;
        w.ammoReloadRate = 0.5f;
        w.ammoReloadDelay = 2f;
        w.maxChargeDuration = 1.5f;
        w.ammoUsedOnStartCharge = 1f;
        w.ammoUsageRateWhileCharging = 1f;
        w.recoilForce = 1.5f;
        w.aimZoomRatio = 0.8f;
        w.shootSFX = ShooterSounds.LauncherShot();
        w.muzzleFlashPrefab = ShooterEffects.MuzzleFlash(world, "Launcher Flash", new Color(0.4f, 1.8f, 0.5f), 0.25f, WeaponLayer);
        w.projectilePrefab = Shell(world, sounds);

        var effects = w.SceneObject.Add<ChargedWeaponEffectsHandler>();
        effects.chargingObject = chargingObject;
        effects.spinningFrame = frame;
        // The lower bound equals the size the charge core was built with, so the core does not
        // jump when charging begins. A linear blend would give 0.065 at half charge.
        effects.scale = new MinMaxVector3 { min = new Vector3(0.02f), max = new Vector3(0.11f) };
        effects.diskOrbitParticlePrefab = ShooterEffects.DiskOrbit(world, new Color(0.4f, 1.8f, 0.5f), WeaponLayer);
        effects.parentTransform = f.Muzzle.Transform;
        // Measured from the muzzle at z 0.55, a step back of 0.05 lands on z 0.5, the centre of
        // the core and the spinning frame. Change the muzzle and this offset together.
        effects.offset = new Vector3(0f, 0f, -0.05f);
        effects.orbitY = new MinMaxFloat { min = 1f, max = 12f };
        effects.radius = new MinMaxVector3 { min = new Vector3(0.5f), max = new Vector3(1.2f) };
        effects.spinningSpeed = new MinMaxFloat { min = 0f, max = 720f };
        effects.chargeSound = ShooterSounds.ChargeBuildUp();
        effects.loopChargeWeaponSFX = ShooterSounds.ChargeLoop();

        var fuel = w.SceneObject.Add<WeaponFuelCellHandler>();
        fuel.fuelCells = cells;
        // One pair of positions serves all four cells. That works only because they are relative
        // to each cell's own slot; with the rack as direct parent the cells would all land on the
        // same spot.
        fuel.fuelCellUsedPosition = new Vector3(0f, -0.03f, 0f);
        fuel.fuelCellUnusedPosition = new Vector3(0f, 0.01f, 0f);
        return w;
    }
}
