using System.Numerics;
using Koban.Desktop.Tests.Shooter;
using Koban.Engine;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Enemies;

/// <summary>
/// The arena of "Range" in a real window, from the player's eyes: a patrol walking, a bot alerted, the turret firing,
/// a bot flashing on a hit, a death explosion with its loot (set KOBAN_KEEP_SCREENSHOTS=DIR to keep the pictures).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class EnemyPictureTests : IDisposable
{
    private readonly PlayerViews m_Views = new();

    public static TheoryData<string> Views => new(Situations.Keys);

    /// <summary>Each view: frames to run, and what to do before the first.</summary>
    private static readonly Dictionary<string, (int Frames, Action<World, ScriptedInputDevice> Setup)> Situations = new()
    {
        // Staged unseen (the player counts as one of theirs) to watch the patrol go by.
        ["patrol"] = (150, (w, _) =>
        {
            Place(w, new Vector3(0f, 0f, 86.5f), 0f);
            Player(w).Get<Actor>()!.affiliation = 1;
        }
        ),
        ["alerted"] = (34, (w, _) => Place(w, new Vector3(-6f, 0f, 92.5f), 0f)),
        ["turret-firing"] = (132, (w, pad) =>
        {
            Place(w, new Vector3(2f, 0f, 108f), -14f);
            Player(w).Get<Health>()!.invincible = true;
            pad.Schedule(1, p => p.MoveMouse(0f, -3f));
        }
        ),
        ["hit-flash"] = (46, (w, pad) =>
        {
            Place(w, new Vector3(-6f, 0f, 92.5f), 0f);
            pad.Schedule(2, p => p.Press(Key.Digit2));
            pad.Schedule(40, p => p.SetMouseButton(MouseButton.Left, true));
        }
        ),
        ["death-and-loot"] = (40, (w, _) =>
        {
            Place(w, new Vector3(-6f, 0f, 92.5f), 0f);
            FrameAction.At(w, 30, () =>
            {
                var bot = Bot(w);
                bot.FindInChildren<Damageable>()!.InflictDamage(1000f, false, Player(w));
            });
        }
        ),
    };

    private static SceneObject Player(World world) => world.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];

    private static SceneObject Bot(World world) => world.FindObjectNamed(RangeScene.PatrolBotPrefix + "1")!;

    private static void Place(World world, Vector3 at, float yaw) => PlayerViews.Place(world, at, yaw);

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_arena_is_drawn_from_the_players_eyes(string view)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (frames, setup) = Situations[view];
        m_Views.Take(RangeScene.SceneName, view, frames, setup);
    }

    public void Dispose() => m_Views.Dispose();
}
