using System.Globalization;
using System.Numerics;
using System.Text;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Testing;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

/// <summary>
/// Plays "Stage" through input alone: walks a route of the level's own named objects (flying with the jetpack where a
/// leg says so, passing pickups the level no longer has), turns with the mouse, picks the weapon for each enemy it can
/// see within range and fires at it, and writes every input it gives as the lines of an --input script. A route point
/// not reached in time stops the route and says where (<see cref="Stopped"/>); <see cref="GoTo"/> fails the test instead.
/// </summary>
internal sealed partial class StagePilot : IDisposable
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
    private float m_SidestepSide = -1f;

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

    /// <summary>Why the route stopped short (a point not reached, or missing), with the frame and where the player was; null while it goes on.</summary>
    public string? Stopped { get; private set; }

    /// <summary>Walks to the named object, fighting on the way; fails when it is missing or not reached within <paramref name="seconds"/>.</summary>
    public void GoTo(string objectName, float seconds = 40f, bool fight = true)
    {
        if (TryGoTo(objectName, seconds, fight) || ActiveScene != StageScene.SceneName || Player is null) return;
        Assert.Fail(Stopped + "\n" + string.Join("\n", m_Log.TakeLast(12)));
    }

    /// <summary>Walks to the named object, fighting on the way; false (with <see cref="Stopped"/> set) when it is missing, not reached in time or the level ended.</summary>
    public bool TryGoTo(string objectName, float seconds = 40f, bool fight = true)
    {
        if (!Locate(objectName, out var at)) return false;
        // A point that ends the level (the exit) is reached when the level is won.
        if (Walk(at, seconds, fight) || World.Services.Find<LevelOutcome>()?.won == true) return Reached(objectName);
        return Stop($"did not reach '{objectName}' at {at} within {seconds} s");
    }

    /// <summary>Follows <paramref name="route"/> leg by leg; false at the first leg that fails (see <see cref="Stopped"/>).</summary>
    public bool Follow(IEnumerable<RouteStep> route)
    {
        foreach (var (target, move) in route)
        {
            if (move == RouteMove.Take && World.FindObjectNamed(target) is null)
            {
                m_Log.Add($"frame {NextFrame}: {target} is not there (taken, or never placed); on");
                continue;
            }
            var made = move switch
            {
                RouteMove.Fly => TryFlyTo(target),
                RouteMove.Hold => TryHold(target),
                _ => TryGoTo(target),
            };
            if (!made) return false;
        }
        return true;
    }

    /// <summary>Walks to the named point fighting, and stays until no enemy has been in sight for a second; false when that takes over <paramref name="seconds"/> or the level ends.</summary>
    public bool TryHold(string objectName, float seconds = 90f)
    {
        if (!Locate(objectName, out var at)) return false;
        var clear = 0;
        // Here every enemy counts again, those it had walked on from too.
        m_Ignored.Clear();
        for (var i = 0; i < (int)(seconds / Dt); i++)
        {
            if (ActiveScene != StageScene.SceneName || Player is not { } player) return Stop("");
            var muzzle = player.Get<PlayerWeaponsManager>()!.GetActiveWeapon()?.weaponMuzzle?.Position ?? player.Transform.Position;
            clear = VisibleEnemy(muzzle) is null ? clear + 1 : 0;
            if (clear > 60 && Flat(player.Transform.Position - at).Length() <= ReachRadius) return Reached(objectName + ", held");
            StepTowards(at, fight: true);
        }
        return Stop($"enemies were still in sight of '{objectName}' after {seconds} s");
    }

    /// <summary>Where the named object stands; false (the route stopped) when the level has none.</summary>
    private bool Locate(string objectName, out Vector3 at)
    {
        var found = World.FindObjectNamed(objectName);
        at = found?.Transform.Position ?? default;
        return found is not null || Stop($"the level has no object named '{objectName}' on the pilot's route");
    }

    private bool Reached(string objectName)
    {
        m_Log.Add(Player?.Get<Health>() is { } health
            ? $"frame {NextFrame}: reached {objectName} (health {health.currentHealth:0})"
            : $"frame {NextFrame}: reached {objectName}, the level over ({ActiveScene})");
        return true;
    }

    /// <summary>Notes why the route stopped; always false. A level that ended (a death, a win) is its own reason.</summary>
    private bool Stop(string why)
    {
        var player = Player;
        Stopped = player is null || ActiveScene != StageScene.SceneName
            ? $"the level ended ({ActiveScene}) at frame {NextFrame}"
            : $"{why} (frame {NextFrame}, player at {player.Transform.Position}, health {player.Get<Health>()?.currentHealth}, "
              + $"ending {World.FindFirst<GameFlowManager>()?.gameIsEnding}, cursor locked {World.Input.CursorLocked})";
        m_Log.Add($"frame {NextFrame}: stopped: {Stopped}");
        return false;
    }

    /// <summary>Walks towards <paramref name="at"/> for at most <paramref name="seconds"/>; true once within reach.</summary>
    public bool Walk(Vector3 at, float seconds, bool fight = true)
    {
        var frames = (int)(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (ActiveScene != StageScene.SceneName || Player is null) return false;
            if (Flat(Player.Transform.Position - at).Length() <= ReachRadius) return true;
            // The level is being won (the exit's trigger reached): from here on input counts for nothing.
            if (World.FindFirst<GameFlowManager>() is { gameIsEnding: true } && Player.Get<Health>()!.currentHealth > 0f) return true;
            StepTowards(at, fight);
        }
        return false;
    }

    /// <summary>The enemies still alive (none once the level is over).</summary>
    public List<EnemyController> Remaining => [.. World.FindFirst<EnemyManager>()?.enemies.Where(e => !e.isDead) ?? []];

    /// <summary>Walks the walked legs of <paramref name="route"/> back and forth, fighting, until no enemy is left; false when some outlive <paramref name="passes"/> passes.</summary>
    public bool TryHuntRemaining(IReadOnlyList<RouteStep> route, int passes = 2)
    {
        var points = route.Where(static s => s.Move == RouteMove.Walk).Select(static s => s.Target).ToList();
        for (var pass = 0; pass < passes; pass++)
        {
            var legs = pass % 2 == 0 ? Enumerable.Reverse(points) : points;
            foreach (var point in legs)
            {
                if (Remaining.Count == 0) return true;
                if (ActiveScene != StageScene.SceneName || Player is null) return Stop("");
                // Pickups taken on the way are gone; the doors, stairs and patrol nodes are still there.
                if (pass == 0 && point == points[^1] || World.FindObjectNamed(point) is null) continue;
                if (!TryGoTo(point)) return false;
            }
        }
        return Remaining.Count == 0 || Stop("enemies outlived the hunt: " + string.Join(", ", Remaining.Select(e => $"{e.Name} at {e.Transform.Position}")));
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
        if (Player is { } player) LastSeenAt = player.Transform.Position;
    }

    /// <summary>Where the player's feet were after the last step it was alive in the level.</summary>
    public Vector3 LastSeenAt { get; private set; }

    /// <summary>One frame: face and fire at a visible enemy in range, else turn towards <paramref name="at"/> and walk.</summary>
    private void StepTowards(Vector3 at, bool fight)
    {
        var player = Player!;
        var eye = player.Transform.Position + new Vector3(0f, 1.62f, 0f);
        // Shots leave from the muzzle, a little below and beside the eye: the line that counts starts there.
        var muzzle = player.Get<PlayerWeaponsManager>()!.GetActiveWeapon()?.weaponMuzzle?.Position ?? eye;
        if (m_Engaged is { isDead: true } down)
        {
            m_Log.Add($"frame {NextFrame}: {down.Name} down (health {player.Get<Health>()!.currentHealth:0})");
            m_Engaged = null;
        }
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
            else if (enemyHealth < m_EngagedHealth)
            {
                m_EngagedHealth = enemyHealth;
                m_EngagedSince = NextFrame;
            }
            else if (m_Cooling)
            {
                // A weapon refilling is not a miss: the clock of shots without a hit stands still meanwhile.
                m_EngagedSince++;
            }
            else if (NextFrame - m_EngagedSince > 180 || NextFrame - m_EngagedFirst > 1500)
            {
                // Three seconds of fire without a hit, or twenty-five in all: the shots do not tell from here; walk on and look again later.
                m_Log.Add($"frame {NextFrame}: no hits on {e.Name} (health {enemyHealth:0}) from {player.Transform.Position}; walking on");
                m_Ignored[enemy] = NextFrame + 240;
                m_Engaged = null;
            }
            var aim = e.SceneObject.Get<Actor>()!.aimPoint!.Position;
            var error = Turn(aim - eye);
            SetAxis("Vertical", 0f);
            SetAxis("Horizontal", 0f);
            var weapons = player.Get<PlayerWeaponsManager>()!;
            // A switch spends the frame on its key.
            if (Arm(weapons, e)) return;
            SetButton("Fire", Trigger(weapons.GetActiveWeapon(), error < 3f));
        }
        else
        {
            SetButton("Fire", false);
            var error = Turn(Flat(at - eye), level: true);
            // Held up by something in the way: side-step for half a second, to the right, then the left, and so on.
            if (m_Sidestep == 0 && NextFrame - m_LastProgressFrame > 30)
            {
                m_Sidestep = 30;
                m_SidestepSide = -m_SidestepSide;
                m_Log.Add($"frame {NextFrame}: side-stepping {(m_SidestepSide > 0 ? "right" : "left")} at {player.Transform.Position}");
            }
            SetAxis("Vertical", m_Sidestep > 0 ? 0.4f : error < 35f ? 1f : 0f);
            SetAxis("Horizontal", m_Sidestep > 0 ? m_SidestepSide : 0f);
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
