/*
 * Times the query shapes on the HiScore class and records a verdict for each in the shared report.
 * A first query through the client supplies a real objectId and a cursor, from which some of the
 * JSON bodies are built. Each body then goes out over bare HTTP from a single client, a warm-up
 * first and the measured run second. Seeding has to come before, since the scenario needs stored
 * rows to start from.
 */
using System.Net.Http.Headers;
using System.Text;
using Koban.Contracts;
using Koban.Server.Storage;

namespace Koban.LoadTest;

internal sealed partial class Scenarios
{
    private const double ShapeGoalMs = 5;

    /// <summary>
    /// Every query shape the service takes, one client at a time against the seeded class, with the shapes it
    /// refuses beside them (they must be refused, and fast). Goal: p99 within 5 ms for each accepted shape.
    /// </summary>
    public async Task QueryShapesAsync()
    {
        using var client = NewClient();
        var top = await client.QueryRecordsAsync("HiScore", orderBy: "score", descending: true, limit: 30);
        // Without a row there is no id or cursor to build the shapes from, so an empty class and a
        // failed query both end the scenario as a failed check.
        if (!top.IsSuccess || top.Value.Count == 0)
        {
            report.Check("query shapes: the class holds no records", false);
            return;
        }

        var id = top.Value[0].ObjectId;
        var last = top.Value[^1];
        // The cursor is made from a StoredRecord, so the last row of the first page is rewrapped
        // with its id, class and fields; the continuation shape then asks for the rows behind it.
        var stored = new StoredRecord(last.ObjectId, last.ClassName, "", last.Fields, 0, 0);
        var after = QueryCursor.After(stored, "score").Encode();
        // The middle seed name, present once seeding has run: 100,000 records give seed50000.
        var someone = SeedName(options.Records / 2);
        (string Name, string Body, bool? Accepted)[] shapes =
        [
            ("top 30 by score, descending", """{"orderBy":"score","descending":true,"limit":30}""", true),
            ("top 30 by score, ascending", """{"orderBy":"score","limit":30}""", true),
            ("next 30 by score (after a continuation)", $$$"""{"orderBy":"score","descending":true,"limit":30,"after":"{{{after}}}"}""", true),
            ("one record by objectId", $$$"""{"where":{"objectId":"{{{id}}}"}}""", true),
            ("objectId, a filter and an order", $$$"""{"where":{"objectId":"{{{id}}}","name":"x"},"orderBy":"score"}""", true),
            ("by name, one match", $$$"""{"where":{"name":"{{{someone}}}"},"limit":30}""", true),
            ("by name, no match", """{"where":{"name":"nobody"},"limit":30}""", true),
            ("by score, no match", """{"where":{"score":-1},"limit":30}""", true),
            ("whole class, first 100", """{"limit":100}""", true),
            ("top 1000 by score (largest page)", """{"orderBy":"score","descending":true,"limit":1000}""", null),
            ("refused: where with an order, no match", """{"where":{"name":"nobody"},"orderBy":"score","descending":true,"limit":30}""", false),
            ("refused: two field filters", $$$"""{"where":{"name":"{{{someone}}}","score":-1},"limit":30}""", false),
        ];

        using var http = new HttpClient { BaseAddress = target.BaseAddress };
        var path = ApiRoutes.Query("HiScore").TrimStart('/');
        // Caps the measured time of a shape: a duration of 10 seconds gives 3, a duration of 1
        // stays 1.
        var seconds = TimeSpan.FromSeconds(Math.Min(3, options.Duration.TotalSeconds));
        foreach (var (name, json, accepted) in shapes)
        {
            var body = Encoding.UTF8.GetBytes(json);
            // Turns the HTTP status into the code that the verdicts count: null for success,
            // HTTP400 for a refusal, HTTP500 for a server error.
            async Task<ErrorBody?> QueryAsync()
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await http.PostAsync(path, content);
                await response.Content.ReadAsByteArrayAsync();
                return response.IsSuccessStatusCode ? null : new ErrorBody("HTTP" + (int)response.StatusCode, "");
            }

            await ClosedLoop.RunAsync("warm-up", 1, TimeSpan.FromSeconds(1), 2000, (_, _) => QueryAsync());
            var log = await ClosedLoop.RunAsync("shape: " + name, 1, seconds, 100_000, (_, _) => QueryAsync());
            // The reference shape has no latency limit, but one failed answer still fails it.
            if (accepted is null)
            {
                report.Add(log, log.Count("ok") == log.Total, "reference: the same walk as the top 30, its cost set by the page size (1,000 rows to read and send), not by the class");
            }
            else if (accepted.Value)
            {
                report.Add(log, log.Count("ok") == log.Total && log.Percentile(0.99) <= ShapeGoalMs, $"goal p99 <= {ShapeGoalMs} ms at {options.Records:N0} records");
            }
            else
            {
                // Only status 400 counts as a refusal, so a single 200 or 500 among the answers
                // fails the shape.
                report.Add(log, log.Count("HTTP400") == log.Total, "goal: refused with 400 (no index serves it)");
            }
        }
    }
}
