/*
 * Fills the left column of the demo and connects its controls to the sound, the status line and
 * the fill images. The controls are first created and given starting values without notification,
 * then the listeners are attached, and the fills are matched to the slider last. The listeners
 * capture the local controls and read their state when an event arrives.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.UI;

namespace Koban.Game.Scenes;

public sealed partial class UiDemoScene
{
    /// <summary>
    /// The left column: titles, button, toggle, slider, fields and a status line, stacked by a column layout.
    /// The slider sets the volume and the fill amount of every image of <paramref name="volumeFills"/>.
    /// </summary>
    private static void BuildControlPanel(UiRoot root, AudioSource sound, UiImage[] volumeFills)
    {
        var top = new Vector2(0, 1);
        // Reaches from 20 to 700 units down, leaving 20 free at the bottom of a 720-unit canvas.
        var panel = Place(root, "Panel", top, top, new Vector2(20, -20), new Vector2(430, 680), pivot: top);
        Fill(panel).Color = new Color(0.05f, 0.06f, 0.1f, 0.8f);
        var column = panel.SceneObject.Add<UiColumnLayout>();
        column.Padding = new UiPadding(left: 24, right: 20, top: 18, bottom: 18);
        column.Spacing = 12;
        column.ControlChildWidth = true;
        // The nine items with spacing and padding need 474 of the 680 units; the rest stays empty
        // instead of stretching the rows.
        column.ForceExpandHeight = false;

        Label(Item(panel, "Title", 44), "UI デモ　ようこそ！", 32, Color.White);
        Label(Item(panel, "Subtitle", 28), "日本語テキスト・ボタン・入力欄", 18, new Color(0.75f, 0.8f, 0.95f));

        // Captured by the click listener, so the count lasts as long as that listener does.
        var clicks = 0;
        var button = MakeButton(Item(panel, "Button", 48), "クリックで音を鳴らす", new Color(0.2f, 0.4f, 0.85f));
        var buttonLabel = button.SceneObject.FindInChildren<UiLabel>()!;

        var toggle = MakeToggle(Item(panel, "Toggle", 34), "効果音を鳴らす");
        toggle.SetIsOnWithoutNotify(true);

        var volumeLabel = Label(Item(panel, "Volume Label", 26), "", 18, Color.White);
        var slider = MakeSlider(Item(panel, "Volume", 26));
        slider.SetValueWithoutNotify(0.65f);
        // The silent set above runs no listener, so the first text, 65%, is written by hand.
        volumeLabel.Text = $"音量 {slider.Value * 100:0}%";

        var name = MakeField(Item(panel, "Name", 40), "名前を入力…", password: false);
        name.SetTextWithoutNotify("コバン");
        var password = MakeField(Item(panel, "Password", 40), "パスワード", password: true);
        password.SetTextWithoutNotify("himitsu");
        var status = Label(Item(panel, "Status", 56), "ようこそ、コバン さん", 18, new Color(0.6f, 0.95f, 0.6f));

        button.Clicked.Add(() =>
        {
            clicks++;
            buttonLabel.Text = $"クリック {clicks} 回";
            // Clicks are counted even with the toggle off; only the sound depends on it.
            if (toggle.IsOn) sound.PlayOneShot(sound.Clip, slider.Value);
        });
        toggle.ValueChanged.Add(on => status.Text = on ? "効果音：オン" : "効果音：オフ");
        slider.ValueChanged.Add(v =>
        {
            volumeLabel.Text = $"音量 {v * 100:0}%";
            foreach (var fill in volumeFills) fill.FillAmount = v;
            sound.Volume = v;
        });
        name.EditEnded.Add(n => status.Text = n.Length > 0 ? $"ようこそ、{n} さん" : "名前が空です");
        // Reports just the length, so the entered password is not displayed.
        password.EditEnded.Add(p => status.Text = $"パスワード {p.Length} 文字");
        foreach (var fill in volumeFills) fill.FillAmount = slider.Value;
    }
}
