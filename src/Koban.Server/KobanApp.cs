using Koban.Contracts;
using Koban.Server.Accounts;
using Koban.Server.Ads;
using Koban.Server.Http;
using Koban.Server.Records;
using Koban.Server.Security;
using Koban.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Koban.Server;

/// <summary>Builds the service on a host builder; shared by the stand-alone program and the embedded server.</summary>
public static class KobanApp
{
    public static WebApplication Build(WebApplicationBuilder builder, ServerOptions options)
    {
        options.Validate();
        var connectionLimits = new ConnectionLimits(options.LiftAddressLimits ? int.MaxValue : options.MaxConnectionsPerAddress);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(16L * options.MaxBodyBytes, 1024 * 1024);
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
            k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;

            // One action: a second call would replace the first. Connections over the limits are dropped before
            // their bytes pass through the refusal rewriter.
            k.ConfigureEndpointDefaults(listen =>
            {
                listen.Use(connectionLimits.Use);
                listen.Use(RefusalBodies.Use);
            });
        });
        builder.Services.AddSingleton(connectionLimits);
        // The framework's own request and routing logs (below Warning) carry the raw decoded path; the service's
        // request line, escaped, stands in for them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.ConfigureHttpJsonOptions(json => WireJson.Apply(json.SerializerOptions));
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(_ => StoreFactory.Create(options));
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<LogInThrottle>();
        builder.Services.AddSingleton<Authenticator>();
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddSingleton<RecordService>();
        builder.Services.AddSingleton<AdCatalogue>();
        builder.Services.AddHostedService<Housekeeping>();
        builder.Services.AddRegistrationLimits(options);

        var app = builder.Build();
        if (options.RequestLogging)
        {
            app.UseMiddleware<RequestLogMiddleware>();
        }

        app.UseMiddleware<ErrorMiddleware>();
        app.UseRegistrationLimits(options);
        app.UseStatusCodePages(async context =>
        {
            var status = context.HttpContext.Response.StatusCode;
            var (code, message) = ErrorWriter.ForStatus(status);
            await ErrorWriter.WriteAsync(context.HttpContext, status, code, message);
        });
        app.MapHealth();
        app.MapAccounts();
        app.MapRecords();
        app.MapAds();
        return app;
    }

    /// <summary>Creates the schema and seeds the ad catalogue; call before the host starts listening.</summary>
    public static async Task InitializeAsync(WebApplication app, CancellationToken ct = default)
    {
        await app.Services.GetRequiredService<IKobanStore>().InitializeAsync(ct);
        await app.Services.GetRequiredService<LogInThrottle>().LoadSecretAsync(ct);
        await app.Services.GetRequiredService<AdCatalogue>().SeedAsync(ct);
    }
}
