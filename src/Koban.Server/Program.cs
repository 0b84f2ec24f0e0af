/*
 * Runs the service as its own process: settings are bound, KobanApp builds the host, storage is
 * initialised, and the host then listens until it is shut down.
 */
using Koban.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Koban.Server;

/// <summary>Stand-alone service: dotnet run --project src/Koban.Server -- --urls http://127.0.0.1:5080</summary>
public static class Program
{
    public static async Task Main(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var options = new ServerOptions();
        // Has to come before Build, which validates these options and copies several into
        // Kestrel's limits.
        builder.Configuration.GetSection("Koban").Bind(options);
        var app = KobanApp.Build(builder, options);
        // Log-ins need the throttle's secret, which is loaded here; a failure ends the process
        // before it listens.
        await KobanApp.InitializeAsync(app);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Koban.Server");
        if (logger.IsEnabled(LogLevel.Information))
        {
            logger.LogInformation("Storage: {Storage}", Koban.Server.Http.LogText.Escape(StoreFactory.Describe(options)));
        }

        await app.RunAsync();
    }
}
