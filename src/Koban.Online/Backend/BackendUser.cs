namespace Koban.Online;

/// <summary>
/// A backend user. Set the name, password and (optionally) e-mail before a sign-up; after a log-in or
/// sign-up the client's current user carries the name and identifier, never the password.
/// </summary>
public sealed class BackendUser
{
    public string UserName { get; set; } = "";

    /// <summary>Only sent to sign up; the client's current user never carries it.</summary>
    public string Password { get; set; } = "";

    public string? Email { get; set; }

    /// <summary>The service's identifier of the account; empty until signed up or logged in.</summary>
    public string ObjectId { get; internal set; } = "";

    public override string ToString() => UserName;
}
