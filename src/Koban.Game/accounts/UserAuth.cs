using Koban.Engine;
using Koban.Online;

namespace Koban.Game;

/// <summary>
/// The account session service: signs up, logs in and out through the backend client and remembers the name
/// it last logged in with. One copy lives at a time and survives scene changes; a copy that a later scene
/// brings along removes itself.
/// </summary>
public sealed class UserAuth : Component
{
    private const string SingletonSuffix = "(Singleton)";

    private string? currentPlayerName;

    private BackendClient Backend => World.Services.Get<BackendClient>();

    protected override void OnCreated()
    {
        World.KeepAcrossScenes(SceneObject);
        var name = SceneObject.Name;
        SceneObject.Name = name + SingletonSuffix;
        if (World.FindObjectNamed(name) is not null) World.Destroy(SceneObject);
        else SceneObject.Name = name;
    }

    public void logIn(string id, string pw) =>
        Backend.LogIn(id, pw, error =>
        {
            if (error is null) currentPlayerName = id;
        });

    public void signUp(string id, string mail, string pw)
    {
        var user = new BackendUser { UserName = id, Email = mail, Password = pw };
        Backend.SignUp(user, error =>
        {
            if (error is null) currentPlayerName = id;
        });
    }

    public void logOut() =>
        Backend.LogOut(error =>
        {
            if (error is null) currentPlayerName = null;
        });

    public string? currentPlayer() => currentPlayerName;
}
