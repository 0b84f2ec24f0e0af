/*
 * Lays out the screen at the end of a catch game and wires its parts together. Build makes the
 * camera and the canvas first, because the texts, panel and buttons are placed on that canvas. A
 * GameOverBoard then receives references to three of the texts, and each button gets a component
 * on its own object whose method handles the click. No score is read or written here.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>The end of a game: the final and best scores, a falling tune, and the ways to play again, to the title or the ranking.</summary>
public sealed class GameOverScene : IGameScene
{
    public string Name => SceneNames.GameOverScene;

    public void Build(Scene scene)
    {
        CatchScreen.AddCamera(scene, new Vector3(0f, 0f, -10f), Vector3.Zero, 60f, Color.FromHex("#2A1424"));
        var canvas = CatchScreen.AddCanvas(scene);
        CatchScreen.Text(canvas, "Title", "ゲームオーバー", 76f, CatchScreen.Top, new Vector2(0f, -90f), new Vector2(900f, 100f), color: Palette.Red);
        CatchScreen.Text(canvas, "Subtitle", "GAME OVER", 30f, CatchScreen.Top, new Vector2(0f, -160f), new Vector2(600f, 40f));

        // Score and best rows lie 40 above and below the panel's centre (50 + 40 = 90, 50 − 40 =
        // 10), so moving the panel means moving both rows.
        CatchScreen.Panel(canvas, "Score Panel", CatchScreen.Centre, new Vector2(0f, 50f), new Vector2(640f, 170f), new Color(0f, 0f, 0f, 0.35f));
        CatchScreen.Text(canvas, "Score Caption", "スコア  Score", 28f, CatchScreen.Centre, new Vector2(-150f, 90f), new Vector2(300f, 50f));
        CatchScreen.Text(canvas, "Best Caption", "ベスト  Best", 28f, CatchScreen.Centre, new Vector2(-150f, 10f), new Vector2(300f, 50f));
        // The board comes first so each text can be assigned as it is made; both score texts start
        // empty, as Build has no figures to show.
        var board = scene.CreateObject("Game Over Board").Add<GameOverBoard>();
        board.finalScoreText = CatchScreen.Text(canvas, "Final Score Text", "", 48f, CatchScreen.Centre, new Vector2(150f, 90f), new Vector2(300f, 60f), color: Palette.Gold);
        board.bestScoreText = CatchScreen.Text(canvas, "Best Score Text", "", 48f, CatchScreen.Centre, new Vector2(150f, 10f), new Vector2(300f, 60f), color: Palette.Gold);
        // Fits the gap under the panel: the panel ends at 50 − 85 = −35 and the Replay button
        // starts at −130 + 35 = −95.
        board.newBestText = CatchScreen.Text(canvas, "New Best Text", "新記録！ New best!", 30f, CatchScreen.Centre, new Vector2(0f, -62f), new Vector2(600f, 36f), color: Palette.Yellow);

        var replay = CatchScreen.Button(canvas, "Replay Button", "もう一度  Replay", CatchScreen.Centre, new Vector2(0f, -130f), new Vector2(360f, 70f));
        replay.Clicked.Add(replay.SceneObject.Add<ButtonScript>().ReplayGame);
        // At x = ±200 and 360 wide, the two lower buttons leave 40 units between them.
        var toStart = CatchScreen.Button(canvas, "To Start Button", "タイトルへ  Title", CatchScreen.Centre, new Vector2(-200f, -225f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        toStart.Clicked.Add(toStart.SceneObject.Add<ToStart>().ButtonClicked);
        var ranking = CatchScreen.Button(canvas, "To Ranking Button", "ランキング  Ranking", CatchScreen.Centre, new Vector2(200f, -225f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        ranking.Clicked.Add(ranking.SceneObject.Add<ToRanking>().ButtonClicked);
        CatchScreen.SelectFirst(replay);

        var tune = scene.CreateObject("Game Over Tune").Add<AudioSource>();
        tune.Clip = CatchSounds.GameOverTune();
        tune.SpatialBlend = 0f;
        scene.CreateObject("Orientation").Add<orientation>();
        // The advertisement's components go on this object.
        scene.CreateObject("Advertisement").Add<VexoAdsSample2>();
    }
}
