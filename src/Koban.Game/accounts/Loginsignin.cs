using Koban.Contracts;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Online;

namespace Koban.Game;

/// <summary>
/// The log-in and sign-up form: scene content binds <see cref="Login"/> and <see cref="Signin"/> to its buttons.
/// Outcomes go to the debug log (with the service's message) and to the status text (a short Japanese text with the
/// error code); a log-in opens "LogOut".
/// </summary>
public sealed class Loginsignin : Component
{
    internal const string LogOutScene = "LogOut";

    public UiTextInput? UserName;
    public UiTextInput? PassWord;

    /// <summary>Object whose text shows the status message.</summary>
    public SceneObject? Debug_Text;

    private BackendClient Backend => World.Services.Get<BackendClient>();

    public void Login()
    {
        var name = UserName?.Text ?? "";
        Log.Info(name);
        var status = StatusText();
        Backend.LogIn(name, PassWord?.Text ?? "", error =>
        {
            if (error is not null)
            {
                Report(status, "ログインに失敗: ", error);
                return;
            }
            Log.Info("ログインに成功！");
            Show(status, "ログインに成功");
            // A second answer arriving after the first one left the form opens nothing more.
            if (this.IsAlive()) World.Scenes.Load(LogOutScene, SceneLoadMode.Replace);
        });
    }

    public void Signin()
    {
        var name = UserName?.Text ?? "";
        Log.Info(name);
        var user = new BackendUser { UserName = name, Password = PassWord?.Text ?? "" };
        var status = StatusText();
        Backend.SignUp(user, error =>
        {
            if (error is not null)
            {
                Report(status, "新規登録に失敗: ", error);
                return;
            }
            Log.Info("新規登録に成功");
            Show(status, "新規登録に成功");
        });
    }

    private UiLabel? StatusText() => Debug_Text.Alive()?.Get<UiLabel>();

    private void Report(UiLabel? status, string prefix, ErrorBody error)
    {
        Log.Info(prefix + error.Message);
        Show(status, prefix + ErrorTexts.ForPlayer(error));
    }

    private static void Show(UiLabel? status, string message)
    {
        if (status.Alive() is { } s) s.Text = message;
    }
}
