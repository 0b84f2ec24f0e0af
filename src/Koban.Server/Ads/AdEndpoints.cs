/*
 * Maps the single advertisement route onto AdCatalogue.PickAsync, with CheckRouteValues on its
 * group because the catalogue uses the game and placement names without checking them itself.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server.Ads;

/// <summary>Routes of advertisements.</summary>
public static class AdEndpoints
{
    public static IEndpointRouteBuilder MapAds(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup("").CheckRouteValues().MapGet(ApiRoutes.Advertisement, async (string gameId, string placement, HttpContext http, AdCatalogue ads) =>
            Reply.From(await ads.PickAsync(gameId, placement, http.RequestAborted)));
        return routes;
    }
}
