/*
 * Checks that saves the service acknowledged survive a SIGKILL. Savers run in parallel and share a
 * count of acknowledgements; the one that reaches the threshold signals the main flow, which kills
 * the child, copies the acknowledged values and restarts the service on the same port and
 * database. Meanwhile the savers keep retrying until the service is back. The records are then
 * checked twice: right after the restart for lost values, and after the savers end for exact final
 * values.
 */
using Koban.Contracts;
using Koban.Online.Http;

namespace Koban.LoadTest;

internal sealed partial class Scenarios
{
    private const int DurabilityClients = 64;
    private const int SavesPerClient = 500;

    /// <summary>
    /// 64 owners each save 500 increasing scores to their own record, one after another; the service (a child
    /// process) is killed with SIGKILL part-way and restarted. Every record must end at its owner's last
    /// acknowledged value, and no acknowledged value may be lost by the kill.
    /// </summary>
    public async Task DurabilityAsync()
    {
        // Chosen once and used for both starts, so the savers' client finds the restarted service
        // at the same address.
        var port = ChildServer.FreePort();
        var database = Path.Combine(target.TempDirectory, "durability.db");
        var pg = target.PostgresConnectionString is null ? null : await target.NewPostgresSchemaAsync("durability");
        var child = await ChildServer.StartAsync(database, pg, port);
        using var client = new BackendHttpClient(child.BaseAddress, TimeSpan.FromSeconds(5));
        var owners = new BackendCredentials[DurabilityClients];
        var ids = new string[DurabilityClients];
        for (var c = 0; c < DurabilityClients; c++)
        {
            owners[c] = BackendCredentials.ForInstallation((await client.RegisterInstallationAsync()).Value);
            // Records start at score 0 and the savers count from 1, so an owner with no
            // acknowledged save still matches its entry of 0 in lastAck.
            ids[c] = (await client.SaveRecordAsync(owners[c], "HiScore", Fields("name", "durable" + c, 0))).Value.ObjectId;
        }

        var lastAck = new int[DurabilityClients];
        var acks = 0;
        var retries = 0;
        var refused = 0;
        // 64 x 500 x 2 / 5 = 12,800 acknowledgements, 40% of the run, so much of the work is left
        // for after the restart.
        var killAt = DurabilityClients * SavesPerClient * 2 / 5;
        var killed = new TaskCompletionSource();
        var log = new LatencyLog("durable saves (SIGKILL mid-run)");
        log.Start();
        var savers = Enumerable.Range(0, DurabilityClients).Select(c => Task.Run(async () =>
        {
            for (var v = 1; v <= SavesPerClient; v++)
            {
                for (var attempt = 0; ; attempt++)
                {
                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    var result = await client.SaveRecordAsync(owners[c], "HiScore", Fields("name", "durable" + c, v), ids[c]);
                    // Logs each attempt by itself, so failed tries during the outage show up as
                    // outcomes under their own error codes.
                    log.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, result.Error?.Code ?? "ok");
                    if (result.IsSuccess)
                    {
                        Volatile.Write(ref lastAck[c], v);
                        // The increment hands out each count once, so the equality is true for a
                        // single saver.
                        if (Interlocked.Increment(ref acks) == killAt)
                        {
                            killed.TrySetResult();
                        }

                        break;
                    }

                    // Network errors and timeouts are expected while the service is down, and the
                    // same value is sent again. Other errors, or a 601st failed try after 600
                    // pauses of 50 ms (at least 30 s), end this owner's saver and make the final
                    // check fail.
                    if (result.Error!.Code is not (ErrorCodes.NetworkError or ErrorCodes.Timeout) || attempt >= 600)
                    {
                        Interlocked.Increment(ref refused);
                        return;
                    }

                    Interlocked.Increment(ref retries);
                    await Task.Delay(50);
                }
            }
        })).ToList();

        // Throws TimeoutException if the threshold is not reached in five minutes, for instance
        // because the savers gave up early.
        await killed.Task.WaitAsync(TimeSpan.FromMinutes(5));
        child.KillHard();
        // Copied after the process has exited and before the restart, so these values were
        // acknowledged by the killed process alone.
        var ackedBeforeKill = lastAck.ToArray();
        child.Dispose();
        report.Note($"service killed with SIGKILL after {Volatile.Read(ref acks)} acknowledged saves; restarting on port {port}");
        child = await ChildServer.StartAsync(database, pg, port);
        using var reader = new BackendHttpClient(child.BaseAddress, TimeSpan.FromSeconds(10));
        var lost = 0;
        for (var c = 0; c < DurabilityClients; c++)
        {
            var record = await reader.GetRecordAsync("HiScore", ids[c]);
            // Compares with less-than because the savers are already writing again, and a save may
            // have been stored without its answer arriving. With 210 acknowledged, 211 is fine and
            // 209 is a loss.
            if (!record.IsSuccess || record.Value.Fields["score"].AsNumber < ackedBeforeKill[c])
            {
                lost++;
            }
        }

        await Task.WhenAll(savers);
        log.Stop();
        var wrong = 0;
        for (var c = 0; c < DurabilityClients; c++)
        {
            var record = await reader.GetRecordAsync("HiScore", ids[c]);
            // The savers have ended, so the record must now equal the last acknowledged value
            // exactly.
            if (!record.IsSuccess || record.Value.Fields["score"].AsNumber != lastAck[c])
            {
                wrong++;
            }
        }

        child.Dispose();
        if (pg is not null)
        {
            await target.DropPostgresSchemaAsync("durability");
        }

        // Passed as met because the log is informative; the goal itself is judged by the check
        // below.
        report.Add(log, true, "latency includes the outage");
        report.Check($"durability: {DurabilityClients}x{SavesPerClient} saves, {retries} retries across the outage, {refused} refused; " +
                     $"acknowledged values lost by the kill: {lost}; records not at their last acknowledged value: {wrong}; all finished at {SavesPerClient}: {lastAck.All(v => v == SavesPerClient)}",
            lost == 0 && wrong == 0 && refused == 0 && lastAck.All(v => v == SavesPerClient));
    }
}
