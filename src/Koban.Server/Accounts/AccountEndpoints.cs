/*
 * Maps the HTTP routes for users, sessions and installations onto AccountService. Sign-up, log-in
 * and installation registration sit in an open group, since their callers have no session yet;
 * log-out and the current-user route sit in a second group behind RequireUser. Handlers pass the
 * request's abort token to the service's asynchronous calls, and Reply turns what comes back into
 * the response.
 */
using Koban.Contracts;
using Koban.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;

namespace Koban.Server.Accounts;

/// <summary>Routes of users, sessions and installations.</summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        var open = routes.MapGroup("");
        open.MapPost(ApiRoutes.Users, async (HttpContext http, AccountService accounts) =>
                Reply.From(await accounts.SignUpAsync(http.Body<SignUpRequest>(), http.RequestAborted), StatusCodes.Status201Created))
            .WithJsonBody<SignUpRequest>(InputRules.SignUp);

        // The client's address goes along because the log-in throttle takes it together with the
        // user name.
        open.MapPost(ApiRoutes.Sessions, async (HttpContext http, AccountService accounts) =>
                Reply.From(await accounts.LogInAsync(http.Body<LogInRequest>(), http.Connection.RemoteIpAddress, http.RequestAborted)))
            .WithJsonBody<LogInRequest>(InputRules.LogIn);

        open.MapPost(ApiRoutes.Installations, async (HttpContext http, AccountService accounts) =>
            Reply.Json(await accounts.RegisterInstallationAsync(http.RequestAborted), StatusCodes.Status201Created));

        // The handlers of this group read the caller's user or session without checking for null,
        // so they depend on this requirement.
        var signedIn = routes.MapGroup("").RequireUser();
        signedIn.MapDelete(ApiRoutes.CurrentSession, async Task<NoContent> (HttpContext http, AccountService accounts) =>
        {
            await accounts.LogOutAsync(http.Caller(), http.RequestAborted);
            return TypedResults.NoContent();
        });

        signedIn.MapGet(ApiRoutes.CurrentUser, (HttpContext http) => Reply.Json(AccountService.Describe(http.Caller().User!)));
        return routes;
    }
}
