using System.Globalization;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// How to play, in Japanese and English: the controls on a band under the title, then every kind of item on a card
/// of its own, turning beside its name, its worth and what to do with it: the kinds to catch on the left, those to
/// dodge, the worthless pot and a tip on the right; the start and back buttons below.
/// </summary>
public sealed class Description : IGameScene
{
    private const float k_CardWidth = 580f;
    private const float k_CardHeight = 62f;
    private const float k_CardGap = 8f;
    private const float k_HeadingHeight = 34f;
    private const float k_ColumnTop = -262f;
    private const float k_ColumnX = 305f;
    private const float k_SlotWidth = 76f;
    private const float k_ModelDepth = 30f;
    private const float k_SlotGap = 10f;

    private static readonly Color s_card = Color.FromHex("#232C47");
    private static readonly Color s_band = Color.FromHex("#121829");
    private static readonly Color s_quietInk = Color.FromHex("#C9CCD8");
    private static readonly Color s_dodge = Color.FromHex("#FF7D73");

    private static readonly Kind s_ball = new(ItemKind.Ball, "ボール", "Ball", ItemPoints.Ball, "落とすと終わり", "Miss it: game over");
    private static readonly Kind s_koban = new(ItemKind.Koban, "小判", "Gold coin", ItemPoints.Koban, "落とすと終わり", "Miss it: game over");
    private static readonly Kind s_neko = new(ItemKind.Neko, "猫", "Cat", ItemPoints.Neko, "大当たり", "Big bonus");
    private static readonly Kind s_oiran = new(ItemKind.Oiran, "花魁", "Oiran", ItemPoints.Oiran, "最高点・とても速い", "Top bonus, very fast");
    private static readonly Kind s_kisi = new(ItemKind.Kisi, "騎士", "Knight", ItemPoints.Kisi, "取ると減点", "Costs points");
    private static readonly Kind s_ryu = new(ItemKind.Ryu, "竜", "Dragon", ItemPoints.Ryu, "大きく減点", "Costs a lot");
    private static readonly Kind s_zunabe = new(ItemKind.Zunabe, "鍋", "Pot", null, "0 点・落としても平気", "Worth nothing, may pass");

    public string Name => SceneNames.Description;

    public void Build(Scene scene)
    {
        // A narrow view from afar, so the models at the screen's sides are not stretched by the perspective.
        CatchScreen.AddCamera(scene, new Vector3(0f, 0f, -k_ModelDepth), Vector3.Zero, 20f, CatchScreen.Backdrop);
        var canvas = CatchScreen.AddCanvas(scene);
        // The cards use the whole width of the layout, which must not be cut off on a narrower window.
        canvas.SceneObject.Add<FitCanvasToScreen>();
        CatchScreen.Text(canvas, "Title", "遊び方", 60f, CatchScreen.Top, new Vector2(0f, -52f), new Vector2(900f, 76f), color: Palette.Gold);
        CatchScreen.Text(canvas, "Subtitle", "HOW TO PLAY", 24f, CatchScreen.Top, new Vector2(0f, -104f), new Vector2(600f, 32f));

        var band = CatchScreen.Panel(canvas, "Controls Band", CatchScreen.Top, new Vector2(0f, -184f), new Vector2(1180f, 104f), s_band);
        CatchScreen.Text(band, "Controls",
            "画面を押さえたまま左右に動かすと、お盆がついてきます。← → / A D キーやスティックでも動かせます。\n" +
            "小判とボールは必ず受け止めること。ひとつでも落とすとゲームオーバーです。\n" +
            "Hold the mouse button (or a finger) and slide: the tray follows. Arrow keys, A / D or the stick move it too.\n" +
            "Catch every gold coin and every ball: miss one and the game is over. The others may pass.",
            18f, CatchScreen.Centre, Vector2.Zero, new Vector2(1140f, 96f));

        var models = new ItemModels(scene.World);
        var left = new Column(scene, canvas, models, -k_ColumnX);
        left.Heading("Catch Heading", "取ろう  Catch these", Palette.Gold);
        foreach (var kind in new[] { s_ball, s_koban, s_neko, s_oiran }) left.Card(kind);
        var right = new Column(scene, canvas, models, k_ColumnX);
        right.Heading("Dodge Heading", "よけよう  Dodge these", s_dodge);
        foreach (var kind in new[] { s_kisi, s_ryu }) right.Card(kind);
        right.Heading("Either Heading", "どちらでも  Either way", s_quietInk);
        right.Card(s_zunabe);
        right.Note("Tip", "遠くの品は自分の色に光ります。\nFar down the lane, each item glows in its own colour.");

        var start = CatchScreen.Button(canvas, "Start Button", "スタート  Start", CatchScreen.Bottom, new Vector2(-170f, 62f), new Vector2(300f, 64f));
        start.SceneObject.Add<startButton>();
        var back = CatchScreen.Button(canvas, "Back Button", "戻る  Back", CatchScreen.Bottom, new Vector2(170f, 62f), new Vector2(300f, 64f), CatchScreen.QuietButtonColor);
        back.Clicked.Add(back.SceneObject.Add<ToStart>().ButtonClicked);
        CatchScreen.SelectFirst(back);
        scene.CreateObject("Orientation").Add<orientation>();
    }

    private static string PointsText(int? points) => points switch
    {
        null => "0",
        > 0 => "+" + points.Value.ToString(CultureInfo.InvariantCulture),
        _ => points.Value.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>A kind's names, worth and advice, in both languages.</summary>
    private sealed record Kind(ItemKind Item, string Japanese, string English, int? Points, string NoteJapanese, string NoteEnglish);

    /// <summary>One column of headings and cards, filled from the top down.</summary>
    private sealed class Column(Scene scene, UiRoot canvas, ItemModels models, float x)
    {
        private float m_Top = k_ColumnTop;

        public void Heading(string name, string text, Color color)
        {
            CatchScreen.Text(canvas, name, text, 22f, CatchScreen.Top, new Vector2(x, m_Top - k_HeadingHeight / 2f), new Vector2(k_CardWidth, k_HeadingHeight),
                UiAlign.Left, color);
            m_Top -= k_HeadingHeight;
        }

        /// <summary>A quiet line of text across the column.</summary>
        public void Note(string name, string text)
        {
            const float height = 48f;
            CatchScreen.Text(canvas, name, text, 16f, CatchScreen.Top, new Vector2(x, m_Top - height / 2f), new Vector2(k_CardWidth, height), UiAlign.Left, s_quietInk);
            m_Top -= height;
        }

        /// <summary>The turning model on the left, then a card with the names, the worth and the advice.</summary>
        public void Card(Kind kind)
        {
            var y = m_Top - k_CardHeight / 2f;
            m_Top -= k_CardHeight + k_CardGap;
            // The model stands beside its card: the screen's panels are drawn over the 3D picture.
            var slot = CatchScreen.Place(canvas, kind.Item + " Slot", CatchScreen.Top, new Vector2(x - k_CardWidth / 2f + k_SlotWidth / 2f, y),
                new Vector2(k_SlotWidth, k_CardHeight));
            var model = CatchScreen.ShowItem(scene, models, kind.Item, Vector3.Zero, 1f).Add<ModelOnUi>();
            model.slot = slot;
            model.depth = k_ModelDepth;
            var size = models.SizeOf(kind.Item);
            model.modelSize = new Vector2(MathF.Max(size.X, size.Z), size.Y);

            const float width = k_CardWidth - k_SlotWidth - k_SlotGap;
            var card = CatchScreen.Panel(canvas, kind.Item + " Card", CatchScreen.Top, new Vector2(x + k_CardWidth / 2f - width / 2f, y),
                new Vector2(width, k_CardHeight), s_card);
            var left = new Vector2(0f, 0.5f);
            var color = ItemColors.Of(kind.Item);
            CatchScreen.Text(card, kind.Item + " Name", kind.Japanese, 22f, left, new Vector2(88f, 11f), new Vector2(152f, 26f), UiAlign.Left, color);
            CatchScreen.Text(card, kind.Item + " English", kind.English, 16f, left, new Vector2(88f, -14f), new Vector2(152f, 22f), UiAlign.Left, color);
            CatchScreen.Text(card, kind.Item + " Points", PointsText(kind.Points), 26f, left, new Vector2(226f, 0f), new Vector2(110f, 36f), UiAlign.Right,
                kind.Points is < 0 ? s_dodge : Palette.Gold);
            CatchScreen.Text(card, kind.Item + " Note", kind.NoteJapanese, 17f, left, new Vector2(392f, 11f), new Vector2(196f, 26f), UiAlign.Left);
            CatchScreen.Text(card, kind.Item + " Note English", kind.NoteEnglish, 15f, left, new Vector2(392f, -13f), new Vector2(196f, 22f), UiAlign.Left, s_quietInk);
        }
    }
}
