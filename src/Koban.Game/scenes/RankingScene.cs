using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Online.Ranking;

namespace Koban.Game.Scenes;

/// <summary>
/// The ranking board's screen. It brings a board of its own, which gives way to the board kept from an earlier
/// submission, and gives the view the catch game's current score: a plain load submits it first, and closing
/// submits it again.
/// </summary>
public sealed class RankingScene : IGameScene
{
    private const float RowHeight = 18f;
    private static readonly Vector2 s_listSize = new(600f, RankingView.TopCount * RowHeight + 24f);

    public string Name => RankingBoard.SceneName;

    public void Build(Scene scene)
    {
        // First, so a board kept from earlier is found before this copy removes itself. Higher catch scores are better.
        scene.CreateObject("RankingBoard").Add<RankingBoard>().boards = [new RankingSettings { displayName = "ハイスコア", order = RankingOrder.Descending }];
        var canvas = AccountScreen.Backdrop(scene);
        var view = scene.CreateObject("RankingView").Add<RankingView>();
        view.currentScore = static () => Score.score;

        var left = new Vector2(-330f, 0f);
        view.captionText = CatchScreen.Text(canvas, "Caption", "", 38f, CatchScreen.Top, new Vector2(0f, -50f), new Vector2(1200f, 60f));
        CatchScreen.Text(canvas, "ScoreCaption", "今回のスコア", 24f, CatchScreen.Centre, left + new Vector2(0f, 200f), new Vector2(500f, 40f));
        view.scoreText = CatchScreen.Text(canvas, "Score", "", 44f, CatchScreen.Centre, left + new Vector2(0f, 155f), new Vector2(500f, 56f));
        CatchScreen.Text(canvas, "BestCaption", "登録済みのスコア", 24f, CatchScreen.Centre, left + new Vector2(0f, 95f), new Vector2(500f, 40f));
        view.bestScoreText = CatchScreen.Text(canvas, "BestScore", "", 36f, CatchScreen.Centre, left + new Vector2(0f, 55f), new Vector2(500f, 50f));
        view.nameField = AccountScreen.Field(canvas, "NameField", "名前を入力", left + new Vector2(0f, -20f), new Vector2(420f, 56f), limit: 16);
        view.sendButton = CatchScreen.Button(canvas, "SendButton", "送信", CatchScreen.Centre, left + new Vector2(-110f, -110f), new Vector2(200f, 70f));
        view.closeButton = CatchScreen.Button(canvas, "CloseButton", "閉じる", CatchScreen.Centre, left + new Vector2(110f, -110f), new Vector2(200f, 70f), CatchScreen.QuietButtonColor);

        CatchScreen.Panel(canvas, "ListPanel", CatchScreen.Centre, new Vector2(300f, -30f), s_listSize + new Vector2(20f, 10f), AccountScreen.PanelColor);
        var list = CatchScreen.Place(canvas, "List", CatchScreen.Centre, new Vector2(300f, -30f), s_listSize);
        var column = list.SceneObject.Add<UiColumnLayout>();
        column.Padding = new UiPadding(left: 10, right: 10, top: 12, bottom: 12);
        column.ControlChildWidth = true;
        column.ForceExpandHeight = false;
        view.listContent = list.Transform;
        view.rowTemplate = RowTemplate(scene.World);

        AccountScreen.BackToTitle(canvas);
        CatchScreen.SelectFirst(view.closeButton);
    }

    private static SceneObject RowTemplate(World world)
    {
        var template = world.CreateTemplate("RankingRow");
        var rect = template.Add<UiRect>();
        rect.SizeDelta = new Vector2(s_listSize.X - 20f, RowHeight);
        var row = template.Add<RankingRow>();
        row.rankText = Cell(rect, "Rank", 0f, 0.12f, UiAlign.Right);
        row.nameText = Cell(rect, "Name", 0.16f, 0.7f, UiAlign.Left);
        row.scoreText = Cell(rect, "Score", 0.7f, 1f, UiAlign.Right);
        return template;
    }

    private static UiLabel Cell(UiRect row, string name, float from, float to, UiAlign alignment)
    {
        var rect = row.World.CreateObject(name, row.Transform).Add<UiRect>();
        rect.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        rect.SizeDelta = Vector2.Zero;
        var label = rect.SceneObject.Add<UiLabel>();
        label.FontSize = 16f;
        label.Alignment = alignment;
        label.Wrap = false;
        label.Color = CatchScreen.Ink;
        label.RaycastTarget = false;
        return label;
    }
}
