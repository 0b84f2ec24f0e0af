/*
 * Carries out each backend operation as one HTTP exchange and folds whatever comes back into a
 * value or an ErrorBody. Operation methods call one of the two SendAsync overloads, and both go
 * through ExchangeAsync, which builds the request, applies the credentials, keeps the deadline and
 * has AnswerShape check the decoded value. Non-success statuses go to ReadErrorAsync instead. The
 * fields are set only during construction, so overlapping calls share no changing state of this
 * class. Nothing is retried here: a Retry-After only travels out in the error for the caller to
 * act on.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Koban.Contracts;

namespace Koban.Online.Http;

/// <summary>
/// Asynchronous client of the backend service. Every call completes with a result (value or error object);
/// failures of the network, time-outs and unreadable answers become errors with their own codes
/// (<see cref="ErrorCodes.NetworkError"/>, <see cref="ErrorCodes.Timeout"/>, <see cref="ErrorCodes.BadResponse"/>),
/// never exceptions. Safe to use from several threads at once.
/// </summary>
public sealed partial class BackendHttpClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient _http;
    /// <summary>
    /// True only when this class created _http itself; Dispose leaves a caller's HttpClient open.
    /// </summary>
    private readonly bool _ownsHttp;
    private readonly Uri _baseAddress;

    /// <summary>A client with its own connection pool.</summary>
    public BackendHttpClient(Uri baseAddress, TimeSpan? timeout = null)
        : this(new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }), baseAddress, timeout, ownsHttp: true)
    {
    }

    /// <summary>A client over an <see cref="HttpClient"/> the caller owns (its own time-out is not used).</summary>
    public BackendHttpClient(HttpClient http, Uri baseAddress, TimeSpan? timeout = null)
        : this(http, baseAddress, timeout, ownsHttp: false)
    {
    }

    private BackendHttpClient(HttpClient http, Uri baseAddress, TimeSpan? timeout, bool ownsHttp)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        _http = http;
        _ownsHttp = ownsHttp;
        _baseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        Timeout = timeout ?? DefaultTimeout;
        // Also rejects the framework's infinite time-out, which is -1 ms.
        if (Timeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), "The time-out must be positive.");
        }
    }

    /// <summary>How long one call may take, from sending to the end of the answer.</summary>
    public TimeSpan Timeout { get; }

    public void Dispose()
    {
        if (_ownsHttp)
        {
            _http.Dispose();
        }
    }

    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, BackendCredentials? credentials, CancellationToken ct)
    {
        var outcome = await ExchangeAsync(method, path, body, credentials, readBody: true, typeof(T), ct);
        // The cast relies on ExchangeAsync: with readBody true, a null error comes only with a
        // non-null value decoded as typeof(T).
        return outcome.Error is null ? BackendResult<T>.Success((T)outcome.Value!) : BackendResult<T>.Failure(outcome.Error);
    }

    private async Task<BackendStatus> SendAsync(HttpMethod method, string path, BackendCredentials? credentials, CancellationToken ct)
    {
        // With readBody false a success has neither value nor error, so the null error alone marks
        // it; the result type goes unread.
        var outcome = await ExchangeAsync(method, path, null, credentials, readBody: false, typeof(object), ct);
        return outcome.Error is null ? BackendStatus.Ok : BackendStatus.Failure(outcome.Error);
    }

    private async Task<(object? Value, ErrorBody? Error)> ExchangeAsync(
        HttpMethod method, string path, object? body, BackendCredentials? credentials, bool readBody, Type resultType, CancellationToken ct)
    {
        // Fires on the caller's cancellation or when Timeout runs out, whichever comes first.
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(ct);
        deadline.CancelAfter(Timeout);
        try
        {
            // A leading slash would resolve from the host's root and drop the base address's own
            // path.
            using var request = new HttpRequestMessage(method, new Uri(_baseAddress, path.TrimStart('/')));
            if (body is not null)
            {
                // The parameter is declared as object, so the runtime type tells the serializer
                // which contract to write.
                request.Content = JsonContent.Create(body, body.GetType(), options: WireJson.Options);
            }

            credentials?.Apply(request.Headers);
            // Returns once the headers are in; the body reads below take the same token, so the
            // deadline covers them too.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            if (!response.IsSuccessStatusCode)
            {
                return (null, await ReadErrorAsync(response, deadline.Token));
            }

            if (!readBody)
            {
                return (null, null);
            }

            var value = await response.Content.ReadFromJsonAsync(resultType, WireJson.Options, deadline.Token);
            // The JSON literal null ends here; an empty body makes the reader throw JsonException,
            // handled below.
            if (value is null)
            {
                return (null, Problem(ErrorCodes.BadResponse, "The service sent an empty answer."));
            }

            return AnswerShape.Problem(value) is { } problem
                ? (null, Problem(ErrorCodes.BadResponse, $"The service sent {problem} ({method} {path})."))
                : (value, null);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // The linked token is cancelled in both cases, so only ct tells a cancellation from a
            // time-out; if both happened, cancellation wins.
            return (null, Problem(ErrorCodes.Cancelled, "The request was cancelled."));
        }
        catch (OperationCanceledException)
        {
            return (null, Problem(ErrorCodes.Timeout, $"No answer within {Timeout.TotalSeconds:0.###} s."));
        }
        catch (FormatException e)
        {
            // A stored credential that no header can carry.
            return (null, Problem(ErrorCodes.ClientInvalidInput, "The request could not be formed: " + e.Message));
        }
        catch (HttpRequestException e)
        {
            return (null, Problem(ErrorCodes.NetworkError, "The service could not be reached: " + e.Message));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or IOException)
        {
            // A connection that breaks during the body read can surface as IOException, and so
            // counts as a bad response rather than a network error.
            return (null, Problem(ErrorCodes.BadResponse, "The service's answer could not be read: " + e.Message));
        }
    }

    /// <summary>
    /// Cancellation and I/O failures are not caught here; they reach the handlers of ExchangeAsync,
    /// which awaits this inside its try.
    /// </summary>
    private static async Task<ErrorBody> ReadErrorAsync(HttpResponseMessage response, CancellationToken ct)
    {
        var status = (int)response.StatusCode;
        var retryAfter = RetryAfter(response);
        try
        {
            var error = await response.Content.ReadFromJsonAsync<ErrorBody>(WireJson.Options, ct);
            if (error is { Code.Length: > 0 })
            {
                // The header decides the wait: it replaces any RetryAfter from the body, even with
                // null when there is no header.
                return error with { Message = error.Message ?? "", RetryAfter = retryAfter };
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Not one of the service's error bodies (a proxy's page, say): fall through to the status.
        }

        // A proxy's HTML page with status 503 and "Retry-After: 120" still yields an error that
        // asks for two minutes.
        return Problem(ErrorCodes.BadResponse, $"The service answered HTTP {status} without an error body.") with { RetryAfter = retryAfter };
    }

    /// <summary>The wait a Retry-After header asks for (seconds or a date), never negative; null without one.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        if (response.Headers.RetryAfter is not { } header)
        {
            return null;
        }

        // A date is measured against this device's clock, so one 30 seconds past gives -30 s,
        // which the next line raises to zero.
        var wait = header.Delta ?? (header.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        return wait is { } w ? (w < TimeSpan.Zero ? TimeSpan.Zero : w) : null;
    }

    private static ErrorBody Problem(string code, string message) => new(code, message);
}
