using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Koban.Online.Http;

namespace Koban.LoadTest;

/// <summary>The service in a child process (this tool in "serve" mode), so it can be killed with SIGKILL.</summary>
internal sealed class ChildServer : IDisposable
{
    /// <summary>Hands the child its PostgreSQL connection string (the environment, not the visible command line).</summary>
    public const string PostgresVariable = "KOBAN_LOADTEST_PG";

    /// <summary>The child's command-line switch for <see cref="Koban.Server.ServerOptions.LiftAddressLimits"/>.</summary>
    public const string LiftAddressLimitsArgument = "--lift-address-limits";

    private readonly Process _process;

    private ChildServer(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The service's process id (for its memory figures).</summary>
    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Starts the service; <paramref name="liftAddressLimits"/> passes the load-test setting that lifts its
    /// per-address limits, so one loopback client can measure throughput. The hostile scenarios run without it.
    /// </summary>
    public static async Task<ChildServer> StartAsync(string databasePath, string? postgresConnectionString, int port, bool liftAddressLimits = true)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("Unknown process path.");
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (var arg in new[] { "serve", "--db", databasePath, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }

        if (liftAddressLimits)
        {
            info.ArgumentList.Add(LiftAddressLimitsArgument);
        }

        if (postgresConnectionString is not null)
        {
            info.Environment[PostgresVariable] = postgresConnectionString;
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("The child service did not start.");
        var child = new ChildServer(process, new Uri($"http://127.0.0.1:{port}/"));
        using var probe = new BackendHttpClient(child.BaseAddress, TimeSpan.FromSeconds(1));
        for (var attempt = 0; attempt < 300; attempt++)
        {
            if ((await probe.GetHealthAsync()).IsSuccess)
            {
                return child;
            }

            if (process.HasExited)
            {
                break;
            }

            await Task.Delay(100);
        }

        child.Dispose();
        throw new InvalidOperationException("The child service did not become healthy.");
    }

    /// <summary>A loopback port that is free right now.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>SIGKILL: no shutdown code of the service runs.</summary>
    public void KillHard()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            KillHard();
        }

        _process.Dispose();
    }
}
