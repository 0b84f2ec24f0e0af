using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;

namespace Koban.Server.Ads;

/// <summary>The advertisement catalogue: seeded on first start, one ad served per request for a placement.</summary>
public sealed class AdCatalogue(IKobanStore store)
{
    public const string DefaultPlacement = "default";

    public static IReadOnlyList<AdRow> Seed { get; } =
    [
        new("ad-koban-catch", DefaultPlacement, "Koban Catch", "Catch the falling gold and beat your best score!", "#1E3A8A", "#FDE68A", "https://example.com/koban/catch"),
        new("ad-koban-ranking", DefaultPlacement, "Top 30", "Send your score to the ranking board and climb the list.", "#7C2D12", "#FFFFFF", "https://example.com/koban/ranking"),
        new("ad-koban-shooter", DefaultPlacement, "Jetpack Ops", "Fly, fight and finish every objective.", "#14532D", "#ECFCCB", "https://example.com/koban/shooter"),
        new("ad-koban-banner", "banner", "Koban", "More games from the Koban team.", "#111827", "#F9FAFB", "https://example.com/koban"),
    ];

    public Task SeedAsync(CancellationToken ct) => store.SeedAdvertisementsAsync(Seed, ct);

    /// <summary>One ad of the placement at random, or 404 when it has none; the route has checked both names.</summary>
    public async Task<Outcome<AdvertisementInfo>> PickAsync(string gameId, string placement, CancellationToken ct)
    {
        var ads = await store.GetAdvertisementsAsync(placement, ct);
        if (ads.Count == 0)
        {
            return ApiError.NotFound("No advertisement for this placement.");
        }

        var ad = ads[Random.Shared.Next(ads.Count)];
        return new AdvertisementInfo(ad.Id, gameId, ad.Placement, ad.Title, ad.Body, ad.BackgroundColor, ad.TextColor, ad.ClickUrl);
    }
}
