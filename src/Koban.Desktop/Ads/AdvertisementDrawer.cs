/*
 * Paints a full-window page each frame while the advertising client has something showing, and
 * otherwise leaves the screen alone. Later calls cover earlier ones, so the order is background,
 * border, texts and finally the close button. Positions are worked out afresh from the window
 * size, while font sizes stay fixed. Only the text measure is kept between frames.
 */
using System.Numerics;
using Koban.Contracts;
using Koban.Desktop.Ui;
using Koban.Engine.UI;
using Koban.Online.Ads;
using Raylib_cs;
using EngineColor = Koban.Engine.Color;

namespace Koban.Desktop.Ads;

/// <summary>
/// Draws the advertisement on the screen over everything else: its colours filling the window, the title and the
/// text in the middle, the address at the foot, and the close button where the advertisement screen takes the click.
/// </summary>
public sealed class AdvertisementDrawer : IOverlayDrawer
{
    private const float TitleSize = 64f;
    private const float BodySize = 30f;
    private const float SmallSize = 20f;

    private FontTextMeasure? _measure;

    /// <summary>Above the UI (100) and the immediate-mode GUI (200).</summary>
    public int Order => 1000;

    public void Draw(OverlayContext context)
    {
        if (context.World.Services.Find<AdvertisingClient>() is not { Showing: { } ad } client) return;
        // The measure is bound to one text renderer, so it is rebuilt only when the context brings
        // a different one.
        if (_measure?.Text != context.Text) _measure = new FontTextMeasure(context.Text);
        var look = AdvertisementLook.Of(ad);
        float w = context.Width, h = context.Height;
        Raylib.DrawRectangle(0, 0, context.Width, context.Height, RaylibColor(look.Background));
        // Margins are 4% of the width and 6% of the height on each side: 1280 x 720 gives a frame
        // at (51.2, 43.2) sized 1177.6 x 633.6.
        var frame = new Rectangle(w * 0.04f, h * 0.06f, w * 0.92f, h * 0.88f);
        Raylib.DrawRectangleLinesEx(frame, 3f, RaylibColor(look.Text with { A = 0.35f }));

        var tag = client.TestMode ? "広告（テスト）" : "広告";
        context.Text.Draw(tag, new Vector2(frame.X + 18f, frame.Y + 14f), SmallSize, look.Text with { A = 0.8f });
        Centred(context, ad.Title, h * 0.30f, TitleSize, look.Text);
        var bodyBox = new Vector2(w * 0.7f, h * 0.25f);
        var lines = UiTextLayout.Lay(ad.Body, BodySize, bodyBox, UiAlign.Top, wrap: true, _measure);
        // The body starts 30 pixels below the title's size: at height 720 that is 216 + 64 + 30 =
        // 310.
        UiPainter.Lines(_measure, lines, new Vector2((w - bodyBox.X) / 2f, h * 0.30f + TitleSize + 30f), BodySize, 1f, look.Text);
        Centred(context, ad.ClickUrl, frame.Y + frame.Height - SmallSize - 20f, SmallSize, look.Text with { A = 0.7f });
        CloseButton(client.CloseButtonRect, look);
    }

    private static void Centred(OverlayContext context, string text, float top, float size, EngineColor color)
    {
        var box = context.Text.Measure(text, size);
        context.Text.Draw(text, new Vector2((context.Width - box.X) / 2f, top), size, color);
    }

    private static void CloseButton(RectF rect, AdvertisementLook look)
    {
        // A rectangle without width gives no button to draw.
        if (rect.Width <= 0f) return;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        Raylib.DrawCircleV(centre, radius, RaylibColor(look.Text with { A = 0.9f }));
        // The cross runs diagonally, so its ends lie 0.45 x 1.41, about 0.64 of the radius, from
        // the centre and stay inside the disc: radius 20 gives arm 9 and reach 12.7.
        var arm = radius * 0.45f;
        var ink = RaylibColor(look.Background);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), 4f, ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 4f, ink);
    }

    private static Color RaylibColor(EngineColor c) => Rendering.RaylibConvert.ToRaylib(c);
}
