using Koban.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Koban.Server.Http;

/// <summary>
/// Endpoint filters that groups and routes carry, so handlers see only authenticated callers and valid input:
/// credentials, route values, then the JSON body and its rules, in that order. A refusal is answered by the
/// filter itself; the handler then never runs.
/// </summary>
internal static class EndpointRules
{
    private static readonly object s_callerKey = new();

    // Route values by name, checked in this order wherever a route has them.
    private static readonly (string Name, Func<string, ApiError?> Rule)[] s_routeRules =
    [
        ("gameId", InputRules.GameId),
        ("placement", InputRules.Placement),
        ("className", InputRules.ClassName),
        ("objectId", InputRules.ObjectId),
    ];

    /// <summary>A bearer session or an installation credential is required (the caller may own records).</summary>
    public static TBuilder RequireOwner<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.AddEndpointFilter((context, next) => AuthenticateAsync(context, next, userOnly: false));

    /// <summary>A bearer session is required.</summary>
    public static TBuilder RequireUser<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.AddEndpointFilter((context, next) => AuthenticateAsync(context, next, userOnly: true));

    /// <summary>The route values the routes below carry must follow their rules.</summary>
    public static TBuilder CheckRouteValues<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.AddEndpointFilter((context, next) =>
        {
            var values = context.HttpContext.Request.RouteValues;
            foreach (var (name, rule) in s_routeRules)
            {
                if (values.TryGetValue(name, out var value) && rule(value as string ?? "") is { } error)
                {
                    return ValueTask.FromResult<object?>(error);
                }
            }

            return next(context);
        });

    /// <summary>The body is JSON of <typeparamref name="T"/> within the size limit and passes <paramref name="rules"/>.</summary>
    public static RouteHandlerBuilder WithJsonBody<T>(this RouteHandlerBuilder builder, Func<T, ApiError?> rules)
        where T : class => builder.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var body = await JsonBody.ReadAsync<T>(http.Request, http.RequestServices.GetRequiredService<ServerOptions>().MaxBodyBytes);
            if (body.Failed)
            {
                return body.Error;
            }

            if (rules(body.Value) is { } error)
            {
                return error;
            }

            http.Items[typeof(T)] = body.Value;
            return await next(context);
        });

    /// <summary>The caller the credential filter let through.</summary>
    public static Principal Caller(this HttpContext context) =>
        context.Items[s_callerKey] as Principal ?? throw new InvalidOperationException("The route carries no credential filter.");

    /// <summary>The body the body filter read and checked.</summary>
    public static T Body<T>(this HttpContext context)
        where T : class =>
        context.Items[typeof(T)] as T ?? throw new InvalidOperationException($"The route carries no body filter for {typeof(T).Name}.");

    private static async ValueTask<object?> AuthenticateAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next, bool userOnly)
    {
        var http = context.HttpContext;
        var principal = await http.RequestServices.GetRequiredService<Authenticator>().AuthenticateAsync(http.Request);
        if (principal is null || (userOnly && principal.User is null))
        {
            return ApiError.NotAuthenticated();
        }

        http.Items[s_callerKey] = principal;
        return await next(context);
    }
}
