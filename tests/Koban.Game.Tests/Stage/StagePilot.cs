using System.Globalization;
using System.Numerics;
using System.Text;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

/// <summary>
/// Plays "Stage" through input alone: walks a route of the level's own named objects, turns with the mouse and fires
/// at every enemy it can see within range, and writes every input it gives as the lines of an --input script. A
/// route point the level no longer has, or one not reached in time, fails with its name, frame and position.
/// </summary>
internal sealed class StagePilot : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Yaw and pitch per pixel of mouse motion: 0.01 of the look scale × the rotation speed of 200.</summary>
    private const float DegreesPerPixel = 2f;

    private const float EngageRange = 26f;
    // Close enough to walk through a pickup's trigger.
    private const float ReachRadius = 0.8f;

    private readonly StringBuilder m_Script = new();
    private readonly Dictionary<string, float> m_Axes = [];
    private readonly Dictionary<string, bool> m_Buttons = [];
    private readonly List<string> m_Log = [];
    private bool m_FirePressed;
    private EnemyController? m_Engaged;
    private float m_EngagedHealth;
    private long m_EngagedSince;
    private long m_EngagedFirst;
    private bool m_Cooling;
    private readonly Dictionary<EnemyController, long> m_Ignored = [];
    private Vector3 m_LastProgressAt;
    private long m_LastProgressFrame;
    private int m_Sidestep;

    private readonly bool m_OwnsHost = true;

    public StagePilot(ulong seed = 1)
    {
        Host = new TestHost(seed, Dt);
        SceneCatalog.RegisterAll(World);
        World.Scenes.LoadNow(StageScene.SceneName);
    }

    /// <summary>Takes over a host that has just opened "Stage" by its own way there; the host stays its owner's.</summary>
    public StagePilot(TestHost host)
    {
        Host = host;
        m_OwnsHost = false;
    }

    public TestHost Host { get; }

    public World World => Host.World;

    /// <summary>The frame the next step will run (scripts count from 1).</summary>
    public long NextFrame => World.Clock.FrameCount + 1;

    public string ActiveScene => World.Scenes.Active?.Name ?? "";

    public SceneObject? Player => World.FindObjectsTagged(ShooterPlayer.PlayerTag).FirstOrDefault(p => !p.IsDestroyed);

    public string Script => m_Script.ToString();

    /// <summary>What the pilot did, one line per route point and engagement.</summary>
    public IReadOnlyList<string> Log => m_Log;

    /// <summary>Walks to the named object, fighting on the way; fails when it is missing or not reached within <paramref name="seconds"/>.</summary>
    public void GoTo(string objectName, float seconds = 40f, bool fight = true)
    {
        var target = World.FindObjectNamed(objectName);
        Assert.True(target is not null, $"The level has no object named '{objectName}' on the pilot's route.");
        var at = target!.Transform.Position;
        if (Walk(at, seconds, fight))
        {
            m_Log.Add($"frame {NextFrame}: reached {objectName}");
            return;
        }
        if (ActiveScene != StageScene.SceneName || Player is null) return;
        Assert.Fail($"The pilot did not reach '{objectName}' at {at} within {seconds} s (frame {NextFrame}, player at {Player?.Transform.Position}, "
            + $"health {Player?.Get<Health>()?.currentHealth}, ending {World.FindFirst<GameFlowManager>()?.gameIsEnding}, cursor locked {World.Input.CursorLocked}).\n"
            + string.Join("\n", m_Log.TakeLast(12)));
    }

    /// <summary>Walks towards <paramref name="at"/> for at most <paramref name="seconds"/>; true once within reach.</summary>
    public bool Walk(Vector3 at, float seconds, bool fight = true)
    {
        var frames = (int)(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (ActiveScene != StageScene.SceneName || Player is null) return false;
            if (Flat(Player.Transform.Position - at).Length() <= ReachRadius) return true;
            Fly(at, fight);
        }
        return false;
    }

    /// <summary>The enemies still alive.</summary>
    public List<EnemyController> Remaining => [.. World.FindFirst<EnemyManager>()!.enemies.Where(e => !e.isDead)];

    /// <summary>Walks <paramref name="route"/> back and forth, fighting, until no enemy is left; fails when some outlive <paramref name="passes"/> passes.</summary>
    public void HuntRemaining(IReadOnlyList<string> route, int passes = 2)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            var points = pass % 2 == 0 ? route.Reverse() : route;
            foreach (var point in points)
            {
                if (Remaining.Count == 0 || ActiveScene != StageScene.SceneName) return;
                // Pickups taken on the way are gone; the doors, stairs and patrol nodes are still there.
                if (pass == 0 && point == route[^1] || World.FindObjectNamed(point) is null) continue;
                GoTo(point);
            }
        }
        Assert.True(Remaining.Count == 0, "Enemies outlived the hunt: " + string.Join(", ", Remaining.Select(e => $"{e.Name} at {e.Transform.Position}"))
            + "\n" + string.Join("\n", m_Log));
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Emit($"\"key\": \"{key}\", \"down\": true");
        Host.Input.Press(key);
        Step();
        Emit($"\"key\": \"{key}\", \"down\": false");
        Host.Input.Release(key);
    }

    /// <summary>Lets go of everything and steps until another scene is active; the frame that loaded it.</summary>
    public long WaitForSceneChange(int maxFrames = 900)
    {
        SetAxis("Vertical", 0f);
        SetButton("Fire", false);
        for (var i = 0; i < maxFrames && ActiveScene == StageScene.SceneName; i++) Step();
        return World.Clock.FrameCount;
    }

    public void Step()
    {
        Host.Step();
        m_FirePressed = m_Buttons.GetValueOrDefault("Fire");
    }

    /// <summary>One frame: face and fire at a visible enemy in range, else turn towards <paramref name="at"/> and walk.</summary>
    private void Fly(Vector3 at, bool fight)
    {
        var player = Player!;
        var eye = player.Transform.Position + new Vector3(0f, 1.62f, 0f);
        // Shots leave from the muzzle, a little below and beside the eye: the line that counts starts there.
        var muzzle = player.Get<PlayerWeaponsManager>()!.GetActiveWeapon()?.weaponMuzzle?.Position ?? eye;
        var enemy = fight ? VisibleEnemy(muzzle) : null;
        if (enemy is { } e)
        {
            var enemyHealth = e.SceneObject.Get<Health>()!.currentHealth;
            if (enemy != m_Engaged)
            {
                m_Log.Add($"frame {NextFrame}: engaging {e.Name} at {Vector3.Distance(eye, e.Transform.Position):0.0} (health {player.Get<Health>()!.currentHealth:0})");
                m_Engaged = enemy;
                m_EngagedHealth = enemyHealth;
                m_EngagedSince = NextFrame;
                m_EngagedFirst = NextFrame;
            }
            else if (enemyHealth < m_EngagedHealth || m_Cooling)
            {
                m_EngagedHealth = enemyHealth;
                m_EngagedSince = NextFrame;
            }
            else if (NextFrame - m_EngagedSince > 180 || NextFrame - m_EngagedFirst > 600)
            {
                // Three seconds of fire without a hit, or ten in all: the shots do not tell from here; walk on and look again later.
                m_Log.Add($"frame {NextFrame}: no hits on {e.Name} from {player.Transform.Position}; walking on");
                m_Ignored[enemy] = NextFrame + 240;
                m_Engaged = null;
            }
            var aim = e.SceneObject.Get<Actor>()!.aimPoint!.Position;
            var error = Turn(aim - eye);
            SetAxis("Vertical", 0f);
            var weapon = player.Get<PlayerWeaponsManager>()!.GetActiveWeapon();
            // A weapon that ran dry is let go until it has refilled most of the way.
            if (weapon is not null)
            {
                if (weapon.currentAmmoRatio <= 0.05f) m_Cooling = true;
                else if (weapon.currentAmmoRatio >= 0.7f) m_Cooling = false;
            }
            // A manual weapon fires on each press; an automatic one while held.
            var fire = error < 3f && !m_Cooling && (weapon?.shootType != WeaponShootType.Manual || !m_FirePressed);
            SetButton("Fire", fire);
        }
        else
        {
            SetButton("Fire", false);
            var error = Turn(Flat(at - eye), level: true);
            // Held up by something in the way: side-step to the right for half a second.
            if (m_Sidestep == 0 && NextFrame - m_LastProgressFrame > 30)
            {
                m_Sidestep = 30;
                m_Log.Add($"frame {NextFrame}: side-stepping at {player.Transform.Position}");
            }
            SetAxis("Vertical", m_Sidestep > 0 ? 0.4f : error < 35f ? 1f : 0f);
            SetAxis("Horizontal", m_Sidestep > 0 ? 1f : 0f);
            if (m_Sidestep > 0 && --m_Sidestep == 0) m_LastProgressFrame = NextFrame;
        }
        if (enemy is not null || Vector3.Distance(player.Transform.Position, m_LastProgressAt) > 0.5f)
        {
            m_LastProgressAt = player.Transform.Position;
            m_LastProgressFrame = NextFrame;
        }
        Step();
    }

    /// <summary>The nearest live enemy whose aim point is in plain sight within range.</summary>
    private EnemyController? VisibleEnemy(Vector3 eye)
    {
        EnemyController? best = null;
        var bestDistance = EngageRange;
        foreach (var enemy in World.FindFirst<EnemyManager>()!.enemies)
        {
            if (enemy.isDead || enemy.SceneObject.Get<Actor>()?.aimPoint is not { } aimPoint) continue;
            if (m_Ignored.GetValueOrDefault(enemy) > NextFrame) continue;
            var to = aimPoint.Position - eye;
            var distance = to.Length();
            if (distance >= bestDistance) continue;
            if (!World.Physics.Raycast(eye, to / distance, out var hit, distance + 1f, LayerMask.All, TriggerMode.Ignore, Player)) continue;
            if (hit.Collider.SceneObject.FindInParents<EnemyController>() != enemy) continue;
            best = enemy;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Moves the mouse to turn the view towards <paramref name="direction"/>; the angle left to turn, degrees.</summary>
    private float Turn(Vector3 direction, bool level = false)
    {
        var player = Player!;
        var camera = player.Get<PlayerCharacterController>()!.playerCamera!.Transform;
        var yawWanted = MathF.Atan2(direction.X, direction.Z) * MathEx.Rad2Deg;
        var yawError = Wrap(yawWanted - player.Transform.EulerAngles.Y);
        var pitchNow = -MathF.Asin(Math.Clamp(camera.Forward.Y, -1f, 1f)) * MathEx.Rad2Deg;
        var pitchWanted = level ? 0f : -MathF.Atan2(direction.Y, Flat(direction).Length()) * MathEx.Rad2Deg;
        var pitchError = pitchWanted - pitchNow;
        var dx = (int)Math.Clamp(MathF.Round(yawError / DegreesPerPixel), -25f, 25f);
        // The vertical mouse axis is inverted: moving up looks up (less pitch).
        var dy = (int)Math.Clamp(MathF.Round(-pitchError / DegreesPerPixel), -25f, 25f);
        if (dx != 0 || dy != 0)
        {
            Emit($"\"mouseDelta\": [{dx}, {dy}]");
            Host.Input.MoveMouse(dx, dy);
        }
        return MathF.Max(MathF.Abs(yawError), level ? 0f : MathF.Abs(pitchError));
    }

    private void SetAxis(string name, float value)
    {
        if (m_Axes.GetValueOrDefault(name) == value) return;
        m_Axes[name] = value;
        Emit($"\"axis\": \"{name}\", \"value\": {value.ToString(CultureInfo.InvariantCulture)}");
        Host.Input.SetAxis(name, value);
    }

    private void SetButton(string name, bool down)
    {
        if (m_Buttons.GetValueOrDefault(name) == down) return;
        m_Buttons[name] = down;
        Emit($"\"button\": \"{name}\", \"down\": {(down ? "true" : "false")}");
        Host.Input.SetButton(name, down);
    }

    private void Emit(string body) => m_Script.Append("{\"frame\": ").Append(NextFrame.ToString(CultureInfo.InvariantCulture)).Append(", ").Append(body).Append("}\n");

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    public void Dispose()
    {
        if (m_OwnsHost) Host.Dispose();
    }
}
