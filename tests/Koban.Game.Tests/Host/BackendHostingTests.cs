/*
 * Checks how a launch picks its backend service: an embedded one, or an address from the option or
 * the setting. Two tests run the whole program headless through AppRun and read its output and
 * files; the others call BackendHosting.TryResolveUrl alone, with a lambda in place of the
 * settings lookup. xUnit creates the class anew for each case, so each run has its own folder.
 */
using Koban.App;

namespace Koban.Game.Tests.Host;

public sealed class BackendHostingTests : IDisposable
{
    private readonly AppRun _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_run_starts_the_embedded_service_on_loopback_with_its_database_in_the_data_folder()
    {
        Assert.Equal(0, _app.Run("--headless", "--scene", "Sandbox", "--frames", "2", "--data-dir", _app.DataDir));
        Assert.Contains("Embedded backend service started", _app.Stdout.ToString());
        // The port is left open, as only the loopback address matters here.
        Assert.Matches(@"Backend service: http://127\.0\.0\.1:\d+", _app.Stdout.ToString());
        Assert.True(File.Exists(Path.Combine(_app.DataDir, BackendHosting.DatabaseFileName)));
    }

    [Fact]
    public void An_unreachable_service_named_by_the_option_does_not_stop_the_game()
    {
        Assert.Equal(0, _app.Run("--headless", "--scene", "Sandbox", "--frames", "2", "--backend", "http://127.0.0.1:1/", "--data-dir", _app.DataDir));
        Assert.Contains("Backend service: http://127.0.0.1:1", _app.Stdout.ToString());
        Assert.DoesNotContain("Embedded backend", _app.Stdout.ToString());
        // No database file means the embedded service didn't step in for the unreachable one.
        Assert.False(File.Exists(Path.Combine(_app.DataDir, BackendHosting.DatabaseFileName)));
    }

    /// <summary>
    /// A blank setting counts as absent, not as malformed, and so leads to the embedded service.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "  ", null)]
    [InlineData(null, "http://10.0.0.5:5080/", "http://10.0.0.5:5080/")]
    [InlineData("https://scores.example/", "http://10.0.0.5:5080/", "https://scores.example/")]
    public void The_option_wins_over_the_setting_and_neither_means_embedded(string? option, string? setting, string? expected)
    {
        var options = new LaunchOptions { BackendUrl = option is null ? null : new Uri(option) };
        // The lookup answers only to the expected variable name; asking for another would give
        // null and fail the third row.
        Assert.True(BackendHosting.TryResolveUrl(options, name => name == BackendHosting.UrlVariable ? setting : null, out var url, out _));
        Assert.Equal(expected, url?.AbsoluteUri);
    }

    [Fact]
    public void A_malformed_setting_is_refused_with_its_name()
    {
        Assert.False(BackendHosting.TryResolveUrl(new LaunchOptions(), _ => "ftp://x", out _, out var error));
        // The URL is absolute but has the wrong scheme. The message must start with the setting's
        // name, so that the user doesn't look for a mistake in the options.
        Assert.Equal("KOBAN_BACKEND_URL: 'ftp://x' is not an absolute http or https URL", error);
    }
}
