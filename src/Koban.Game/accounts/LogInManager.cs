using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// The immediate-mode log-in and sign-up screen: draws its fields and buttons in every GUI pass, hands the entries
/// to the session service and opens "Stage" as soon as the service knows a player name. Two title objects,
/// "GUITextLogIn" and "GUITextSignUp", show which mode is on.
/// </summary>
public sealed class LogInManager : Component
{
    internal const string StageScene = "Stage";
    internal const string LogInTitleName = "GUITextLogIn";
    internal const string SignUpTitleName = "GUITextSignUp";
    private const int k_FontSize = 20;
    private const char k_PasswordMask = '*';
    private const int k_CaptionWidth = 260;
    private const int k_CaptionGap = 12;
    public const string NameCaption = "ユーザー名  User name";
    public const string PasswordCaption = "パスワード  Password";
    public const string MailCaption = "メール  Mail";

    private SceneObject? guiTextLogIn;
    private SceneObject? guiTextSignUp;
    private bool isLogIn;
    private bool logInButton;
    private bool signUpMenuButton;
    private bool signUpButton;
    private bool backButton;

    public string id = "";
    public string pw = "";
    public string mail = "";

    /// <summary>True while the log-in mode is drawn (false: sign-up mode).</summary>
    public bool IsLogInMode => isLogIn;

    private UserAuth? Auth => World.FindFirst<UserAuth>();

    protected override void OnStarted()
    {
        Auth?.logOut();
        guiTextLogIn = World.FindObjectNamed(LogInTitleName);
        guiTextSignUp = World.FindObjectNamed(SignUpTitleName);
        isLogIn = true;
        ShowTitles(logIn: true);
    }

    protected override void OnGui()
    {
        if (isLogIn)
        {
            DrawLogIn();
            if (logInButton) Auth?.logIn(id, pw);
            if (signUpMenuButton) isLogIn = false;
        }
        else
        {
            DrawSignUp();
            if (signUpButton) Auth?.signUp(id, mail, pw);
            if (backButton) isLogIn = true;
        }
        if (Auth?.currentPlayer() is not null) World.Scenes.Load(StageScene, SceneLoadMode.Replace);
    }

    private void DrawLogIn()
    {
        ShowTitles(logIn: true);
        var gui = World.Gui;
        gui.Theme.TextField.FontSize = k_FontSize;
        id = gui.TextField(Rect(W / 2, H / 3 - 20, 150, 40), id);
        pw = gui.PasswordField(Rect(W / 2, H / 2 - 20, 150, 40), pw, k_PasswordMask);
        gui.Theme.Button.FontSize = k_FontSize;
        logInButton = gui.Button(Rect(W / 4 - 90, 3 * H / 4 - 25, 180, 50), "Log In");
        signUpMenuButton = gui.Button(Rect(3 * W / 4 - 90, 3 * H / 4 - 25, 180, 50), "Sign Up");
        Captions(Rect(W / 2, H / 3 - 20, 150, 40), Rect(W / 2, H / 2 - 20, 150, 40), null);
    }

    private void DrawSignUp()
    {
        ShowTitles(logIn: false);
        var gui = World.Gui;
        gui.Theme.TextField.FontSize = k_FontSize;
        id = gui.TextField(Rect(W / 2, H / 4 - 17, 150, 35), id);
        pw = gui.PasswordField(Rect(W / 2, 2 * H / 5 - 17, 150, 35), pw, k_PasswordMask);
        mail = gui.TextField(Rect(W / 2, 11 * H / 20 - 17, 150, 35), mail);
        gui.Theme.Button.FontSize = k_FontSize;
        signUpButton = gui.Button(Rect(W / 4 - 90, 3 * H / 4 - 25, 180, 50), "Sign Up");
        backButton = gui.Button(Rect(3 * W / 4 - 90, 3 * H / 4 - 25, 180, 50), "Back");
        Captions(Rect(W / 2, H / 4 - 17, 150, 35), Rect(W / 2, 2 * H / 5 - 17, 150, 35), Rect(W / 2, 11 * H / 20 - 17, 150, 35));
    }

    /// <summary>
    /// What each field is for, right-aligned to its left. Drawn after the controls, so the fields and buttons keep
    /// their places in the keyboard focus order.
    /// </summary>
    private void Captions(RectF name, RectF password, RectF? mail)
    {
        var style = World.Gui.Theme.Label;
        var (alignment, fontSize) = (style.Alignment, style.FontSize);
        style.Alignment = UiAlign.Right;
        style.FontSize = k_FontSize;
        Caption(name, NameCaption);
        Caption(password, PasswordCaption);
        if (mail is { } m) Caption(m, MailCaption);
        (style.Alignment, style.FontSize) = (alignment, fontSize);
    }

    private void Caption(RectF field, string text) =>
        World.Gui.Label(new RectF(field.X - k_CaptionGap - k_CaptionWidth, field.Y, k_CaptionWidth, field.Height), text);

    // Read anew for each control, as integers, so the divisions truncate.
    private int W => World.Gui.ScreenWidth;

    private int H => World.Gui.ScreenHeight;

    private static RectF Rect(int left, int top, int width, int height) => new(left, top, width, height);

    private void ShowTitles(bool logIn)
    {
        if (guiTextSignUp.Alive() is { } signUp) signUp.SetActive(!logIn);
        if (guiTextLogIn.Alive() is { } login) login.SetActive(logIn);
    }
}
