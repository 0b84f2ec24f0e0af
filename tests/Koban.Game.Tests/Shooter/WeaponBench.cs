using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Game.Assets;

namespace Koban.Game.Tests.Shooter;

/// <summary>
/// One weapon in an empty level, fed trigger states from a script every frame (at a chosen frame time), with
/// every shot recorded: its game time and how many projectiles it spawned.
/// </summary>
internal sealed class WeaponBench : IDisposable
{
    private int m_ProjectilesSeen;

    public WeaponBench(Action<WeaponController> configure, float dt = 0.1f)
    {
        Host = new TestHost(fixedDelta: dt);
        Host.Load("Weapon Bench", s =>
        {
            s.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [ShooterMixer.Create()];
            var projectile = s.World.CreateTemplate("Bullet");
            projectile.Add<ProjectileBase>();
            projectile.Add<ProjectileStandard>().maxLifeTime = 100f;
            Flash = s.World.CreateTemplate("Flash");
            var weaponObject = s.CreateObject("Weapon");
            weaponObject.Transform.Position = new Vector3(1f, 2f, 3f);
            Weapon = weaponObject.Add<WeaponController>();
            weaponObject.Add<AudioSource>().AutoPlay = false;
            Animator = weaponObject.Add<Animator>();
            var root = s.World.CreateObject("Root", weaponObject.Transform);
            Weapon.weaponRoot = root;
            Weapon.weaponMuzzle = s.World.CreateObject("Muzzle", root.Transform).Transform;
            Weapon.projectilePrefab = projectile.Get<ProjectileBase>();
            Weapon.weaponAnimator = Animator;
            Weapon.muzzleFlashPrefab = Flash;
            Weapon.shootSFX = Synth.Render("shot", 0.05, _ => 0.1f);
            configure(Weapon);
        });
        Weapon.onShoot.Add(() =>
        {
            var count = Host.World.FindAll<ProjectileBase>().Count;
            Shots.Add((Host.World.Clock.Time, count - m_ProjectilesSeen));
            m_ProjectilesSeen = count;
        });
        FrameProbe.Add(Host.World, () =>
        {
            var (down, held, up) = Trigger(Host.World.Clock.Time);
            if (down || held || up || FeedIdle) Fired.Add(Weapon.HandleShootInputs(down, held, up));
        });
    }

    public TestHost Host { get; }

    public WeaponController Weapon { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public SceneObject Flash { get; private set; } = null!;

    /// <summary>The trigger (pressed this frame, held, released this frame) at a game time.</summary>
    public Func<float, (bool Down, bool Held, bool Up)> Trigger { get; set; } = _ => (false, false, false);

    /// <summary>Also call the weapon in frames where nothing is pressed.</summary>
    public bool FeedIdle { get; set; }

    /// <summary>Every shot: game time and projectiles spawned.</summary>
    public List<(float Time, int Projectiles)> Shots { get; } = [];

    public List<bool> Fired { get; } = [];

    /// <summary>Holds the trigger over [<paramref name="from"/>, <paramref name="to"/>) in game time, with its edges.</summary>
    public static Func<float, (bool, bool, bool)> Hold(float from, float to, float dt) => t =>
        (Near(t, from, dt), t > from - dt / 2 && t < to - dt / 2, Near(t, to, dt));

    /// <summary>Presses (down and held for one frame) at each of the given times.</summary>
    public static Func<float, (bool, bool, bool)> Presses(float dt, params float[] times) => t =>
    {
        foreach (var p in times)
            if (Near(t, p, dt)) return (true, true, false);
        return (false, false, false);
    };

    private static bool Near(float t, float at, float dt) => MathF.Abs(t - at) < dt / 2;

    public void StepTo(float time) => Host.StepUntil(() => Host.World.Clock.Time >= time - Host.FixedDelta / 2);

    public float Ammo => Weapon.currentAmmo;

    public void Dispose() => Host.Dispose();
}
