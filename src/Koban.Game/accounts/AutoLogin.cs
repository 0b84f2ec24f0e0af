using System.Collections;
using System.Security.Cryptography;
using Koban.Contracts;
using Koban.Engine;
using Koban.Online;

namespace Koban.Game;

/// <summary>
/// Gives every installation an account without asking: the first start signs up with a generated name and
/// password and keeps them on the device (the password in protected storage); later starts log in with them
/// unless the backend client still holds a user the service confirms. Reports only through the debug log.
/// A failed registration is tried again after a growing, jittered wait (<see cref="RetryFirst"/> doubling up to
/// <see cref="RetryCap"/>), so an unreachable service is not asked every frame by every player at once.
/// </summary>
public sealed class AutoLogin : Component
{
    private const string userNameKey = "_user_name_";
    private const string passwordKey = "_pass_word_";
    private const string letters = "abcdefghijklmnopqrstuvwxyz1234567890";

    /// <summary>The wait after the first failed registration; it doubles with each further failure.</summary>
    public static readonly TimeSpan RetryFirst = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two registration attempts (before jitter and any Retry-After).</summary>
    public static readonly TimeSpan RetryCap = TimeSpan.FromSeconds(60);

    /// <summary>Taken names in a row that are tried again at once; a service that calls every name taken is waited for like any failure.</summary>
    private const int k_ImmediateRetriesOfTakenNames = 3;

    /// <summary>The draw of each wait's jitter, 0 … 1 (tests fix it; the default is the operating system's generator).</summary>
    public Func<double>? retryDraw;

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
        // A session kept from an earlier run counts once the service has confirmed it; one it no longer knows is
        // forgotten, and the stored credentials log in as on a start without a session.
        if (Backend.IsCheckingSession) yield return Wait.Until(() => !Backend.IsCheckingSession);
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
        var retries = new RetrySchedule(RetryFirst, RetryCap, retryDraw);
        var takenInARow = 0;
        var succeeded = false;
        while (!succeeded)
        {
            var connecting = true;
            ErrorBody? failure = null;
            user.UserName = genRandomString(16);
            Backend.SignUp(user, error =>
            {
                failure = error;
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
            if (failure is null) yield break;
            takenInARow = failure.Code == ErrorCodes.UserNameTaken ? takenInARow + 1 : 0;
            if (takenInARow is > 0 and <= k_ImmediateRetriesOfTakenNames) continue;
            yield return Wait.RealSeconds(retries.Failed(failure));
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

    /// <summary>
    /// A string of <paramref name="strLength"/> characters of the alphabet, each drawn from the operating system's
    /// cryptographic generator: generated credentials must not follow from the game's seed.
    /// </summary>
    private static string genRandomString(uint strLength)
    {
        var chars = new char[strLength];
        for (var i = 0; i < chars.Length; i++) chars[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        return new string(chars);
    }
}
