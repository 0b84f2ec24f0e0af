/*
 * Maps the HTTP routes for records onto RecordService and turns its results into JSON through
 * Reply. Two groups split them by access: creating and updating require an owner, while reading
 * and querying do not. Handlers stay thin because route values and bodies are checked by what is
 * attached to the group or route.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server.Records;

/// <summary>Routes of records: anyone reads; writes need an owner's credential, which the group checks first.</summary>
public static class RecordEndpoints
{
    public static IEndpointRouteBuilder MapRecords(this IEndpointRouteBuilder routes)
    {
        var owned = routes.MapGroup("").RequireOwner().CheckRouteValues();
        // The type given to WithJsonBody must match the one the handler asks for with http.Body.
        // Caller is used only in this group, where an owner is required.
        owned.MapPost(ApiRoutes.ClassRecords, async (string className, HttpContext http, RecordService records) =>
                Reply.From(await records.CreateAsync(http.Caller(), className, http.Body<RecordWrite>(), http.RequestAborted), StatusCodes.Status201Created))
            .WithJsonBody<RecordWrite>(WriteRules);

        owned.MapPut(ApiRoutes.ClassRecord, async (string className, string objectId, HttpContext http, RecordService records) =>
                Reply.From(await records.UpdateAsync(http.Caller(), className, objectId, http.Body<RecordWrite>(), http.RequestAborted)))
            .WithJsonBody<RecordWrite>(WriteRules);

        var open = routes.MapGroup("").CheckRouteValues();
        open.MapGet(ApiRoutes.ClassRecord, async (string className, string objectId, HttpContext http, RecordService records) =>
            Reply.From(await records.GetAsync(className, objectId, http.RequestAborted)));

        // A query is a POST only because it carries a body; it changes nothing, so it belongs to
        // the open group.
        open.MapPost(ApiRoutes.ClassQuery, async (string className, HttpContext http, RecordService records) =>
                Reply.Json(await records.QueryAsync(className, http.Body<RecordQuery>(), http.RequestAborted)))
            .WithJsonBody<RecordQuery>(InputRules.Query);

        return routes;
    }

    private static ApiError? WriteRules(RecordWrite write) => InputRules.Fields(write.Fields);
}
