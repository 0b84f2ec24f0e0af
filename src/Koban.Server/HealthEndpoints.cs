/*
 * Maps a GET route that pings the store and only then answers with "ok" and the store's kind.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server;

/// <summary>The health route: answers 200 when the database answers.</summary>
public static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(ApiRoutes.Health, async (HttpContext http, IKobanStore store) =>
        {
            // The ping's only signal is completion: an exception skips the answer below, and a
            // client disconnect cancels the wait.
            await store.PingAsync(http.RequestAborted);
            return Reply.Json(new HealthInfo("ok", store.Kind));
        });
        return routes;
    }
}
