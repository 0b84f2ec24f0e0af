/*
 * Drives the advertising client through a real backend client and HTTP client, against a loopback
 * peer with scripted answers or a port where nobody listens. The count of pending backend requests
 * shows when the client has asked for an advertisement, and stepping the host moves game time on.
 * Further tests cover the format and source of the game identifier and the memory allocated per
 * frame.
 */
using Koban.Engine.Testing;
using Koban.Online.Ads;
using Koban.Online.Http;

namespace Koban.Online.Tests;

/// <summary>The advertising client when the service does not give a usable advertisement.</summary>
public sealed class AdvertisingClientTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 8\r\nConnection: close\r\n\r\nnot json")]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Type: application/json\r\nContent-Length: 42\r\nConnection: close\r\n\r\n{\"code\":\"E404001\",\"message\":\"No such ad.\"}")]
    public async Task Without_a_usable_answer_nothing_is_ready_frames_run_on_and_a_later_check_loads_again(string? raw)
    {
        await using var peer = new FakePeer(raw);
        using var host = new TestHost(rethrowErrors: true);
        // With a null answer the peer holds the connection open and stays silent, so this short
        // limit is what lets the request end well within the ten-second deadline below.
        using var http = new BackendHttpClient(peer.BaseAddress, TimeSpan.FromMilliseconds(300));
        using var backend = new BackendClient(host.World, http);
        var ads = new AdvertisingClient(host.World, backend);
        host.Load("Empty", _ => { });

        ads.Initialize("1234567", testMode: false, enablePerPlacementLoad: false);
        Assert.True(ads.IsInitialized);
        // Network answers take real time, not game time, so the wait is bounded by the wall clock
        // and a stuck request fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (backend.Pending > 0 && DateTime.UtcNow < deadline)
        {
            Assert.False(ads.IsReady());
            host.Step();
            // Gives the network work on other threads time to progress between frames.
            Thread.Sleep(2);
        }
        Assert.Equal(0, backend.Pending);
        Assert.False(ads.IsReady());
        Assert.False(ads.Show());
        Assert.Null(ads.Showing);

        // Not before the retry delay; then a readiness check sends one new request.
        Assert.Equal(0, backend.Pending);
        host.StepSeconds(AdvertisingClient.RetryDelay);
        Assert.False(ads.IsReady());
        Assert.Equal(1, backend.Pending);
        Assert.False(ads.IsReady());
        // The second check finds a request already under way and must not add another; no frame is
        // stepped between the two checks.
        Assert.Equal(1, backend.Pending);
    }

    [Fact]
    public void A_new_game_identifier_drops_what_was_loaded_for_the_old_one()
    {
        using var host = new TestHost();
        using var http = new BackendHttpClient(FakePeer.ClosedAddress(), TimeSpan.FromSeconds(1));
        using var backend = new BackendClient(host.World, http);
        var ads = new AdvertisingClient(host.World, backend);
        ads.Initialize("1111111", testMode: false, enablePerPlacementLoad: false);
        Assert.Equal(1, backend.Pending);
        // The same identifier again changes nothing.
        ads.Initialize("1111111", testMode: false, enablePerPlacementLoad: false);
        Assert.Equal(1, backend.Pending);
        ads.Initialize("2222222", testMode: true, enablePerPlacementLoad: false);
        // No frame has run since the first call, so the old request still counts beside the new
        // one: 1 + 1 = 2.
        Assert.Equal(2, backend.Pending);
        Assert.Equal("2222222", ads.GameId);
        Assert.True(ads.TestMode);
    }

    /// <summary>
    /// Full-width digits are Unicode decimal digits too, so a test by char.IsDigit would wrongly
    /// accept them. All zeros pass because only the form counts, not the value.
    /// </summary>
    [Theory]
    [InlineData("1234567", true)]
    [InlineData("0000000", true)]
    [InlineData("123456", false)]
    [InlineData("１２３４５６７", false)]
    [InlineData(null, false)]
    public void A_game_identifier_is_seven_ascii_digits(string? gameId, bool valid) =>
        Assert.Equal(valid, AdvertisingClient.IsValidGameId(gameId));

    /// <summary>
    /// A missing or empty value falls back to the default, and spaces around a given one are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData(null, AdvertisingSettings.DefaultGameId)]
    [InlineData("", AdvertisingSettings.DefaultGameId)]
    [InlineData(" 7654321 ", "7654321")]
    public void The_game_identifier_setting_comes_from_the_environment_or_the_default(string? value, string expected) =>
        Assert.Equal(expected, AdvertisingSettings.FromEnvironment(_ => value).GameId);

    [Fact]
    public void The_advertisement_screen_waiting_unseen_adds_nothing_to_a_steady_frame()
    {
        using var host = new TestHost();
        using var http = new BackendHttpClient(FakePeer.ClosedAddress(), TimeSpan.FromSeconds(1));
        using var backend = new BackendClient(host.World, http);
        _ = new AdvertisingClient(host.World, backend);
        host.Load("Steady", _ => host.World.CreateObject("Canvas").Add<Engine.UI.UiRoot>());
        host.Input.SetPointer(640, 360);
        // These frames let one-time allocations happen before the measurement starts.
        host.Step(30);

        // The counter covers the current thread alone, which is the one that steps the host, so
        // work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
