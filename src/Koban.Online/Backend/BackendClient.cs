using System.Text.Json;
using Koban.Contracts;
using Koban.Engine;
using Koban.Online.Http;

namespace Koban.Online;

/// <summary>
/// The game's backend client. Every request runs off the main thread and its completion handler is called on
/// the main thread in a later frame (through the world's main-thread queue), with null or an error object
/// (code and message; network failures and time-outs included). The current user's session is kept in the
/// protected credential storage, so it survives restarts of the game.
/// Records are owned by this installation (an anonymous owner whose secret is kept in protected storage), so
/// a device keeps its records whoever is logged in.
/// </summary>
public sealed class BackendClient : IDisposable
{
    internal const string SessionKey = "backend.session";
    internal const string InstallationKey = "backend.installation";

    private readonly World _world;
    private readonly BackendHttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private string? _sessionToken;
    private readonly Lock _installationLock = new();
    private Task<ErrorBody?>? _installationTask;
    private volatile BackendCredentials? _installation;

    public BackendClient(World world, BackendHttpClient http)
    {
        _world = world;
        _http = http;
        RestoreInstallation();
        RestoreSession();
    }

    /// <summary>The logged-in user, or null.</summary>
    public BackendUser? CurrentUser { get; private set; }

    /// <summary>
    /// True from the start until the service has answered whether the session kept from an earlier run still holds;
    /// <see cref="CurrentUser"/> is that session's user meanwhile, and null afterwards if the service no longer knows it.
    /// </summary>
    public bool IsCheckingSession { get; private set; }

    /// <summary>Requests sent whose completion has not yet been delivered.</summary>
    public int Pending { get; private set; }

    private CredentialStore Secrets => _world.Device.Credentials;

    /// <summary>Signs <paramref name="user"/> up; on success it becomes the current user.</summary>
    public void SignUp(BackendUser user, Action<ErrorBody?>? done)
    {
        // Read now: the request goes out on another thread, and the caller may reuse the object meanwhile.
        var (userName, password, email) = (user.UserName, user.Password, string.IsNullOrEmpty(user.Email) ? null : user.Email);
        Run(ct => _http.SignUpAsync(userName, password, email, ct), BackendResult<SessionInfo>.Failure, result =>
        {
            if (result.IsSuccess)
            {
                user.ObjectId = result.Value.User.UserId;
                Adopt(result.Value);
            }
            done?.Invoke(result.Error);
        });
    }

    /// <summary>Logs in; on success the user becomes the current user.</summary>
    public void LogIn(string userName, string password, Action<ErrorBody?>? done) =>
        Run(ct => _http.LogInAsync(userName ?? "", password ?? "", ct), BackendResult<SessionInfo>.Failure, result =>
        {
            if (result.IsSuccess) Adopt(result.Value);
            done?.Invoke(result.Error);
        });

    /// <summary>Ends the current session on the service and forgets it here.</summary>
    public void LogOut(Action<ErrorBody?>? done)
    {
        var token = _sessionToken;
        if (token is null)
        {
            Deliver(() => done?.Invoke(new ErrorBody(ErrorCodes.NotAuthenticated, "Nobody is logged in.")));
            return;
        }
        Run(ct => _http.LogOutAsync(token, ct), BackendStatus.Failure, status =>
        {
            // A session the service no longer knows is logged out all the same.
            if (status.IsSuccess || status.Error!.Code == ErrorCodes.NotAuthenticated)
            {
                Forget();
                done?.Invoke(null);
            }
            else
            {
                done?.Invoke(status.Error);
            }
        });
    }

    /// <summary>Creates the record (no identifier yet) or updates it; the identifier is filled in on success.</summary>
    public void Save(BackendRecord record, Action<ErrorBody?>? done = null)
    {
        var fields = new Dictionary<string, FieldValue>(record.Fields, StringComparer.Ordinal);
        var id = string.IsNullOrEmpty(record.ObjectId) ? null : record.ObjectId;
        Run(async ct =>
        {
            var owner = await InstallationAsync(ct).ConfigureAwait(false);
            return owner.Error is { } e
                ? BackendResult<RecordInfo>.Failure(e)
                : await _http.SaveRecordAsync(owner.Credentials!, record.ClassName, fields, id, ct).ConfigureAwait(false);
        }, BackendResult<RecordInfo>.Failure, result =>
        {
            if (result.IsSuccess) record.Refresh(result.Value);
            done?.Invoke(result.Error);
        });
    }

    /// <summary>Runs a query; the handler gets the records (empty on error) and the error.</summary>
    public void Find(BackendQuery query, Action<IReadOnlyList<BackendRecord>, ErrorBody?> done) =>
        Run(ct => _http.QueryRecordsAsync(query.ClassName, query.Equal, query.OrderBy, query.Descending, query.Limit, ct), BackendResult<IReadOnlyList<RecordInfo>>.Failure, result =>
            done(result.IsSuccess ? [.. result.Value.Select(BackendRecord.From)] : [], result.Error));

    /// <summary>Fetches one advertisement for a placement.</summary>
    public void FetchAdvertisement(string gameId, string placement, Action<AdvertisementInfo?, ErrorBody?> done) =>
        Run(ct => _http.GetAdvertisementAsync(gameId, placement, ct), BackendResult<AdvertisementInfo>.Failure, result =>
            done(result.IsSuccess ? result.Value : null, result.Error));

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    private void Adopt(SessionInfo session)
    {
        _sessionToken = session.SessionToken;
        CurrentUser = new BackendUser { UserName = session.User.UserName, Email = session.User.Email, ObjectId = session.User.UserId };
        Secrets.Set(SessionKey, JsonSerializer.Serialize(new StoredSession(session.SessionToken, session.User.UserId, session.User.UserName)));
    }

    private void Forget()
    {
        _sessionToken = null;
        CurrentUser = null;
        Secrets.Delete(SessionKey);
    }

    private void RestoreSession()
    {
        var json = Secrets.Get(SessionKey);
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            var s = JsonSerializer.Deserialize<StoredSession>(json);
            if (s is null || string.IsNullOrEmpty(s.Token) || string.IsNullOrEmpty(s.UserName) || string.IsNullOrEmpty(s.UserId))
            {
                Secrets.Delete(SessionKey);
                return;
            }
            _sessionToken = s.Token;
            CurrentUser = new BackendUser { UserName = s.UserName, ObjectId = s.UserId };
        }
        catch (JsonException)
        {
            _world.Log.Warning("The stored backend session could not be read; nobody is logged in.");
            Secrets.Delete(SessionKey);
            return;
        }
        // Find out in the background whether the service still honours the session.
        var token = _sessionToken;
        IsCheckingSession = true;
        Run(ct => _http.GetCurrentUserAsync(token, ct), BackendResult<UserInfo>.Failure, result =>
        {
            IsCheckingSession = false;
            if (_sessionToken != token) return;
            if (result.IsSuccess) CurrentUser = new BackendUser { UserName = result.Value.UserName, Email = result.Value.Email, ObjectId = result.Value.UserId };
            else if (result.Error!.Code == ErrorCodes.NotAuthenticated)
            {
                _world.Log.Info("The stored backend session has ended on the service; nobody is logged in.");
                Forget();
            }
        });
    }

    private void RestoreInstallation()
    {
        if (Secrets.Get(InstallationKey) is { } stored && stored.Split('\n') is [var id, var secret] && id.Length > 0 && secret.Length > 0)
            _installation = BackendCredentials.ForInstallation(id, secret);
    }

    private async Task<(BackendCredentials? Credentials, ErrorBody? Error)> InstallationAsync(CancellationToken ct)
    {
        if (_installation is { } known) return (known, null);
        Task<ErrorBody?> task;
        // One registration at a time; the first caller's task serves the others.
        lock (_installationLock) task = _installationTask ??= RegisterInstallationAsync(ct);
        var error = await task.ConfigureAwait(false);
        if (error is not null)
        {
            lock (_installationLock) _installationTask = null;
        }
        return (_installation, error);
    }

    private async Task<ErrorBody?> RegisterInstallationAsync(CancellationToken ct)
    {
        var result = await _http.RegisterInstallationAsync(ct).ConfigureAwait(false);
        if (!result.IsSuccess) return result.Error;
        var info = result.Value;
        _installation = BackendCredentials.ForInstallation(info);
        // The credential store belongs to the main thread.
        _world.MainThread.Post(() => Secrets.Set(InstallationKey, info.InstallationId + "\n" + info.Secret));
        return null;
    }

    private void Deliver(Action action)
    {
        Pending++;
        _world.MainThread.Post(() =>
        {
            Pending--;
            action();
        });
    }

    /// <summary>
    /// Runs <paramref name="call"/> off the main thread and hands its result to <paramref name="complete"/> on the main
    /// thread in a later frame: exactly once, with <paramref name="fail"/>'s error result when the call itself broke.
    /// </summary>
    private void Run<T>(Func<CancellationToken, Task<T>> call, Func<ErrorBody, T> fail, Action<T> complete)
    {
        Pending++;
        _ = RunAsync(call, fail, complete);
    }

    private async Task RunAsync<T>(Func<CancellationToken, Task<T>> call, Func<ErrorBody, T> fail, Action<T> complete)
    {
        T result;
        try
        {
            result = await Task.Run(() => call(_stop.Token)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // The client is being disposed: nothing is delivered to a world that is going away.
            return;
        }
        catch (Exception e)
        {
            // The transport turns every failure it knows into an error result; anything else is a fault of ours,
            // logged, and the caller still hears of it instead of waiting for ever.
            var error = new ErrorBody(ErrorCodes.BadResponse, $"The request failed unexpectedly: {e.GetType().Name}: {e.Message}");
            _world.MainThread.Post(() =>
            {
                Pending--;
                _world.Log.Error(error.Message);
                complete(fail(error));
            });
            return;
        }
        _world.MainThread.Post(() =>
        {
            Pending--;
            complete(result);
        });
    }

    private sealed record StoredSession(string Token, string UserId, string UserName);
}
