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
        routes.MapGet(ApiRoutes.Advertisement, async (string gameId, string placement, HttpRequest request, AdCatalogue ads) =>
            Reply.Json(await ads.PickAsync(gameId, placement, request.HttpContext.RequestAborted)));
        return routes;
    }
}
