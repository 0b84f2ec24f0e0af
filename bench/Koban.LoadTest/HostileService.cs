namespace Koban.LoadTest;

/// <summary>
/// The service a hostile scenario attacks: a child process with the default per-address limits on an empty
/// database of its own, so one scenario's traces do not reach the next; or the --url service.
/// </summary>
internal sealed class HostileService : IAsyncDisposable
{
    private readonly ChildServer? _child;
    private readonly Func<Task>? _dropDatabase;

    private HostileService(Uri baseAddress, int? processId, ChildServer? child, Func<Task>? dropDatabase)
    {
        BaseAddress = baseAddress;
        ProcessId = processId;
        _child = child;
        _dropDatabase = dropDatabase;
    }

    public Uri BaseAddress { get; }

    public int? ProcessId { get; }

    /// <summary>Whether the service's process still runs (true when its id is unknown).</summary>
    public bool Alive => ProcessId is not { } pid || ServiceProcess.IsAlive(pid);

    /// <summary>Peak resident memory so far, in MiB, or null when unknown.</summary>
    public double? PeakMemoryMiB => ProcessId is { } pid && ServiceProcess.Memory(pid) is { } m ? m.Peak / 1048576.0 : null;

    public double? ResidentMemoryMiB => ProcessId is { } pid && ServiceProcess.Memory(pid) is { } m ? m.Resident / 1048576.0 : null;

    public static async Task<HostileService> StartAsync(Target target, LoadOptions options, string name)
    {
        if (options.Url is not null)
        {
            return new HostileService(new Uri(options.Url), options.ProcessId, null, null);
        }

        var pg = target.PostgresConnectionString is null ? null : await target.NewPostgresSchemaAsync(name);
        var child = await ChildServer.StartAsync(Path.Combine(target.TempDirectory, name + ".db"), pg, ChildServer.FreePort(), liftAddressLimits: false);
        return new HostileService(child.BaseAddress, child.ProcessId, child, pg is null ? null : () => target.DropPostgresSchemaAsync(name));
    }

    public async ValueTask DisposeAsync()
    {
        _child?.Dispose();
        if (_dropDatabase is not null)
        {
            await _dropDatabase();
        }
    }
}
