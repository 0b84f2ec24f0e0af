using System.Globalization;
using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// Writes down how the level ended, in the frame its end begins: won or lost, the time it took, the kills and the
/// player's health, as the world's <see cref="LevelOutcome"/> for the end scenes. It looks after all updates, so a
/// victory and a defeat in the same frame are recorded as the game flow settled them.
/// </summary>
public class LevelRecorder : Component
{
    [RuntimeState]
    private GameFlowManager? m_GameFlowManager;
    [RuntimeState]
    private EnemyManager? m_EnemyManager;
    [RuntimeState]
    private Health? m_PlayerHealth;
    [RuntimeState]
    private float m_StartTime;
    [RuntimeState]
    private bool m_Recorded;

    protected override void OnStarted()
    {
        m_GameFlowManager = World.FindFirst<GameFlowManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_GameFlowManager, this);
        m_EnemyManager = World.FindFirst<EnemyManager>();
        m_PlayerHealth = World.FindFirst<PlayerCharacterController>()?.SceneObject.Get<Health>();
        m_StartTime = Time.Time;
    }

    protected override void OnAfterFrame()
    {
        if (m_Recorded || m_GameFlowManager.Alive() is not { gameIsEnding: true } flow) return;
        m_Recorded = true;
        var enemies = m_EnemyManager.Alive();
        var outcome = World.Services.Find<LevelOutcome>() ?? new LevelOutcome();
        outcome.level = SceneObject.Scene?.Name ?? "";
        outcome.won = flow.sceneToLoad == flow.winSceneName;
        outcome.seconds = Time.Time - m_StartTime;
        outcome.enemiesTotal = enemies?.numberOfEnemiesTotal ?? 0;
        outcome.kills = outcome.enemiesTotal - (enemies?.numberOfEnemiesRemaining ?? 0);
        outcome.health = m_PlayerHealth.Alive()?.currentHealth ?? 0f;
        World.Services.Add(outcome);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level {outcome.level} {(outcome.won ? "won" : "lost")} after {outcome.seconds:0.00} s: {outcome.kills}/{outcome.enemiesTotal} enemies, health {outcome.health:0}"));
    }
}
