using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game.Tests.Catch;

/// <summary>The "Description" screen's layout as a player sees it, at the window sizes players use.</summary>
[Collection(CatchCollection.Name)]
public class DescriptionLayoutTests
{
    private const float k_MinContrast = 4.5f;

    private static readonly Color s_backdrop = Color.FromHex("#1B2236");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1600, 1200)]
    public void Every_card_stands_clear_of_its_model_inside_a_screen_it_fills(int width, int height)
    {
        using var game = new CatchGame(width: width, height: height);
        game.Open("Description");
        game.World.Ui.UpdateAllLayouts();
        game.Host.Step();

        // Layout units to pixels: the whole layout fits the window.
        var unit = Math.Min(width / 1280f, height / 720f);
        var content = new List<RectF>();
        foreach (var kind in Enum.GetValues<ItemKind>())
        {
            var slot = Rect(game, kind + " Slot");
            var card = Rect(game, kind + " Card");
            content.Add(slot);
            content.Add(card);
            // The model sits in its slot, left of its card, with a clear gap.
            Assert.True(card.XMin - slot.XMax >= 8f * unit, $"{kind}: the model's slot touches its card");
            var model = game.Find(kind + " Model");
            var at = game.Camera.WorldToScreenPoint(model.Transform.Position);
            Assert.InRange(at.X, slot.XMin, slot.XMax);
            Assert.InRange(height - at.Y, slot.YMin, slot.YMax);

            // The texts stay on their card and clear of one another.
            var texts = game.Find(kind + " Card").Transform.Children.Select(c => c.SceneObject.Get<UiRect>()!.ScreenRect).ToList();
            Assert.Equal(5, texts.Count);
            foreach (var t in texts) Assert.True(Inside(t, card), $"{kind}: a text leaves its card");
            for (var i = 0; i < texts.Count; i++)
                for (var j = i + 1; j < texts.Count; j++)
                    Assert.False(Overlap(texts[i], texts[j]), $"{kind}: two texts overlap");
        }

        // The cards reach across the screen, inside it.
        Assert.InRange(content.Min(r => r.XMin), 0f, width * 0.06f);
        Assert.InRange(content.Max(r => r.XMax), width * 0.94f, width);
        // The buttons keep their distance from the last card and stay on the screen.
        var buttons = new[] { Rect(game, "Start Button"), Rect(game, "Back Button") };
        Assert.True(buttons.Min(b => b.YMin) - content.Max(r => r.YMax) >= 40f * unit, "the buttons crowd the cards");
        Assert.All(buttons, b => Assert.True(b.YMax <= height && b.XMin >= 0 && b.XMax <= width, "a button leaves the screen"));
    }

    [Fact]
    public void Every_text_reads_clearly_on_what_it_stands_on()
    {
        using var game = new CatchGame();
        game.Open("Description");

        var labels = game.World.FindAll<UiLabel>().Where(l => l.Text.Length > 0 && l.Transform.Parent?.SceneObject.Get<UiButton>() is null).ToList();
        Assert.True(labels.Count > 40, $"only {labels.Count} texts");
        foreach (var label in labels)
        {
            var under = label.Transform.Parent?.SceneObject.Get<UiImage>()?.Color ?? s_backdrop;
            var contrast = Contrast(label.Color, under);
            Assert.True(contrast >= k_MinContrast, $"'{label.Text}' has a contrast of {contrast:0.0} : 1 on its background");
        }
        // Every kind's name has a colour of its own.
        var names = Enum.GetValues<ItemKind>().Select(k => game.Find(k + " Name").Get<UiLabel>()!.Color).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    private static RectF Rect(CatchGame game, string name) => game.Find(name).Get<UiRect>()!.ScreenRect;

    private static bool Inside(RectF inner, RectF outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static bool Overlap(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The contrast ratio of two colours, as the accessibility guidelines define it (1 … 21).</summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return Vector3.Dot(new Vector3(0.2126f, 0.7152f, 0.0722f), new Vector3(Linear(c.R), Linear(c.G), Linear(c.B)));
    }
}
