/*
 * Builds the page of a logged-in player: the shared titled backdrop, the current user's line, a
 * log-out button and the way back to the title. The button only forwards its click to a Logout
 * component on a separate object.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>The screen after a log-in: the current user and a log-out button.</summary>
public sealed class LogOutScene : IGameScene
{
    public string Name => "LogOut";

    public void Build(Scene scene)
    {
        var canvas = AccountScreen.Titled(scene, "ログイン中", "LOGGED IN");
        AccountScreen.CurrentUser(scene, canvas, CatchScreen.Centre, new Vector2(0f, 80f), 30f);
        // Made before the button because the click handler is bound to this instance.
        var logout = scene.CreateObject("Logout").Add<Logout>();
        var button = CatchScreen.Button(canvas, "LogoutButton", "ログアウト  Log out", CatchScreen.Centre, new Vector2(0f, -60f), new Vector2(320f, 76f));
        button.Clicked.Add(logout.Logout_user);
        scene.CreateObject("QuickStart").Add<QuickStart>();
        AccountScreen.BackToTitle(canvas);
        CatchScreen.SelectFirst(button);
    }
}
