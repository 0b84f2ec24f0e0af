using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server.Records;

/// <summary>Routes of records.</summary>
public static class RecordEndpoints
{
    public static IEndpointRouteBuilder MapRecords(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(ApiRoutes.ClassRecords, async (string className, HttpRequest request, Authenticator auth, RecordService records, ServerOptions options) =>
        {
            var owner = await auth.RequireAsync(request);
            var body = await JsonBody.ReadAsync<RecordWrite>(request, options.MaxBodyBytes);
            return Reply.Json(await records.CreateAsync(owner, className, body, request.HttpContext.RequestAborted), StatusCodes.Status201Created);
        });

        routes.MapPut(ApiRoutes.ClassRecord, async (string className, string objectId, HttpRequest request, Authenticator auth, RecordService records, ServerOptions options) =>
        {
            var caller = await auth.RequireAsync(request);
            var body = await JsonBody.ReadAsync<RecordWrite>(request, options.MaxBodyBytes);
            return Reply.Json(await records.UpdateAsync(caller, className, objectId, body, request.HttpContext.RequestAborted));
        });

        routes.MapGet(ApiRoutes.ClassRecord, async (string className, string objectId, HttpRequest request, RecordService records) =>
            Reply.Json(await records.GetAsync(className, objectId, request.HttpContext.RequestAborted)));

        routes.MapPost(ApiRoutes.ClassQuery, async (string className, HttpRequest request, RecordService records, ServerOptions options) =>
        {
            var body = await JsonBody.ReadAsync<RecordQuery>(request, options.MaxBodyBytes);
            return Reply.Json(await records.QueryAsync(className, body, request.HttpContext.RequestAborted));
        });

        return routes;
    }
}
