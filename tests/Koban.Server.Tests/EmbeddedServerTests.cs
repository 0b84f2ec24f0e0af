/*
 * Starts the embedded service in-process and checks its start-up contract from outside, then tests
 * the refusal rewriter on raw response bytes. A launch returns before the service is ready: its
 * base address can be used at once, while Ready completes or faults later. The rewriter tests need
 * no server, since they pass bytes in and compare what comes back, where null means the response
 * is left as it was.
 */
using System.Net;
using System.Text;
using Koban.Contracts;
using Koban.Server.Http;

namespace Koban.Server.Tests;

/// <summary>The embedded service's start without waiting, and what the refusal rewriter leaves alone.</summary>
public sealed class EmbeddedServerTests
{
    [Fact]
    public async Task A_launched_service_answers_requests_sent_before_it_was_ready()
    {
        var folder = Path.Combine(Path.GetTempPath(), "koban-tests", Guid.NewGuid().ToString("N"));
        var server = EmbeddedServer.Launch(new ServerOptions { DatabasePath = Path.Combine(folder, "koban.db"), RequestLogging = false });
        try
        {
            // Sent at once: the connection waits in the port's backlog until the service serves.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            // Deliberately not awaited, so the request is under way before anything has waited for
            // Ready.
            var early = http.GetAsync(ApiRoutes.Health.TrimStart('/'));
            // Runs before the test's first await, so the database file has to be created by the
            // launch itself and not by the later start.
            Assert.True(File.Exists(Path.Combine(folder, "koban.db")));

            using var answer = await early;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            await server.Ready;
        }
        finally
        {
            // The service goes first so that it no longer uses the database when the folder is
            // deleted.
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_launch_that_fails_to_start_faults_ready_and_closes_its_port()
    {
        // Nothing listens on port 1: the database never answers, so the start fails after the launch returned.
        await using var server = EmbeddedServer.Launch(new ServerOptions
        {
            PostgresConnectionString = "Host=127.0.0.1;Port=1;Database=none;Username=none;Password=none;Timeout=5",
            RequestLogging = false,
        });

        await Assert.ThrowsAnyAsync<Exception>(() => server.Ready);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        // ThrowsAsync accepts only this exact type. A port left open but unserved would run into
        // the ten-second timeout, which surfaces as a cancellation, and the test would fail.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(ApiRoutes.Health.TrimStart('/')));
    }

    /// <summary>
    /// Each case lacks one mark of an empty refusal: a success status, a success without a length,
    /// a 404 that announces 40 bytes, a 400 without Connection: close, and a JSON body that merely
    /// quotes those marks.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Type: application/json\r\nContent-Length: 40\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n")]
    [InlineData("{\"code\":\"HTTP/1.1 400 \",\"message\":\"Content-Length: 0 Connection: close\"}")]
    public void Only_kestrels_empty_refusals_are_rewritten(string written) =>
        Assert.Null(RefusalBodies.Rewrite(Encoding.Latin1.GetBytes(written)));

    [Fact]
    public void A_refusal_keeps_its_status_line_and_headers_and_gains_the_error_body()
    {
        var rewritten = RefusalBodies.Rewrite("HTTP/1.1 431 Request Header Fields Too Large\r\nContent-Length: 0\r\nConnection: close\r\nDate: Thu, 24 Dec 2026 08:00:00 GMT\r\n\r\n"u8);

        var text = Encoding.UTF8.GetString(rewritten!);
        var body = """{"code":"E431001","message":"The request headers are too many or too large."}""";
        // Content-Type goes in before Content-Length, whose 0 becomes the body's size; the other
        // headers keep their order. The body is ASCII, so its character count equals its byte
        // count.
        Assert.Equal("HTTP/1.1 431 Request Header Fields Too Large\r\nContent-Type: application/json; charset=utf-8\r\n" +
                     $"Content-Length: {body.Length}\r\nConnection: close\r\nDate: Thu, 24 Dec 2026 08:00:00 GMT\r\n\r\n{body}", text);
    }
}
