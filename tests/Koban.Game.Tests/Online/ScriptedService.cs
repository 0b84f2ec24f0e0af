using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Koban.Game.Tests.Online;

/// <summary>
/// Sits between a game's backend client and the real service: remembers every request, and answers the ones a rule
/// matches as the test scripts (refused, stalled until released, or any status and body) instead of passing them on.
/// Rules match "METHOD /path", a line break and the request's body.
/// </summary>
internal sealed class ScriptedService() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly List<(Func<string, bool> Match, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer)> _rules = [];
    private readonly Lock _lock = new();

    /// <summary>"METHOD /path" of every request sent, in order.</summary>
    public List<string> Requests => [.. _requests];

    /// <summary>The requests that reached records of a class ("POST" to create, "PUT" to update).</summary>
    public List<string> RecordWrites(string className) =>
        [.. Requests.Where(r => r.Contains("/classes/" + className + "/records", StringComparison.Ordinal) && !r.StartsWith("GET", StringComparison.Ordinal)).Select(static r => r[..r.IndexOf(' ', StringComparison.Ordinal)])];

    public static bool SignUps(string request) => Line(request) == "POST /v1/users";

    public static bool Queries(string request) =>
        Line(request) is var line && line.StartsWith("POST /v1/classes/", StringComparison.Ordinal) && line.EndsWith("/query", StringComparison.Ordinal);

    /// <summary>The board's look-up of the player's own record: a query with a filter.</summary>
    public static bool OwnRecordLookUps(string request) => Queries(request) && request.Contains("\"where\":{\"", StringComparison.Ordinal);

    /// <summary>The board's top list: a query without a filter.</summary>
    public static bool TopLists(string request) => Queries(request) && !OwnRecordLookUps(request);

    public static bool Saves(string request) =>
        Line(request) is var line && line.Contains("/records", StringComparison.Ordinal)
        && (line.StartsWith("POST", StringComparison.Ordinal) || line.StartsWith("PUT", StringComparison.Ordinal));

    private static string Line(string request) => request.IndexOf('\n', StringComparison.Ordinal) is var end and >= 0 ? request[..end] : request;

    /// <summary>A rule's match that holds for the first request <paramref name="match"/> takes, and never again.</summary>
    public static Func<string, bool> Once(Func<string, bool> match)
    {
        var used = 0;
        return r => match(r) && Interlocked.Exchange(ref used, 1) == 0;
    }

    /// <summary>Matching requests fail as a connection that was refused.</summary>
    public void Refuse(Func<string, bool> match) =>
        Add(match, static (_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused (scripted)")));

    /// <summary>Matching requests get <paramref name="status"/> with <paramref name="body"/> (JSON) and any header pairs.</summary>
    public void Answer(Func<string, bool> match, int status, string body, params (string Name, string Value)[] headers) =>
        Add(match, (_, _) =>
        {
            var response = new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            foreach (var (name, value) in headers) response.Headers.TryAddWithoutValidation(name, value);
            return Task.FromResult(response);
        });

    /// <summary>The next matching request goes to the service only once the returned gate is opened; later ones pass.</summary>
    public TaskCompletionSource HoldNext(Func<string, bool> match)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Add(Once(match), async (request, ct) =>
        {
            await gate.Task.WaitAsync(ct);
            return await base.SendAsync(request, ct);
        });
        return gate;
    }

    /// <summary>Drops every rule: requests pass to the service again.</summary>
    public void Clear()
    {
        lock (_lock) _rules.Clear();
    }

    private void Add(Func<string, bool> match, Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer)
    {
        lock (_lock) _rules.Add((match, answer));
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var line = request.Method + " " + request.RequestUri!.AbsolutePath;
        _requests.Enqueue(line);
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var described = line + "\n" + body;
        Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>>? answer = null;
        lock (_lock)
        {
            foreach (var rule in _rules)
            {
                if (!rule.Match(described)) continue;
                answer = rule.Answer;
                break;
            }
        }
        return await (answer is null ? base.SendAsync(request, cancellationToken) : answer(request, cancellationToken));
    }
}
