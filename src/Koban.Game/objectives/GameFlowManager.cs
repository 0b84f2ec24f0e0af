using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// The level's game flow: every frame it asks whether all required objectives are done (victory) and whether the
/// player is dead (defeat); then it frees the cursor, sets <see cref="gameIsEnding"/>, fades picture and master
/// volume out and loads the win or lose scene. A victory also plays its jingle and shows the win message.
/// </summary>
public class GameFlowManager : Component
{
    /// <summary>Seconds of the fade to black; also the whole end of a defeat.</summary>
    public float endSceneLoadDelay = 3f;

    /// <summary>Full-screen black layer; its object is kept inactive during play and activated when the end begins.</summary>
    public UiGroup? endGameFadeCanvasGroup;

    public string winSceneName = "WinScene";

    /// <summary>Extra seconds after a victory before the fade starts.</summary>
    public float delayBeforeFadeToBlack = 4f;

    /// <summary>Seconds after a victory before the jingle plays and the message shows.</summary>
    public float delayBeforeWinMessage = 2f;

    public AudioClip? victorySound;

    /// <summary>UI template carrying a <see cref="DisplayMessage"/> with the victory text.</summary>
    public SceneObject? WinGameMessagePrefab;

    public string loseSceneName = "LoseScene";

    [RuntimeState]
    private PlayerCharacterController? m_Player;
    [RuntimeState]
    private ObjectiveManager? m_ObjectiveManager;
    [RuntimeState]
    private float m_TimeLoadEndGameScene;
    [RuntimeState]
    private string m_SceneToLoad = "";

    /// <summary>True from the moment the end of the level begins until the end scene is loaded.</summary>
    [RuntimeState]
    public bool gameIsEnding { get; private set; }

    /// <summary>The scene the end will load (empty until the end begins).</summary>
    public string sceneToLoad => m_SceneToLoad;

    protected override void OnStarted()
    {
        m_Player = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(m_Player, this);
        m_ObjectiveManager = World.FindFirst<ObjectiveManager>();
        DebugUtility.HandleErrorIfNullFindObject(m_ObjectiveManager, this);
        AudioUtility.SetMasterVolume(World, 1f);
    }

    protected override void OnFrame()
    {
        if (gameIsEnding)
        {
            var timeRatio = 1f - (m_TimeLoadEndGameScene - Time.Time) / endSceneLoadDelay;
            // Without a fade layer the level still ends: only the picture stays as it is.
            if (endGameFadeCanvasGroup.Alive() is { } fade) fade.Alpha = MathEx.Clamp01(timeRatio);
            AudioUtility.SetMasterVolume(World, 1f - timeRatio);
            // An ending raised without EndGame has no scene to go to: the level stays ended where it is.
            if (Time.Time >= m_TimeLoadEndGameScene && m_SceneToLoad.Length > 0)
            {
                World.Scenes.Load(m_SceneToLoad);
                gameIsEnding = false;
            }
            return;
        }

        if (m_ObjectiveManager.Alive()?.AreAllObjectivesCompleted() ?? false) EndGame(true);
        if (m_Player.Alive()?.isDead ?? false) EndGame(false);
    }

    private void EndGame(bool win)
    {
        World.Input.CursorLocked = false;
        World.Input.CursorVisible = true;
        gameIsEnding = true;
        endGameFadeCanvasGroup.Alive()?.SceneObject.SetActive(true);

        if (win)
        {
            m_SceneToLoad = winSceneName;
            m_TimeLoadEndGameScene = Time.Time + endSceneLoadDelay + delayBeforeFadeToBlack;

            var audioSource = SceneObject.Add<AudioSource>();
            audioSource.AutoPlay = false;
            audioSource.Clip = victorySound;
            audioSource.Output = AudioUtility.GetAudioGroup(World, AudioUtility.AudioGroups.HUDVictory);
            audioSource.PlayScheduled(Time.AudioTime + delayBeforeWinMessage);

            if (WinGameMessagePrefab.IsAlive())
            {
                var message = World.Spawn(WinGameMessagePrefab);
                if (message.Get<DisplayMessage>() is { } displayMessage)
                {
                    displayMessage.delayBeforeShowing = delayBeforeWinMessage;
                    message.Transform.SetAsLastSibling();
                }
            }
        }
        else
        {
            m_SceneToLoad = loseSceneName;
            m_TimeLoadEndGameScene = Time.Time + endSceneLoadDelay;
        }
    }
}
