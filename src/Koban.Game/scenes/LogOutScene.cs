using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>The screen after a log-in: the current user and a log-out button.</summary>
public sealed class LogOutScene : IGameScene
{
    public string Name => "LogOut";

    public void Build(Scene scene)
    {
        var canvas = AccountScreen.Backdrop(scene);
        CatchScreen.Text(canvas, "Title", "ログイン中", 44f, CatchScreen.Top, new Vector2(0f, -70f), new Vector2(900f, 70f));
        var current = CatchScreen.Text(canvas, "CurrentUser_Text", "", 30f, CatchScreen.Centre, new Vector2(0f, 80f), new Vector2(1000f, 60f));
        scene.CreateObject("CurrentUser").Add<getCurrentUser>().CurrentUser_Text = current.SceneObject;
        var logout = scene.CreateObject("Logout").Add<Logout>();
        var button = CatchScreen.Button(canvas, "LogoutButton", "ログアウト", CatchScreen.Centre, new Vector2(0f, -60f), new Vector2(300f, 76f));
        button.Clicked.Add(logout.Logout_user);
        scene.CreateObject("QuickStart").Add<QuickStart>();
        AccountScreen.BackToTitle(canvas);
        CatchScreen.SelectFirst(button);
    }
}
