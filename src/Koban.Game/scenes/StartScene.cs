using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The title screen, opened first: the title over the seven items turning in a row, the start button, how to play,
/// the ranking, the way to the shooter (log-in) and the account screen, and the automatic log-in.
/// </summary>
public sealed class StartScene : IGameScene
{
    public const string LogInScene = "LogIn";
    public const string AccountScene = "Loginsignin";

    private const float k_ModelDepth = 30f;

    public string Name => SceneNames.StartScene;

    public void Build(Scene scene)
    {
        // A narrow view from afar, so the models at the ends of the row are not stretched by the perspective.
        var camera = CatchScreen.AddCamera(scene, new Vector3(0f, 0f, -k_ModelDepth), Vector3.Zero, 20f, CatchScreen.Backdrop);
        var models = new ItemModels(scene.World);
        var kinds = Enum.GetValues<ItemKind>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var at = CatchScreen.AtScreenFraction(camera, new Vector2((i + 1f) / (kinds.Length + 1f), 0.6f), k_ModelDepth);
            CatchScreen.ShowItem(scene, models, kinds[i], at, 1.3f, 30f + 8f * i);
        }

        var canvas = CatchScreen.AddCanvas(scene);
        CatchScreen.Text(canvas, "Title", "小判キャッチ", 84f, CatchScreen.Top, new Vector2(0f, -85f), new Vector2(900f, 110f), color: Palette.Gold);
        CatchScreen.Text(canvas, "Subtitle", "KOBAN CATCH", 30f, CatchScreen.Top, new Vector2(0f, -160f), new Vector2(600f, 40f));

        var start = CatchScreen.Button(canvas, "Start Button", "スタート  Start", CatchScreen.Centre, new Vector2(0f, -110f), new Vector2(360f, 70f));
        start.SceneObject.Add<startButton>();
        var description = CatchScreen.Button(canvas, "Description Button", "遊び方  How to play", CatchScreen.Centre, new Vector2(-200f, -200f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        description.Clicked.Add(description.SceneObject.Add<DescriptionButton>().OnClickDescriptionButton);
        var ranking = CatchScreen.Button(canvas, "Ranking Button", "ランキング  Ranking", CatchScreen.Centre, new Vector2(200f, -200f), new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        ranking.Clicked.Add(ranking.SceneObject.Add<ToRanking>().ButtonClicked);
        AddSceneButton(canvas, "LogIn Button", "シューター (ログイン)  Shooter", LogInScene, new Vector2(-200f, -275f));
        AddSceneButton(canvas, "Account Button", "アカウント  Account", AccountScene, new Vector2(200f, -275f));
        AddSceneButton(canvas, "Range Button", "Range", RangeScene.SceneName, new Vector2(0f, -335f), new Vector2(160f, 40f));
        CatchScreen.SelectFirst(start);

        scene.CreateObject("Auto Login").Add<AutoLogin>();
        scene.CreateObject("Orientation").Add<orientation>();
        // The advertisement's components go on this object.
        scene.CreateObject("Advertisement").Add<VexoAdsSample>();
    }

    private static void AddSceneButton(UiRoot canvas, string name, string caption, string sceneName, Vector2 position, Vector2? size = null)
    {
        var button = CatchScreen.Button(canvas, name, caption, CatchScreen.Centre, position, size ?? new Vector2(360f, 60f), CatchScreen.QuietButtonColor);
        var loader = button.SceneObject.Add<LoadSceneButton>();
        loader.sceneName = sceneName;
        button.Clicked.Add(loader.LoadTargetScene);
    }
}
