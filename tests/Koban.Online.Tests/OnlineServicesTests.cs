using Koban.Engine.Testing;

namespace Koban.Online.Tests;

/// <summary>Connecting a game world to a service.</summary>
public sealed class OnlineServicesTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("http://player:hunter22@127.0.0.1:5080/v1/", "http://127.0.0.1:5080")]
    [InlineData("https://ops:s3cret-pw@backend.example:8443", "https://backend.example:8443")]
    public void The_service_address_is_logged_without_its_user_name_and_password(string address, string logged)
    {
        using var host = new TestHost();
        using var online = OnlineServices.Register(host.World, new Uri(address), TimeSpan.FromSeconds(1));
        var lines = host.World.Log.Entries.Select(static e => e.Message).ToList();
        Assert.Contains("Backend service: " + logged, lines);
        Assert.DoesNotContain(lines, l => l.Contains("hunter22", StringComparison.Ordinal) || l.Contains("s3cret-pw", StringComparison.Ordinal));
    }
}
