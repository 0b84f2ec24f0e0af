using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.UI;
using Koban.Game.Assets;
using Koban.Online.Ranking;

namespace Koban.Game.Scenes;

/// <summary>What "WinScene" and "LoseScene" share: the outcome in Japanese and English, the level's figures, and the ways on.</summary>
internal static class EndScreen
{
    public const string NoTime = "--:--.--";

    /// <summary>Builds an end screen; <paramref name="won"/> picks the texts, the colours and whether the ranking is offered.</summary>
    public static void Build(Scene scene, bool won, string title, string subtitle, Color accent, Color backdrop, AudioClip tune)
    {
        CatchScreen.AddCamera(scene, new Vector3(0f, 0f, -10f), Vector3.Zero, 60f, backdrop);
        // Every end screen brings its own mixer at full volume: nothing of the level's fade reaches it.
        var mixer = ShooterMixer.Create();
        scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [mixer];
        if (won) scene.CreateObject("RankingBoard").Add<RankingBoard>().boards = RankingBoards.All();

        var canvas = CatchScreen.AddCanvas(scene);
        CatchScreen.Text(canvas, "Title", title, 80f, CatchScreen.Top, new Vector2(0f, -100f), new Vector2(1000f, 110f), color: accent);
        CatchScreen.Text(canvas, "Subtitle", subtitle, 32f, CatchScreen.Top, new Vector2(0f, -175f), new Vector2(800f, 44f));

        var outcome = scene.World.Services.Find<LevelOutcome>();
        var mine = outcome is not null && outcome.won == won;
        CatchScreen.Panel(canvas, "Figures Panel", CatchScreen.Centre, new Vector2(0f, 40f), new Vector2(640f, 170f), new Color(0f, 0f, 0f, 0.35f));
        Figure(canvas, "Time", "タイム  Time", mine ? FormatTime(outcome!.seconds) : NoTime, 90f);
        Figure(canvas, "Kills", "撃破  Enemies", mine ? $"{outcome!.kills} / {outcome.enemiesTotal}" : "-", 10f);

        var again = CatchScreen.Button(canvas, "Play Again Button", "もう一度  Play again", CatchScreen.Centre, new Vector2(0f, -110f), new Vector2(380f, 70f));
        var loader = again.SceneObject.Add<LoadSceneButton>();
        loader.sceneName = LogInManager.StageScene;
        again.Clicked.Add(loader.LoadTargetScene);
        var x = won ? -200f : 0f;
        var toStart = CatchScreen.Button(canvas, "To Start Button", "タイトルへ  Title", CatchScreen.Centre, new Vector2(x, -205f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        toStart.Clicked.Add(toStart.SceneObject.Add<ToStart>().ButtonClicked);
        if (won)
        {
            var ranking = CatchScreen.Button(canvas, "To Ranking Button", "ランキング  Ranking", CatchScreen.Centre, new Vector2(200f, -205f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
            var submit = ranking.SceneObject.Add<ToStageRanking>();
            ranking.Clicked.Add(() => submit.ButtonClicked());
            ranking.Interactable = mine;
        }
        CatchScreen.SelectFirst(again);

        var source = scene.CreateObject("End Tune").Add<AudioSource>();
        source.Clip = tune;
        source.SpatialBlend = 0f;
        source.Output = mixer.FindGroup(nameof(AudioUtility.AudioGroups.HUDVictory));
    }

    /// <summary>A time as minutes, seconds and hundredths, as the time board shows it.</summary>
    public static string FormatTime(float seconds) =>
        RankingBoard.FormatScore(new RankingSettings { scoreType = RankingScoreType.Time }, ShownSeconds(seconds));

    /// <summary>The level's time to the hundredth the screen shows; the board gets this one, or it would show a hundredth less.</summary>
    public static double ShownSeconds(float seconds) => Math.Round(seconds, 2);

    private static void Figure(UiRoot canvas, string name, string caption, string value, float y)
    {
        CatchScreen.Text(canvas, name + " Caption", caption, 28f, CatchScreen.Centre, new Vector2(-150f, y), new Vector2(300f, 50f));
        CatchScreen.Text(canvas, name + " Text", value, 44f, CatchScreen.Centre, new Vector2(150f, y), new Vector2(300f, 60f), color: Palette.Gold);
    }
}
