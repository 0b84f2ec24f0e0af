/*
 * Builds the account form and connects it to one Loginsignin component. Build hands that component
 * both input fields and the status text's object, and the two buttons call its Login and Signin
 * methods, so both actions share the same name and password.
 */
using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>The account form: user name, password, log-in and sign-up buttons, a status text and the current user.</summary>
public sealed class LoginsigninScene : IGameScene
{
    public string Name => "Loginsignin";

    public void Build(Scene scene)
    {
        var canvas = AccountScreen.Titled(scene, "ログイン / 新規登録", "LOG IN / SIGN UP");
        CatchScreen.Text(canvas, "UserNameLabel", "ユーザー名", 26f, CatchScreen.Centre, new Vector2(-260f, 130f), new Vector2(200f, 50f), Engine.UI.UiAlign.Right);
        CatchScreen.Text(canvas, "PassWordLabel", "パスワード", 26f, CatchScreen.Centre, new Vector2(-260f, 50f), new Vector2(200f, 50f), Engine.UI.UiAlign.Right);
        // Created ahead of the fields and buttons, which are stored in it or bound to its methods.
        var form = scene.CreateObject("Form").Add<Loginsignin>();
        // The field starts at 60 − 190 = −130 and its label ends at −260 + 100 = −160, leaving a
        // gap of 30.
        form.UserName = AccountScreen.Field(canvas, "UserName", "ユーザー名を入力  User name", new Vector2(60f, 130f), new Vector2(380f, 56f));
        form.PassWord = AccountScreen.Field(canvas, "PassWord", "パスワードを入力  Password", new Vector2(60f, 50f), new Vector2(380f, 56f), password: true);
        var login = CatchScreen.Button(canvas, "LoginButton", "ログイン  Log in", CatchScreen.Centre, new Vector2(-150f, -50f), new Vector2(260f, 70f));
        login.Clicked.Add(form.Login);
        var signin = CatchScreen.Button(canvas, "SigninButton", "新規登録  Sign up", CatchScreen.Centre, new Vector2(150f, -50f), new Vector2(260f, 70f), CatchScreen.QuietButtonColor);
        signin.Clicked.Add(form.Signin);
        // The form takes the scene object here, not the text component, hence the SceneObject at
        // the end.
        form.Debug_Text = CatchScreen.Text(canvas, "Debug_Text", "", 24f, CatchScreen.Centre, new Vector2(0f, -150f), new Vector2(1100f, 60f)).SceneObject;
        AccountScreen.CurrentUser(scene, canvas, CatchScreen.Bottom, new Vector2(0f, 50f), 22f);
        scene.CreateObject("login1").Add<login1>();
        AccountScreen.BackToTitle(canvas);
        CatchScreen.SelectFirst(login);
    }
}
