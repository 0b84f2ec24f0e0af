using System.Collections.Concurrent;

namespace Koban.Game.Tests.Online;

/// <summary>Passes requests on to the network and remembers each one's method and path.</summary>
internal sealed class RequestLog() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly ConcurrentQueue<string> _requests = new();

    /// <summary>"METHOD /path" of every request sent, in order.</summary>
    public List<string> Requests => [.. _requests];

    /// <summary>The requests that reached records of a class ("POST" to create, "PUT" to update).</summary>
    public List<string> RecordWrites(string className) =>
        [.. Requests.Where(r => r.Contains("/classes/" + className + "/records", StringComparison.Ordinal) && !r.StartsWith("GET", StringComparison.Ordinal)).Select(static r => r[..r.IndexOf(' ', StringComparison.Ordinal)])];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        _requests.Enqueue(request.Method + " " + request.RequestUri!.AbsolutePath);
        return base.SendAsync(request, cancellationToken);
    }
}
