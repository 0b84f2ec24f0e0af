using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>How to play, in Japanese and English: the controls, and each kind of item turning beside what it is worth.</summary>
public sealed class Description : IGameScene
{
    /// <summary>What each kind is called and what it does, in list order.</summary>
    private static readonly (ItemKind Kind, string Japanese, string English, int? Points, string Note)[] s_kinds =
    [
        (ItemKind.Ball, "ボール", "Ball", ItemPoints.Ball, "落とすと終わり  Miss it: game over"),
        (ItemKind.Koban, "小判", "Gold coin", ItemPoints.Koban, "落とすと終わり  Miss it: game over"),
        (ItemKind.Zunabe, "鍋", "Pot", null, "0 点  Worth nothing"),
        (ItemKind.Kisi, "騎士", "Knight", ItemPoints.Kisi, "取ると減点  Avoid it"),
        (ItemKind.Neko, "猫", "Cat", ItemPoints.Neko, "大当たり  Big bonus"),
        (ItemKind.Oiran, "花魁", "Oiran", ItemPoints.Oiran, "最高点  Top bonus, very fast"),
        (ItemKind.Ryu, "竜", "Dragon", ItemPoints.Ryu, "大きく減点  Avoid it"),
    ];

    private const float k_FirstRowY = 0.655f;
    private const float k_RowStep = 0.083f;

    public string Name => SceneNames.Description;

    public void Build(Scene scene)
    {
        var camera = CatchScreen.AddCamera(scene, new Vector3(0f, 0f, -10f), Vector3.Zero, 60f, CatchScreen.Backdrop);
        var canvas = CatchScreen.AddCanvas(scene);
        CatchScreen.Text(canvas, "Title", "遊び方  How to play", 48f, CatchScreen.Top, new Vector2(0f, -45f), new Vector2(900f, 60f), color: Palette.Gold);
        CatchScreen.Text(canvas, "Controls",
            "画面を押さえたまま左右に動かすと、お盆がついてきます。← → / A D キーやスティックでも動かせます。\n" +
            "小判とボールは必ず受け止めること。ひとつでも落とすとゲームオーバーです。\n" +
            "Hold the mouse button (or a finger) and slide: the tray follows. Arrow keys, A / D or the stick move it too.\n" +
            "Catch every gold coin and every ball: miss one and the game is over. The others may pass.",
            19f, CatchScreen.Top, new Vector2(0f, -140f), new Vector2(1180f, 110f), UiAlign.TopLeft);

        var models = new ItemModels(scene.World);
        for (var i = 0; i < s_kinds.Length; i++)
        {
            var (kind, japanese, english, points, note) = s_kinds[i];
            var rowY = k_FirstRowY - i * k_RowStep;
            CatchScreen.ShowItem(scene, models, kind, CatchScreen.AtScreenFraction(camera, new Vector2(0.06f, rowY), 10f), 0.55f);
            var anchor = new Vector2(0f, rowY);
            CatchScreen.Text(canvas, kind + " Name", $"{japanese}  {english}", 22f, anchor, new Vector2(230f, 0f), new Vector2(260f, 36f), UiAlign.Left, ItemColors.Of(kind));
            CatchScreen.Text(canvas, kind + " Points", PointsText(points), 24f, anchor, new Vector2(405f, 0f), new Vector2(120f, 36f), UiAlign.Right,
                points is < 0 ? Palette.Red : Palette.Gold);
            CatchScreen.Text(canvas, kind + " Note", note, 18f, anchor, new Vector2(615f, 0f), new Vector2(270f, 36f), UiAlign.Left);
        }

        var back = CatchScreen.Button(canvas, "Back Button", "戻る  Back", CatchScreen.BottomRight, new Vector2(-180f, 60f), new Vector2(280f, 60f), CatchScreen.QuietButtonColor);
        back.Clicked.Add(back.SceneObject.Add<ToStart>().ButtonClicked);
        var start = CatchScreen.Button(canvas, "Start Button", "スタート  Start", CatchScreen.BottomRight, new Vector2(-480f, 60f), new Vector2(280f, 60f));
        start.SceneObject.Add<startButton>();
        CatchScreen.SelectFirst(back);
        scene.CreateObject("Orientation").Add<orientation>();
    }

    private static string PointsText(int? points) => points switch
    {
        null => "0",
        > 0 => "+" + points.Value.ToString(CultureInfo.InvariantCulture),
        _ => points.Value.ToString(CultureInfo.InvariantCulture),
    };
}
