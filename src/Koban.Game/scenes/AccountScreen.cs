using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game.Scenes;

/// <summary>What the account and ranking screens share beyond the catch screens' blocks: a plain backdrop, entry fields and a way back to the title.</summary>
internal static class AccountScreen
{
    public static readonly Color FieldColor = Color.FromHex("#F7F3E8");
    public static readonly Color FieldInk = Color.FromHex("#1B2236");
    public static readonly Color HintInk = Color.FromHex("#8A8FA0");
    public static readonly Color PanelColor = Color.FromHex("#26304A");

    /// <summary>Captions and English subtitles beside the main texts.</summary>
    public static readonly Color QuietInk = Color.FromHex("#B8BCCB");

    /// <summary>A camera that only clears to the backdrop colour, and the scene's canvas.</summary>
    public static UiRoot Backdrop(Scene scene)
    {
        CatchScreen.AddCamera(scene, Vector3.Zero, Vector3.Zero, 60f, CatchScreen.Backdrop);
        return CatchScreen.AddCanvas(scene);
    }

    /// <summary>The backdrop, the canvas and a title across the top with its English under it, as on the title screen.</summary>
    public static UiRoot Titled(Scene scene, string title, string english)
    {
        var canvas = Backdrop(scene);
        CatchScreen.Text(canvas, "Title", title, 44f, CatchScreen.Top, new Vector2(0f, -62f), new Vector2(900f, 64f));
        CatchScreen.Text(canvas, "Subtitle", english, 22f, CatchScreen.Top, new Vector2(0f, -106f), new Vector2(600f, 30f), color: QuietInk);
        return canvas;
    }

    /// <summary>The text "CurrentUser_Text" kept up to date with the backend's current user.</summary>
    public static void CurrentUser(Scene scene, UiRoot canvas, Vector2 anchor, Vector2 position, float fontSize)
    {
        var text = CatchScreen.Text(canvas, "CurrentUser_Text", "", fontSize, anchor, position, new Vector2(1000f, fontSize * 2f));
        // A user name is text from the service, never markup.
        text.RichText = false;
        scene.CreateObject("CurrentUser").Add<getCurrentUser>().CurrentUser_Text = text.SceneObject;
    }

    /// <summary>A one-line entry field with a grey hint, centred on <paramref name="position"/> from the screen centre.</summary>
    public static UiTextInput Field(UiRoot canvas, string name, string hint, Vector2 position, Vector2 size, bool password = false, int limit = 32)
    {
        var rect = CatchScreen.Place(canvas, name, CatchScreen.Centre, position, size);
        rect.SceneObject.Add<UiImage>().Color = FieldColor;
        var input = rect.SceneObject.Add<UiTextInput>();
        input.TextLabel = Inset(rect, "Text", "", FieldInk);
        input.Placeholder = Inset(rect, "Placeholder", hint, HintInk);
        input.IsPassword = password;
        input.CharacterLimit = limit;
        CatchScreen.AddSelectionFrame(input);
        return input;
    }

    /// <summary>A small button in the top-left corner that returns to "StartScene".</summary>
    public static UiButton BackToTitle(UiRoot canvas)
    {
        var button = CatchScreen.Button(canvas, "ToTitle", "タイトルへ  Title", CatchScreen.TopLeft, new Vector2(140f, -45f), new Vector2(240f, 56f), CatchScreen.QuietButtonColor);
        var load = button.SceneObject.Add<LoadSceneButton>();
        load.sceneName = SceneNames.StartScene;
        button.Clicked.Add(load.LoadTargetScene);
        return button;
    }

    private static UiLabel Inset(UiRect field, string name, string text, Color color)
    {
        var rect = field.World.CreateObject(name, field.Transform).Add<UiRect>();
        rect.Stretch(12f, 4f, 12f, 4f);
        var label = rect.SceneObject.Add<UiLabel>();
        label.Text = text;
        label.FontSize = 24f;
        label.Alignment = UiAlign.Left;
        label.Wrap = false;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
