using Koban.Engine;
using Koban.Online;

namespace Koban.Game;

/// <summary>The log-out screen: names the current user in the debug log; <see cref="Logout_user"/> logs out and returns to the form.</summary>
public sealed class Logout : Component
{
    internal const string FormScene = "Loginsignin";

    private BackendClient Backend => World.Services.Get<BackendClient>();

    protected override void OnStarted() =>
        Log.Info(Backend.CurrentUser is { } user ? "ログイン中のユーザー: " + user.UserName : "未ログインまたは取得に失敗");

    public void Logout_user() =>
        Backend.LogOut(error =>
        {
            if (error is not null)
            {
                Log.Info("ログアウトに失敗: " + error.Message);
                return;
            }
            Log.Info("ログアウトに成功");
            World.Scenes.Load(FormScene, SceneLoadMode.Replace);
        });
}
