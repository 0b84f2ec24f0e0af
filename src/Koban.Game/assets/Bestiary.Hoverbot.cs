/*
 * Builds the template of a floating enemy and the code-driven animation that moves it.
 * MakeHoverbot assembles the shapes, has Controller and Gun add the common enemy parts, then adds
 * movement, sound and navigation. The animator it attaches comes from HoverbotAnimation, whose
 * states all pose the model through Hover. The two halves are tied together by strings: the part
 * names under the model and the animator's parameter names must match on both sides. Parts under
 * the model bob and tilt, while the gun, eye point and death point hang from the root and stay
 * steady.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Navigation;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

public sealed partial class Bestiary
{
    /// <summary>Height of the Hoverbot's body centre above the ground it floats over.</summary>
    public const float HoverHeight = 1.3f;

    /// <summary>
    /// A round steel drone floating over the walkable ground: one eye, two fins that spread when it is alerted and
    /// tilt with its speed, a thruster glow beneath, and a plasma gun on its right. It hums as it moves.
    /// </summary>
    private static EnemyController MakeHoverbot(World world, SharedParts parts, SceneObject loot)
    {
        var t = world.CreateTemplate("Hoverbot");
        // The enemies' red, deeper than the turrets': it stands out against the grey stone and the sky.
        var body = Materials.Lit(new Color(0.66f, 0.16f, 0.16f), "Hoverbot Body");
        var dark = Materials.Lit(Palette.DarkGray, "Hoverbot Dark");
        var eye = Materials.Glowing(Palette.Black, SharedParts.DefaultEye, "Hoverbot Eye");
        var thrust = Materials.Glowing(Palette.Teal, Palette.GlowCyan * 0.8f, "Hoverbot Thruster");

        // Must rest at zero: Hover overwrites this part's local position on each pose, so an
        // offset given here would be lost. Heights are therefore put on the children.
        var model = TemplateParts.Empty(t, ModelPart, Vector3.Zero);
        var shell = TemplateParts.Shape(model, "Body", PrimitiveShape.Sphere, body, new Vector3(0f, HoverHeight, 0f), new Vector3(1.1f, 1f, 1.1f));
        // The shell is the one part given a collider and a Damageable here. The fins, band and eye
        // are only for show.
        shell.Add<SphereCollider>().Radius = 0.5f;
        shell.Add<Damageable>();
        TemplateParts.Shape(model, "Band", PrimitiveShape.Cylinder, dark, new Vector3(0f, HoverHeight, 0f), new Vector3(1.16f, 0.06f, 1.16f));
        TemplateParts.Shape(model, "Eye Socket", PrimitiveShape.Cylinder, dark, new Vector3(0f, HoverHeight + 0.12f, 0.47f), new Vector3(0.36f, 0.05f, 0.36f),
            new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(model, "Eye", PrimitiveShape.Sphere, eye, new Vector3(0f, HoverHeight + 0.12f, 0.5f), new Vector3(0.24f, 0.24f, 0.12f));
        TemplateParts.Shape(model, "Thruster", PrimitiveShape.Cylinder, thrust, new Vector3(0f, HoverHeight - 0.52f, 0f), new Vector3(0.4f, 0.05f, 0.4f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The empty fin is a hinge at the shell's side, and its blade is shifted outward by
            // half its own length, so turning the fin swings the blade from its root instead of
            // its middle. Hover finds the fins by these names.
            var fin = TemplateParts.Empty(model, side < 0f ? "Fin L" : "Fin R", new Vector3(0.5f * side, HoverHeight + 0.05f, -0.1f));
            TemplateParts.Shape(fin, "Blade", PrimitiveShape.Cube, body, new Vector3(0.25f * side, 0f, 0f), new Vector3(0.5f, 0.06f, 0.4f));
            TemplateParts.Shape(fin, "Tip", PrimitiveShape.Cube, thrust, new Vector3(0.5f * side, 0f, 0f), new Vector3(0.05f, 0.08f, 0.42f));
        }

        // At z 0.62 the point lies outside the shell, whose half width is 0.55, so a line of sight
        // from here does not start inside the bot's own collider.
        var eyePoint = TemplateParts.Empty(t, "Eye Point", new Vector3(0f, HoverHeight + 0.12f, 0.62f)).Transform;
        var deathPoint = TemplateParts.Empty(t, "Death Point", new Vector3(0f, HoverHeight, 0f)).Transform;
        // With 160 hit points it takes eight Blaster bolts of 20 damage, or three full Scattergun
        // hits of 72.
        var controller = Controller(t, parts, body, eye, 160f, new Vector3(0f, HoverHeight, 0f), eyePoint, deathPoint);
        controller.lootPrefab = loot;
        controller.dropRate = 1f;
        controller.deathDuration = 0f;

        // Nothing above adds this module directly, so it has to come from Controller; fetching it
        // before that call would give null.
        var detection = t.Get<DetectionModule>()!;
        // Sight reaches twice as far as attack, leaving a band from 10 to 20 where the bot knows
        // its target but must close in. The turrets, which cannot move, use one range for both.
        detection.detectionRange = 20f;
        detection.attackRange = 10f;
        detection.knownTargetTimeout = 4f;

        var gun = Gun(t, "Plasma Gun", new Vector3(0.68f, HoverHeight - 0.15f, 0.1f), new Vector3(0f, 0f, 0.55f),
            new BestiaryGun("Hoverbot", EnemySounds.BotShot(), Palette.GlowRed, Delay: 0.45f, Spread: 2f, Ammo: 4f, ReloadRate: 2f, ReloadDelay: 1.2f,
                Speed: 40f, Damage: 4f, Thickness: 2.5f, FlashSize: 0.35f, ImpactSize: 1f), parts);
        // Hung on the weapon root and not on the model, so barrel and coil turn with the gun and
        // take no part in the bobbing.
        TemplateParts.Shape(gun.weaponRoot!, "Barrel", PrimitiveShape.Cylinder, dark, new Vector3(0f, 0f, 0.25f), new Vector3(0.12f, 0.25f, 0.12f),
            new Vector3(90f, 0f, 0f));
        TemplateParts.Shape(gun.weaponRoot!, "Coil", PrimitiveShape.Cylinder, thrust, new Vector3(0f, 0f, 0.42f), new Vector3(0.16f, 0.04f, 0.16f),
            new Vector3(90f, 0f, 0f));

        var mobile = t.Add<EnemyMobile>();
        mobile.attackStopDistanceRatio = 0.5f;
        mobile.onDetectSFX = parts.Detection;
        mobile.MovementSound = EnemySounds.HoverHum();
        mobile.PitchDistortionMovementSpeed = new MinMaxFloat { min = 0.8f, max = 1.3f };
        mobile.onDetectVFX = [Alarm(t, new Vector3(0f, HoverHeight + 0.55f, 0f))];
        mobile.randomHitSparks =
        [
            Sparks(t, "Hit Sparks A", new Vector3(0.3f, HoverHeight + 0.2f, 0.3f), new Vector3(-30f, 40f, 0f), Palette.Yellow),
            Sparks(t, "Hit Sparks B", new Vector3(-0.3f, HoverHeight + 0.2f, 0.3f), new Vector3(-30f, -40f, 0f), Palette.Orange),
            Sparks(t, "Hit Sparks C", new Vector3(0f, HoverHeight + 0.4f, -0.2f), new Vector3(-60f, 180f, 0f), Palette.White),
        ];
        // The source gets no clip here; the hum is given to the mobile component as MovementSound,
        // along with its pitch range.
        var hum = SpatialSource(t, 2f, 40f);
        hum.Loop = true;
        hum.Volume = 0.6f;

        var animator = t.Add<Animator>();
        animator.Controller = HoverbotAnimation();
        // Both components get the same animator, so the parameters either one sets act on a single
        // state machine.
        mobile.animator = animator;
        detection.animator = animator;

        // Its shell moves with it: a body, so the walkable ground is not carved where it stood at bake time.
        t.Add<KinematicBody>();
        var agent = t.Add<NavAgent>();
        agent.StoppingDistance = 0.2f;
        var navigation = t.Add<NavigationModule>();
        navigation.moveSpeed = 3.5f;
        navigation.angularSpeed = 240f;
        navigation.acceleration = 10f;
        return controller;
    }

    /// <summary>
    /// Floating: the model bobs and its fins tilt back with "MoveSpeed"; "Alerted" spreads the fins and quickens the
    /// bob; "Attack" kicks the model back, "OnDamaged" jolts it sideways.
    /// </summary>
    private static AnimatorController HoverbotAnimation()
    {
        // Patrol and Alerted last as long as the Alerted flag says so. Attack and Hit are brief
        // and can cut in from any state, then hand back to whichever of the two the flag selects.
        var c = new AnimatorController("Hoverbot");
        c.AddParameter("MoveSpeed", AnimatorParameterType.Float);
        c.AddParameter("Alerted", AnimatorParameterType.Bool);
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("OnDamaged", AnimatorParameterType.Trigger);
        c.AddState("Patrol", pose => Hover(pose, 1.2f, 10f, Vector3.Zero), 2f);
        c.AddState("Alerted", pose => Hover(pose, 2.4f, 35f, Vector3.Zero), 2f);
        // The kick is strongest at the start and fades linearly: 0.15 back at first, 0.075
        // halfway, nothing at the end, so the return blend begins from an undisturbed pose.
        c.AddState("Attack", pose => Hover(pose, 2.4f, 35f, new Vector3(0f, 0f, -0.15f * (1f - pose.NormalizedTime))), 0.2f);
        // Sideways shake of up to 0.12 that shrinks to nothing. The sine runs through 40 radians,
        // a little over six swings, and starts at zero, so there is no jump on entry.
        c.AddState("Hit", pose =>
            Hover(pose, 2.4f, 35f, new Vector3(0.12f * (1f - pose.NormalizedTime) * MathF.Sin(pose.NormalizedTime * 40f), 0f, 0f)), 0.25f);
        c.AddTransition("Patrol", "Alerted", 0.2f).When("Alerted", AnimatorConditionMode.If);
        c.AddTransition("Alerted", "Patrol", 0.4f).When("Alerted", AnimatorConditionMode.IfNot);
        c.AddAnyStateTransition("Attack").When("Attack", AnimatorConditionMode.If);
        c.AddAnyStateTransition("Hit").When("OnDamaged", AnimatorConditionMode.If);
        foreach (var transient in new[] { "Attack", "Hit" })
        {
            // The final 1 holds the exit until the state has played through. This pair tests the
            // flag both ways, so exactly one of them applies and the bot cannot get stuck in a
            // transient state.
            c.AddTransition(transient, "Alerted", 0.1f, 1f).When("Alerted", AnimatorConditionMode.If);
            c.AddTransition(transient, "Patrol", 0.1f, 1f).When("Alerted", AnimatorConditionMode.IfNot);
        }
        return c;
    }

    /// <summary>
    /// Shared pose for all four states, which differ only in bob speed, fin angle and jolt. The bob
    /// rate is in full cycles per unit of pose time, since it is multiplied by Tau.
    /// </summary>
    private static void Hover(AnimatorPoseContext pose, float bobRate, float finSpread, Vector3 jolt)
    {
        var bob = 0.07f * MathF.Sin(pose.Time * bobRate * MathF.Tau);
        // Bob and jolt are summed into one write because a second call would replace the first.
        pose.SetLocalPosition(ModelPart, new Vector3(0f, bob, 0f) + jolt);
        // Four degrees for each unit of speed, capped at 20. At the navigation speed of 3.5 the
        // tilt is 14°, and the cap is reached at speed 5.
        var tilt = MathF.Min(pose.GetFloat("MoveSpeed") * 4f, 20f);
        pose.SetLocalEulerAngles(ModelPart, new Vector3(tilt, 0f, 0f));
        // Opposite signs mirror the two fins, so both swing the same way relative to the body.
        pose.SetLocalEulerAngles(ModelPart + "/Fin L", new Vector3(0f, 0f, finSpread));
        pose.SetLocalEulerAngles(ModelPart + "/Fin R", new Vector3(0f, 0f, -finSpread));
    }
}
