using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>The shooter's player as every level places it, and the crosshair at the screen centre.</summary>
public static class ShooterPlayer
{
    public const string PlayerTag = "Player";

    /// <summary>Radius of the player's capsule, world units.</summary>
    public const float CapsuleRadius = 0.35f;

    /// <summary>
    /// The player standing on the ground point <paramref name="position"/> turned <paramref name="yaw"/> degrees from +z: character body,
    /// health 100 taking hits on the body, actor, input, movement, weapons (<paramref name="startingWeapons"/>), an unlocked jetpack, the main
    /// camera at eye height with the weapon camera and the weapon sockets under it.
    /// </summary>
    public static SceneObject Create(Scene scene, Vector3 position, float yaw, IEnumerable<WeaponController> startingWeapons)
    {
        var player = scene.CreateObject("Player");
        player.Tag = PlayerTag;
        player.Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        player.Transform.Position = position;
        var body = player.Add<CharacterBody>();
        body.Radius = CapsuleRadius;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        player.Add<Health>().maxHealth = 100f;
        player.Add<Damageable>();
        var actor = player.Add<Actor>();
        actor.aimPoint = scene.World.CreateObject("Aim Point", player.Transform).Transform;

        var cameraObject = scene.World.CreateObject("Main Camera", player.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Palette.Sky;
        camera.CullingMask = ~LayerMask.Of(Arsenal.WeaponLayer);
        cameraObject.Add<AudioListener>();

        var weaponCameraObject = scene.World.CreateObject("Weapon Camera", cameraObject.Transform);
        var weaponCamera = weaponCameraObject.Add<Camera>();
        weaponCamera.Depth = 1f;
        weaponCamera.ClearMode = CameraClearMode.DepthOnly;
        weaponCamera.CullingMask = LayerMask.Of(Arsenal.WeaponLayer);
        weaponCamera.NearClipPlane = 0.01f;
        weaponCamera.FarClipPlane = 10f;

        var socket = scene.World.CreateObject("Weapon Parent Socket", cameraObject.Transform);
        socket.Transform.LocalPosition = new Vector3(0.17f, -0.17f, 0.32f);
        var defaultPosition = Marker(scene, "Default Weapon Position", cameraObject, new Vector3(0.17f, -0.17f, 0.32f));
        var aimingPosition = Marker(scene, "Aiming Weapon Position", cameraObject, new Vector3(0f, -0.065f, 0.26f));
        var downPosition = Marker(scene, "Down Weapon Position", cameraObject, new Vector3(0.17f, -0.6f, 0.32f));

        player.Add<PlayerInputHandler>();
        var controller = player.Add<PlayerCharacterController>();
        controller.playerCamera = camera;
        controller.audioSource = Source(player);
        controller.footstepSFX = ShooterSounds.Footstep();
        controller.jumpSFX = ShooterSounds.Jump();
        controller.landSFX = ShooterSounds.Land();
        controller.fallDamageSFX = ShooterSounds.FallDamage();
        controller.footstepSFXFrequency = 0.5f;
        controller.footstepSFXFrequencyWhileSprinting = 0.35f;

        var weapons = player.Add<PlayerWeaponsManager>();
        weapons.startingWeapons = [.. startingWeapons];
        weapons.weaponCamera = weaponCamera;
        weapons.weaponParentSocket = socket.Transform;
        weapons.defaultWeaponPosition = defaultPosition;
        weapons.aimingWeaponPosition = aimingPosition;
        weapons.downWeaponPosition = downPosition;
        weapons.FPSWeaponLayer = LayerMask.Of(Arsenal.WeaponLayer);
        weapons.weaponSwitchDelay = 0.25f;

        var jetpack = player.Add<Jetpack>();
        jetpack.isJetpackUnlockedAtStart = true;
        jetpack.audioSource = Source(player);
        jetpack.jetpackSFX = ShooterSounds.JetpackLoop();
        jetpack.jetpackVfx = [Exhaust(scene, player, -0.15f), Exhaust(scene, player, 0.15f)];
        return player;
    }

    /// <summary>A small cross at the screen centre: the active weapon's crosshair, a red ring while the player points at an enemy.</summary>
    public static void AddCrosshair(Scene scene)
    {
        var canvas = CatchScreen.AddCanvas(scene);
        canvas.SceneObject.Name = "Crosshair Canvas";
        AddCrosshair(canvas);
    }

    /// <summary>The crosshair of <see cref="AddCrosshair(Scene)"/> on a canvas of the caller's.</summary>
    public static void AddCrosshair(UiRoot canvas)
    {
        var rect = CatchScreen.Place(canvas, "Crosshair", CatchScreen.Centre, Vector2.Zero, new Vector2(24f, 24f));
        var image = rect.SceneObject.Add<UiImage>();
        image.Sprite = Sprites.Cross(48, 6f, Color.White);
        image.Color = new Color(1f, 1f, 1f, 0.85f);
        image.RaycastTarget = false;
        rect.SceneObject.Add<CrosshairManager>().crosshairImage = image;
    }

    private static Transform Marker(Scene scene, string name, SceneObject parent, Vector3 at)
    {
        var obj = scene.World.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        return obj.Transform;
    }

    private static AudioSource Source(SceneObject on)
    {
        var source = on.Add<AudioSource>();
        source.AutoPlay = false;
        return source;
    }

    /// <summary>A jet of flame below the player's back, off until the jetpack fires.</summary>
    private static ParticleSystem Exhaust(Scene scene, SceneObject player, float x)
    {
        var obj = scene.World.CreateObject("Jet", player.Transform);
        obj.Transform.LocalPosition = new Vector3(x, 1f, -0.4f);
        obj.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var p = obj.Add<ParticleSystem>();
        p.StartLifetime = 0.35f;
        p.StartSpeed = 6f;
        p.StartSize = 0.18f;
        p.StartColor = Palette.Orange;
        p.ConeAngle = 8f;
        p.Emission.RateOverTime = 90f;
        p.Emission.Enabled = false;
        p.SimulationSpace = ParticleSimulationSpace.World;
        return p;
    }
}
