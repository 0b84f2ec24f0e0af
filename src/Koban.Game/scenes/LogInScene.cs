using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>The immediate-mode log-in and sign-up screen, its two mode titles and the session service.</summary>
public sealed class LogInScene : IGameScene
{
    public string Name => "LogIn";

    public void Build(Scene scene)
    {
        // First, so the screen's look-up by type finds the session service that survives from an earlier visit.
        scene.CreateObject("UserAuth").Add<UserAuth>();
        var canvas = AccountScreen.Backdrop(scene);
        CatchScreen.Text(canvas, LogInManager.LogInTitleName, "Log In", 48f, CatchScreen.Top, new Vector2(0f, -90f), new Vector2(800f, 80f));
        CatchScreen.Text(canvas, LogInManager.SignUpTitleName, "Sign Up", 48f, CatchScreen.Top, new Vector2(0f, -90f), new Vector2(800f, 80f));
        scene.CreateObject("LogInManager").Add<LogInManager>();
        AccountScreen.BackToTitle(canvas);
    }
}
