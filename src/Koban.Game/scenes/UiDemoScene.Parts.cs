using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game.Scenes;

public sealed partial class UiDemoScene
{
    /// <summary>Swings the world-space bar's fill so the bar visibly follows its amount.</summary>
    private sealed class BarPulse : Component
    {
        public UiImage? bar;

        protected override void OnFrame()
        {
            if (bar.Alive() is { } b) b.FillAmount = 0.55f + 0.35f * MathF.Sin(Time.Time * 1.5f);
        }
    }

    /// <summary>
    /// An immediate-mode log-in panel: two fields, a button and a laid-out button, declared in every GUI pass.
    /// GUI rectangles are pixels, so the panel scales itself with the screen height as the canvas does.
    /// </summary>
    private sealed class DemoGuiPanel : Component
    {
        public string user = "player";
        public string pass = "";
        public string message = "IMGUI：Tab で欄を移動";

        private float m_Scale = 1f;

        protected override void OnGui()
        {
            var gui = World.Gui;
            m_Scale = gui.ScreenHeight / 720f;
            var font = (int)MathF.Round(20 * m_Scale);
            gui.Theme.TextField.FontSize = font;
            gui.Theme.Button.FontSize = font;
            gui.Theme.Label.FontSize = gui.Theme.Box.FontSize = (int)MathF.Round(16 * m_Scale);
            gui.Box(R(900, 250, 340, 250), "IMGUI パネル");
            gui.Label(R(915, 290, 100, 30), "ユーザー");
            user = gui.TextField(R(1010, 282, 215, 34), user);
            gui.Label(R(915, 332, 100, 30), "パスワード");
            pass = gui.PasswordField(R(1010, 324, 215, 34), pass, '*');
            if (gui.Button(R(915, 368, 310, 44), "ログイン")) message = $"{user} でログイン（{pass.Length} 文字）";
            gui.BeginLayoutArea(R(915, 420, 310, 80));
            if (gui.LayoutButton("レイアウトボタン", GuiLayoutOption.ExpandWidth(true))) message = "レイアウトボタンが押されました";
            gui.LayoutLabel(message);
            gui.EndLayoutArea();
        }

        /// <summary>A rectangle given for a 1280 x 720 screen, kept at the screen's right edge.</summary>
        private RectF R(float left, float top, float width, float height)
        {
            var right = World.Gui.ScreenWidth - (1280 - left) * m_Scale;
            return new RectF(right, top * m_Scale, width * m_Scale, height * m_Scale);
        }
    }

    /// <summary>Pictures made in code for the demo.</summary>
    private static class DemoArt
    {
        /// <summary>A colour-gradient checkerboard.</summary>
        public static Texture2D Checker(int width, int height)
        {
            var t = new Texture2D(width, height, "Checker") { Filter = TextureFilter.Point };
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var dark = ((x / 8) + (y / 8)) % 2 == 0;
                    var c = new Color(x / (float)width, y / (float)height, 1f - x / (float)width);
                    t.SetPixel(x, y, dark ? (c * 0.55f) with { A = 1f } : c);
                }
            }
            t.Apply();
            return t;
        }
    }
}
