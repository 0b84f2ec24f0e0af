using System.Collections;
using Koban.Contracts;
using Koban.Engine;
using Koban.Online;

namespace Koban.Game;

/// <summary>
/// Gives every installation an account without asking: the first start signs up with a generated name and
/// password and keeps them on the device (the password in protected storage); later starts log in with them
/// unless the backend client still holds a user. Reports only through the debug log.
/// </summary>
public sealed class AutoLogin : Component
{
    private const string userNameKey = "_user_name_";
    private const string passwordKey = "_pass_word_";
    private const string letters = "abcdefghijklmnopqrstuvwxyz1234567890";

    private BackendClient Backend => World.Services.Get<BackendClient>();

    protected override void OnStarted() => StartRoutine(Opening());

    private IEnumerator Opening()
    {
        var prefs = World.Device.Prefs;
        var userName = prefs.GetString(userNameKey, "");
        var password = ReadPassword();
        if (userName.Length == 0)
        {
            Log.Info("No User Info on Vexo");
            yield return Registration();
            yield break;
        }
        if (Backend.CurrentUser is not null) yield break;
        yield return LogInRoutine(userName, password);
    }

    /// <summary>The stored password; one left in the plain store by an older version moves to protected storage.</summary>
    private string ReadPassword()
    {
        var prefs = World.Device.Prefs;
        if (prefs.HasKey(passwordKey))
        {
            var plain = prefs.GetString(passwordKey, "");
            // Only once it is safely in protected storage; until then the plain copy is the only one.
            if (World.Device.Credentials.Set(passwordKey, plain))
            {
                prefs.DeleteKey(passwordKey);
                prefs.Save();
            }
            return plain;
        }
        return World.Device.Credentials.Get(passwordKey) ?? "";
    }

    private IEnumerator Registration()
    {
        var user = new BackendUser { Password = genRandomString(16) };
        var succeeded = false;
        while (!succeeded)
        {
            var connecting = true;
            user.UserName = genRandomString(16);
            Backend.SignUp(user, error =>
            {
                if (error is null)
                {
                    succeeded = true;
                    Log.Info("Succeeded to registrate");
                    // A name without its password would only fail to log in on every later start; without
                    // either, the next start registers anew.
                    if (World.Device.Credentials.Set(passwordKey, user.Password))
                    {
                        World.Device.Prefs.SetString(userNameKey, user.UserName);
                        World.Device.Prefs.Save();
                    }
                }
                else if (error.Code != ErrorCodes.UserNameTaken)
                {
                    Log.Info("Failed to registerate: " + error.Message);
                }
                connecting = false;
            });
            yield return Wait.Until(() => !connecting);
        }
    }

    private IEnumerator LogInRoutine(string userName, string password)
    {
        var connecting = true;
        Backend.LogIn(userName, password, error =>
        {
            Log.Info(error is null ? "Succeeded to login" : "Failed to login: " + error.Message);
            connecting = false;
        });
        yield return Wait.Until(() => !connecting);
    }

    private string genRandomString(uint strLength)
    {
        var chars = new char[strLength];
        for (var i = 0; i < chars.Length; i++)
        {
            // The generator can return exactly 1; keep the index inside the alphabet.
            var index = Math.Min((int)MathF.Floor(Random.Value * letters.Length), letters.Length - 1);
            chars[i] = letters[index];
        }
        return new string(chars);
    }
}
