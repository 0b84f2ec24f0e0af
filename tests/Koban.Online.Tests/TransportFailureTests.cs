using Koban.Contracts;
using Koban.Online.Http;

namespace Koban.Online.Tests;

public sealed class TransportFailureTests
{
    [Fact]
    public async Task An_unreachable_service_is_a_network_error_not_an_exception()
    {
        using var client = new BackendHttpClient(FakePeer.ClosedAddress(), TimeSpan.FromSeconds(5));

        var logIn = await client.LogInAsync("a", "b");
        var logOut = await client.LogOutAsync("token");

        Assert.Equal(ErrorCodes.NetworkError, logIn.Error?.Code);
        Assert.Equal(ErrorCodes.NetworkError, logOut.Error?.Code);
        Assert.False(string.IsNullOrEmpty(logIn.Error!.Message));
    }

    [Fact]
    public async Task A_silent_service_is_a_time_out()
    {
        await using var peer = new FakePeer(rawResponse: null);
        using var client = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromMilliseconds(200));

        var result = await client.QueryRecordsAsync("HiScore", orderBy: "score", limit: 30);

        Assert.Equal(ErrorCodes.Timeout, result.Error?.Code);
    }

    [Theory]
    [InlineData("HTTP/1.1 502 Bad Gateway\r\nContent-Type: text/html\r\nContent-Length: 5\r\nConnection: close\r\n\r\nproxy")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 8\r\nConnection: close\r\n\r\nnot json")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 4\r\nConnection: close\r\n\r\nnull")]
    [InlineData("this is not http at all\r\n\r\n")]
    public async Task An_unreadable_answer_is_a_bad_response_or_network_error(string raw)
    {
        await using var peer = new FakePeer(raw);
        using var client = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromSeconds(5));

        var result = await client.GetCurrentUserAsync("token");

        Assert.Contains(result.Error?.Code, new[] { ErrorCodes.BadResponse, ErrorCodes.NetworkError });
        Assert.Throws<InvalidOperationException>(() => result.Value);
    }

    [Fact]
    public async Task A_service_error_body_reaches_the_caller_as_sent()
    {
        const string body = """{"code":"E409001","message":"The user name is already taken."}""";
        await using var peer = new FakePeer($"HTTP/1.1 409 Conflict\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}");
        using var client = new BackendHttpClient(peer.BaseAddress);

        var result = await client.SignUpAsync("taken", "password1");

        Assert.Equal(new ErrorBody("E409001", "The user name is already taken."), result.Error);
    }

    [Fact]
    public async Task Cancellation_and_missing_arguments_are_errors_too()
    {
        using var client = new BackendHttpClient(FakePeer.ClosedAddress());
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        Assert.Equal(ErrorCodes.Cancelled, (await client.RegisterInstallationAsync(cancelled.Token)).Error?.Code);
        Assert.Equal(ErrorCodes.ClientInvalidInput, (await client.GetCurrentUserAsync("")).Error?.Code);
        Assert.Equal(ErrorCodes.ClientInvalidInput, (await client.LogOutAsync("")).Error?.Code);
        Assert.Equal(ErrorCodes.ClientInvalidInput, (await client.QueryRecordsAsync("")).Error?.Code);
        Assert.Equal(ErrorCodes.ClientInvalidInput, (await client.GetAdvertisementAsync("", "default")).Error?.Code);
    }

    [Fact]
    public void Credentials_never_show_their_secret()
    {
        var credentials = BackendCredentials.ForInstallation("abc123", "very-secret-value");
        Assert.DoesNotContain("very-secret-value", credentials.ToString());
        Assert.Throws<ArgumentException>(() => BackendCredentials.ForSession(""));
    }
}
