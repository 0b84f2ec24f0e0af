using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;

namespace Koban.Game.Assets;

public sealed partial class Arsenal
{
    /// <summary>The parts every weapon template has: the weapon object with its sound source, its visible root with a kick animation, the model and the muzzle.</summary>
    private readonly record struct WeaponFrame(WeaponController Weapon, SceneObject Model, SceneObject Muzzle);

    /// <summary>Models are built at a comfortable working size and drawn at this scale in front of the eye.</summary>
    private const float ModelScale = 0.6f;

    private static WeaponFrame Frame(World world, string name, Vector3 muzzle, AudioClip change)
    {
        var t = world.CreateTemplate(name);
        var weapon = t.Add<WeaponController>();
        weapon.weaponName = name;
        weapon.weaponIcon = HudSprites.WeaponIcon(name);
        weapon.changeWeaponSFX = change;
        var source = t.Add<AudioSource>();
        source.AutoPlay = false;
        var root = TemplateParts.Empty(t, "Weapon Root", Vector3.Zero);
        var model = TemplateParts.Empty(root, "Model", Vector3.Zero);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var muzzleObject = TemplateParts.Empty(root, "Muzzle", muzzle * ModelScale);
        var animator = root.Add<Animator>();
        animator.Controller = KickController(name);
        weapon.weaponRoot = root;
        weapon.weaponMuzzle = muzzleObject.Transform;
        weapon.weaponAnimator = animator;
        weapon.crosshairDataDefault = new CrosshairData { crosshairSize = 24, crosshairColor = Color.White };
        weapon.crosshairDataTargetInSight = new CrosshairData { crosshairSize = 30, crosshairColor = Palette.Red };
        return new WeaponFrame(weapon, model, muzzleObject);
    }

    /// <summary>Idle, and on "Attack" a short kick of the model up and back.</summary>
    private static AnimatorController KickController(string name)
    {
        var controller = new AnimatorController(name + " Kick");
        controller.AddParameter("Attack", AnimatorParameterType.Trigger);
        controller.AddState("Idle", pose =>
        {
            pose.SetLocalPosition("Model", Vector3.Zero);
            pose.SetLocalRotation("Model", Quaternion.Identity);
            pose.SetLocalScale("Model", new Vector3(ModelScale));
        });
        controller.AddState("Kick", pose =>
        {
            var k = 1f - pose.NormalizedTime;
            pose.SetLocalPosition("Model", new Vector3(0f, 0.01f * k, -0.05f * k));
            pose.SetLocalEulerAngles("Model", new Vector3(-7f * k, 0f, 0f));
            pose.SetLocalScale("Model", new Vector3(ModelScale));
        }, 0.12f);
        controller.AddAnyStateTransition("Kick").When("Attack", AnimatorConditionMode.If);
        controller.AddTransition("Kick", "Idle", 0f, 1f);
        return controller;
    }

    private static Material Metal(Color color, string name) => Materials.Lit(color, name);
}
