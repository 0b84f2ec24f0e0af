using System.Numerics;
using System.Reflection;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Game.Scenes;
using Koban.Game.Tests.Shooter;

namespace Koban.Game.Tests.Enemies;

/// <summary>
/// Plays the player of "Range" from a test, one decision per frame: walks a list of points (turning the body
/// straight at the next), then stands, or fights: faces the nearest enemy it can see, aims at it, holds the rifle's
/// trigger and strafes from side to side, goes for dropped health packs when hurt and walks at the enemies it cannot see.
/// </summary>
internal sealed class ArenaPilot
{
    private static readonly FieldInfo s_Pitch =
        typeof(PlayerCharacterController).GetField("m_CameraVerticalAngle", BindingFlags.NonPublic | BindingFlags.Instance)!;

    private readonly ShooterLevel m_Level;
    private readonly Queue<Vector3> m_Route;
    private readonly bool m_Fight;
    private readonly bool m_Dodge;
    private bool m_RifleChosen;
    private bool m_FireHeld;
    private bool m_Cooling;

    public ArenaPilot(ShooterLevel level, IEnumerable<Vector3> route, bool fight, bool dodge = true)
    {
        m_Level = level;
        m_Route = new Queue<Vector3>(route);
        m_Fight = fight;
        m_Dodge = dodge;
        FrameProbe.Add(level.World, Decide);
    }

    /// <summary>The way into the arena: up the lanes to its door, through the passage behind the screen wall, and in.</summary>
    public static Vector3[] WayIn =>
    [
        RangeScene.ArenaDoor + new Vector3(0f, 0f, -3f),
        RangeScene.ArenaDoor + new Vector3(0f, 0f, 2f),
        new(RangeScene.ScreenWallEndX + 3f, 0f, RangeScene.ArenaDoor.Z + 2f),
        new(RangeScene.ScreenWallEndX + 3f, 0f, 92f),
    ];

    /// <summary>Game time at which the route's last point was reached (NaN until then).</summary>
    public float ArrivedAt { get; private set; } = float.NaN;

    public bool Arrived => m_Route.Count == 0;

    /// <summary>The enemy being fought, if one is in sight.</summary>
    public EnemyController? Target { get; private set; }

    private Vector3 Position => m_Level.Position;

    private void Decide()
    {
        var input = m_Level.Input;
        if (m_Level.Health.currentHealth <= 0f)
        {
            input.ReleaseAll();
            return;
        }
        if (m_Route.Count > 0)
        {
            var next = m_Route.Peek();
            if (Flat(next - Position).Length() < 0.6f)
            {
                m_Route.Dequeue();
                if (m_Route.Count == 0) ArrivedAt = m_Level.World.Clock.Time;
            }
        }
        if (m_Fight && Fight()) return;
        if (m_Route.Count > 0)
        {
            Face(m_Route.Peek());
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Horizontal", 0f);
        }
        else
        {
            input.SetAxis("Vertical", 0f);
            input.SetAxis("Horizontal", 0f);
        }
    }

    /// <summary>One frame of the fight once the route is walked or an enemy knows about the player; false when there is nothing to do.</summary>
    private bool Fight()
    {
        var input = m_Level.Input;
        var enemies = m_Level.World.FindFirst<EnemyManager>()!.enemies;
        var alerted = enemies.Exists(e => e.knownDetectedTarget is not null);
        if (m_Route.Count > 0 && !alerted) return false;
        var time = m_Level.World.Clock.Time;
        // Into the fight with the rifle (slot 2), pressed for one frame.
        input.SetKey(Key.Digit2, !m_RifleChosen);
        m_RifleChosen = true;

        // Hurt: fetch a health pack if one lies about.
        if (m_Level.Health.currentHealth < 60f && m_Level.World.FindFirst<HealthPickup>() is { } pack)
        {
            input.SetButton("Fire", false);
            Face(pack.Transform.Position);
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Horizontal", MathF.Sin(time * 3f));
            return true;
        }

        Target = null;
        var best = float.PositiveInfinity;
        foreach (var e in enemies)
        {
            var d = Vector3.Distance(e.Transform.Position, Position);
            if (d < best && InSight(e))
            {
                best = d;
                Target = e;
            }
        }
        if (Target is null)
        {
            input.SetButton("Fire", false);
            if (enemies.Count == 0) return false;
            // Nothing in sight: walk round the cover towards the nearest enemy.
            var nearest = enemies.MinBy(e => Vector3.Distance(e.Transform.Position, Position))!;
            var to = nearest.Transform.Position;
            Face(to);
            input.SetAxis("Vertical", 1f);
            input.SetAxis("Horizontal", MathF.Sign(MathF.Sin(time * 0.7f)));
            return true;
        }
        var aim = Target.SceneObject.Get<Actor>()!.aimPoint!.Position;
        Face(aim);
        var eye = m_Level.Controller.playerCamera!.Transform.Position;
        var flat = Flat(aim - eye).Length();
        s_Pitch.SetValue(m_Level.Controller, -MathF.Atan2(aim.Y - eye.Y, flat) * MathEx.Rad2Deg);
        // An automatic weapon is held, and let go to cool when it runs dry until it is mostly full again; any other
        // weapon is clicked, one frame down and one up.
        var weapon = m_Level.Weapons.GetActiveWeapon();
        if (weapon is not null && weapon.currentAmmo < 1f) m_Cooling = true;
        if (weapon is null || weapon.currentAmmo >= 0.8f * weapon.maxAmmo) m_Cooling = false;
        var automatic = weapon?.shootType == WeaponShootType.Automatic;
        m_FireHeld = !m_Cooling && (automatic || !m_FireHeld);
        input.SetButton("Fire", m_FireHeld);
        // Strafe to dodge (or stand and trade shots), hold a middle distance.
        input.SetAxis("Horizontal", !m_Dodge ? 0f : MathF.Sin(time * 2.2f) > 0f ? 1f : -1f);
        input.SetAxis("Vertical", !m_Dodge ? 0f : best > 14f ? 1f : best < 7f ? -1f : 0f);
        return true;
    }

    private bool InSight(EnemyController enemy)
    {
        var eye = m_Level.Controller.playerCamera!.Transform.Position;
        var aim = enemy.SceneObject.Get<Actor>()!.aimPoint!.Position;
        var to = aim - eye;
        return m_Level.World.Physics.Raycast(eye, to, out var hit, to.Length() + 1f, LayerMask.All, TriggerMode.Ignore, m_Level.Player)
            && hit.Collider.SceneObject.FindInParents<EnemyController>() == enemy;
    }

    private void Face(Vector3 point)
    {
        var d = Flat(point - Position);
        if (d.LengthSquared() > 1e-6f) m_Level.Player.Transform.Rotation = MathEx.LookRotation(d);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
