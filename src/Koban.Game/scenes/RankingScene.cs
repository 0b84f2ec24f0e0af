using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;
using Koban.Online.Ranking;

namespace Koban.Game.Scenes;

/// <summary>
/// The ranking board's screen: the caption across the top; on the left this game's score, the player's recorded
/// best, the name field, sending and closing; on the right the top 30 in two columns of 15. It brings a board of its
/// own, which gives way to the board kept from an earlier submission, and gives the view the catch game's current
/// score: a plain load submits it first, and closing submits it again.
/// </summary>
public sealed class RankingScene : IGameScene
{
    private const float RowFont = 21f;
    private static readonly Vector2 s_side = new(-390f, 0f);
    private static readonly Vector2 s_listCentre = new(235f, -62f);
    private static readonly Vector2 s_listSize = new(740f, 480f);

    public string Name => RankingBoard.SceneName;

    public void Build(Scene scene)
    {
        // First, so a board kept from earlier is found before this copy removes itself. Higher catch scores are better.
        scene.CreateObject("RankingBoard").Add<RankingBoard>().boards = RankingBoards.All();
        var canvas = AccountScreen.Backdrop(scene);
        // The board opens over the end screen that sent the score: cover it, and take the clicks meant for its buttons.
        var cover = CatchScreen.Place(canvas, "Backdrop", CatchScreen.Centre, Vector2.Zero, Vector2.Zero);
        cover.Stretch();
        cover.SceneObject.Add<UiImage>().Color = CatchScreen.Backdrop;
        var view = scene.CreateObject("RankingView").Add<RankingView>();
        view.currentScore = static () => Score.score;

        view.captionText = CatchScreen.Text(canvas, "Caption", "", 46f, CatchScreen.Top, new Vector2(0f, -55f), new Vector2(760f, 64f), color: Palette.Gold);
        CatchScreen.Text(canvas, "Subtitle", "RANKING", 22f, CatchScreen.Top, new Vector2(0f, -100f), new Vector2(600f, 30f), color: AccountScreen.QuietInk);

        CatchScreen.Panel(canvas, "SidePanel", CatchScreen.Centre, s_side + new Vector2(0f, -38f), new Vector2(440f, 552f), new Color(0f, 0f, 0f, 0.25f));
        CatchScreen.Text(canvas, "ScoreCaption", "今回のスコア  This game", 22f, CatchScreen.Centre, s_side + new Vector2(0f, 196f), new Vector2(420f, 32f), color: AccountScreen.QuietInk);
        view.scoreText = CatchScreen.Text(canvas, "Score", "", 54f, CatchScreen.Centre, s_side + new Vector2(0f, 146f), new Vector2(420f, 64f), color: Palette.Gold);
        CatchScreen.Text(canvas, "BestCaption", "登録済みのスコア  Your best", 22f, CatchScreen.Centre, s_side + new Vector2(0f, 80f), new Vector2(420f, 32f), color: AccountScreen.QuietInk);
        view.bestScoreText = CatchScreen.Text(canvas, "BestScore", "", 38f, CatchScreen.Centre, s_side + new Vector2(0f, 36f), new Vector2(420f, 50f));
        view.nameField = AccountScreen.Field(canvas, "NameField", "名前を入力  Your name", s_side + new Vector2(0f, -40f), new Vector2(400f, 56f), limit: 16);
        view.sendButton = CatchScreen.Button(canvas, "SendButton", "送信  Send", CatchScreen.Centre, s_side + new Vector2(-102f, -128f), new Vector2(196f, 66f));
        view.closeButton = CatchScreen.Button(canvas, "CloseButton", "閉じる  Close", CatchScreen.Centre, s_side + new Vector2(102f, -128f), new Vector2(196f, 66f), CatchScreen.QuietButtonColor);
        view.statusText = CatchScreen.Text(canvas, "Status", "", 20f, CatchScreen.Centre, s_side + new Vector2(0f, -230f), new Vector2(410f, 100f), color: Palette.Yellow);

        CatchScreen.Panel(canvas, "ListPanel", CatchScreen.Centre, s_listCentre + new Vector2(0f, 24f), s_listSize + new Vector2(24f, 72f), AccountScreen.PanelColor);
        for (var column = 0; column < 2; column++) Headings(canvas, s_listCentre + new Vector2((column - 0.5f) * (s_listSize.X + 20f) / 2f, s_listSize.Y / 2f + 24f));
        var list = CatchScreen.Place(canvas, "List", CatchScreen.Centre, s_listCentre, s_listSize);
        list.SceneObject.Add<RankingListLayout>();
        view.listContent = list.Transform;
        view.rowTemplate = RowTemplate(scene.World);

        AccountScreen.BackToTitle(canvas);
        CatchScreen.SelectFirst(view.closeButton);
    }

    /// <summary>The column headings over one column of rows, centred on <paramref name="centre"/>.</summary>
    private static void Headings(UiRoot canvas, Vector2 centre)
    {
        var width = (s_listSize.X - 20f) / 2f;
        var strip = CatchScreen.Place(canvas, "Headings", CatchScreen.Centre, centre, new Vector2(width, 30f));
        Cell(strip, "Rank", 0f, 0.14f, UiAlign.Right, 17f, AccountScreen.QuietInk).Text = "順位";
        Cell(strip, "Name", 0.19f, 0.7f, UiAlign.Left, 17f, AccountScreen.QuietInk).Text = "名前  Name";
        Cell(strip, "Score", 0.6f, 0.97f, UiAlign.Right, 17f, AccountScreen.QuietInk).Text = "スコア  Score";
    }

    private static SceneObject RowTemplate(World world)
    {
        var template = world.CreateTemplate("RankingRow");
        var rect = template.Add<UiRect>();
        rect.SizeDelta = new Vector2(360f, 32f);
        var row = template.Add<RankingRow>();
        var back = world.CreateObject("Background", rect.Transform).Add<UiRect>();
        back.Stretch(0f, 2f, 0f, 2f);
        row.background = back.SceneObject.Add<UiImage>();
        row.background.RaycastTarget = false;
        row.rankText = Cell(rect, "Rank", 0f, 0.14f, UiAlign.Right, RowFont, Palette.Gold);
        row.nameText = Cell(rect, "Name", 0.19f, 0.72f, UiAlign.Left, RowFont, CatchScreen.Ink);
        row.scoreText = Cell(rect, "Score", 0.72f, 0.97f, UiAlign.Right, RowFont, CatchScreen.Ink);
        row.messageText = Message(rect, "Message", 0.5f, 1f, UiAlign.Bottom, 30f, CatchScreen.Ink);
        row.messageSubText = Message(rect, "MessageEnglish", 0f, 0.5f, UiAlign.Top, 22f, AccountScreen.QuietInk);
        return template;
    }

    private static UiLabel Message(UiRect row, string name, float from, float to, UiAlign alignment, float fontSize, Color color)
    {
        var label = Cell(row, name, 0f, 1f, alignment, fontSize, color);
        label.Rect.SetAnchors(new Vector2(0.05f, from), new Vector2(0.95f, to));
        label.Rect.SizeDelta = new Vector2(0f, -12f);
        label.Wrap = true;
        return label;
    }

    private static UiLabel Cell(UiRect row, string name, float from, float to, UiAlign alignment, float fontSize, Color color)
    {
        var rect = row.World.CreateObject(name, row.Transform).Add<UiRect>();
        rect.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        rect.SizeDelta = Vector2.Zero;
        var label = rect.SceneObject.Add<UiLabel>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Wrap = false;
        label.RichText = false;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
