using Koban.Contracts;
using Koban.Server.Http;
using Koban.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server.Accounts;

/// <summary>Routes of users, sessions and installations.</summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(ApiRoutes.Users, async (HttpRequest request, AccountService accounts, ServerOptions options) =>
        {
            var body = await JsonBody.ReadAsync<SignUpRequest>(request, options.MaxBodyBytes);
            return Reply.Json(await accounts.SignUpAsync(body, request.HttpContext.RequestAborted), StatusCodes.Status201Created);
        });

        routes.MapPost(ApiRoutes.Sessions, async (HttpRequest request, AccountService accounts, ServerOptions options) =>
        {
            var body = await JsonBody.ReadAsync<LogInRequest>(request, options.MaxBodyBytes);
            var address = request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return Reply.Json(await accounts.LogInAsync(body, address, request.HttpContext.RequestAborted));
        });

        routes.MapDelete(ApiRoutes.CurrentSession, async (HttpRequest request, Authenticator auth, AccountService accounts) =>
        {
            var principal = await auth.RequireUserAsync(request);
            await accounts.LogOutAsync(principal, request.HttpContext.RequestAborted);
            return Results.NoContent();
        });

        routes.MapGet(ApiRoutes.CurrentUser, async (HttpRequest request, Authenticator auth) =>
        {
            var principal = await auth.RequireUserAsync(request);
            return Reply.Json(AccountService.Describe(principal.User!));
        });

        routes.MapPost(ApiRoutes.Installations, async (HttpRequest request, AccountService accounts) =>
            Reply.Json(await accounts.RegisterInstallationAsync(request.HttpContext.RequestAborted), StatusCodes.Status201Created));

        return routes;
    }
}
