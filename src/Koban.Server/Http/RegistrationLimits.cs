/*
 * Caps POSTs that create users or installations, counted per client address in a sliding window
 * for each kind. Classify decides both whether a request enters the limiter branch and, once
 * inside, which partition and permit count it gets. AddRegistrationLimits sets up the limiter and
 * its refusal answer, and UseRegistrationLimits puts it in the pipeline. Both test
 * LiftAddressLimits, and they must agree, because the middleware needs the services registered by
 * the first.
 */
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Koban.Contracts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Koban.Server.Http;

/// <summary>
/// Sign-ups and installation registrations per client address: a sliding window each, refused with 429
/// (E429003) and Retry-After before the body is read. Other requests do not reach the limiter.
/// </summary>
internal static class RegistrationLimits
{
    /// <summary>
    /// The window slides in sixths, so used permits come back a segment at a time: a 60-minute
    /// window frees them in 10-minute steps.
    /// </summary>
    private const int Segments = 6;

    public static IServiceCollection AddRegistrationLimits(this IServiceCollection services, ServerOptions options)
    {
        if (options.LiftAddressLimits)
        {
            return services;
        }

        return services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var (kind, permits) = Classify(context.Request, options);
                // Requests without a remote address share one partition under IPAddress.None, so
                // they are still counted.
                var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
                if (address.IsIPv4MappedToIPv6)
                {
                    // A dual-stack socket reports an IPv4 client in mapped IPv6 form; unmapping it
                    // gives that client one count, however it connected.
                    address = address.MapToIPv4();
                }

                // The kind is part of the key, so sign-ups don't use up the allowance for
                // installations. The options are built only when a key has no limiter yet, and a
                // queue limit of 0 refuses at once instead of holding the request.
                return RateLimitPartition.GetSlidingWindowLimiter(kind + "|" + address, _ => new SlidingWindowRateLimiterOptions
                {
                    PermitLimit = permits,
                    Window = options.RegistrationWindow,
                    SegmentsPerWindow = Segments,
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
            limiter.OnRejected = (rejected, ct) =>
            {
                var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                    ? after
                    : options.RegistrationWindow / Segments;
                // Rounds up so that a client doesn't return too early: 9.2 s becomes 10, and
                // anything under a second becomes 1.
                var seconds = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds));
                return new ValueTask(ErrorWriter.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyRegistrations,
                    string.Create(CultureInfo.InvariantCulture, $"Too many sign-ups or registrations from this address; try again in {seconds} s."), seconds));
            };
        });
    }

    /// <summary>Only sign-ups and registrations pass through the limiter; every other request skips it.</summary>
    public static IApplicationBuilder UseRegistrationLimits(this IApplicationBuilder app, ServerOptions options) =>
        options.LiftAddressLimits ? app : app.UseWhen(context => Classify(context.Request, options).Permits > 0, branch => branch.UseRateLimiter());

    /// <summary>Which limit a request falls under; routing ignores case and a trailing slash, so this does too.</summary>
    private static (string Kind, int Permits) Classify(HttpRequest request, ServerOptions options)
    {
        // Zero permits is the signal for "not limited", which UseRegistrationLimits tests before
        // it enters the branch.
        if (!HttpMethods.IsPost(request.Method))
        {
            return ("", 0);
        }

        var path = request.Path.Value.AsSpan().TrimEnd('/');
        return path.Equals(ApiRoutes.Users, StringComparison.OrdinalIgnoreCase) ? ("users", options.SignUpsPerAddress)
            : path.Equals(ApiRoutes.Installations, StringComparison.OrdinalIgnoreCase) ? ("installations", options.InstallationsPerAddress)
            : ("", 0);
    }
}
