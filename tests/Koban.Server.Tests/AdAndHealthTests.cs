/*
 * Checks advertisement look-up by game id and placement, then the health report and the seeded
 * advertisements after a restart. Both tests run against each database kind through a
 * ServiceHarness.
 */
using Koban.Contracts;
using Koban.Server.Tests.Support;

namespace Koban.Server.Tests;

public sealed class AdAndHealthTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Ads_are_served_per_placement_and_bad_requests_get_their_codes(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);

        var ad = await h.Client.GetAdvertisementAsync("1234567", "default");
        var banner = await h.Client.GetAdvertisementAsync("7654321", "banner");

        Assert.Equal("default", ad.Value.Placement);
        Assert.Equal("1234567", ad.Value.GameId);
        Assert.StartsWith("https://", ad.Value.ClickUrl);
        Assert.Matches("^#[0-9A-F]{6}$", ad.Value.BackgroundColor);
        Assert.Equal("ad-koban-banner", banner.Value.AdId);
        Assert.Equal(ErrorCodes.NotFound, (await h.Client.GetAdvertisementAsync("1234567", "nowhere")).Error?.Code);
        // Six digits, eight digits and letters fail on length or kind. The last has seven
        // full-width digits, which Unicode-aware digit checks accept, so it proves that only ASCII
        // digits pass.
        foreach (var gameId in new[] { "123456", "12345678", "abcdefg", "１２３４５６７" })
        {
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.GetAdvertisementAsync(gameId, "default")).Error?.Code);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Health_names_the_storage_and_a_restart_does_not_reseed_twice(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        Assert.Equal(store, (await h.Client.GetHealthAsync()).Value.Storage);

        await h.RestartAsync();

        // Scans the cells of the database for seeded ids; a second seeding that added rows would
        // raise the count above 4.
        var ads = (await h.ReadAllCellsAsync()).Count(c => c.StartsWith("ad-koban-", StringComparison.Ordinal));
        Assert.Equal(4, ads);
        Assert.Equal("ok", (await h.Client.GetHealthAsync()).Value.Status);
    }
}
