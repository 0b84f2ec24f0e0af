/*
 * Checks how the service holds up against hostile or excessive input: SQL text in values and
 * names, bad request bodies, password guessing, too many password hashes at once, and secrets left
 * in storage or logs. Most tests act through the harness client and then look behind the service,
 * by reading database cells, counting rows or scanning captured logs. The limits are lowered
 * through ServerOptions when the harness starts, and a ManualClock replaces waiting where time
 * matters. Within a test the order of calls is significant, because failed log-ins add up in the
 * database and decide what later ones are answered.
 */
using System.Net;
using System.Text;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Security;
using Koban.Server.Tests.Support;
using static Koban.Server.Tests.RecordTests;

namespace Koban.Server.Tests;

public sealed class SecurityTests
{
    /// <summary>
    /// Aimed at different places in a statement: inside single or double quotes, after a bare
    /// number, and inside parentheses. Each one contains a space, so none can pass as a class,
    /// field or user name.
    /// </summary>
    private static readonly string[] Injections =
    [
        "'; DROP TABLE records; --",
        "\" OR 1=1 --",
        "x' OR '1'='1",
        "1; DELETE FROM users",
        "score) UNION SELECT password_hash FROM users --",
        "Robert'); DROP TABLE record_fields;--",
    ];

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Injection_attempts_are_data_or_refused_and_the_tables_stay_intact(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var session = await h.Client.SignUpAsync("victim", "password1");
        var owner = BackendCredentials.ForSession(session.Value.SessionToken);
        // A witness record: it is read again after all the attempts to show that nothing deleted
        // or changed it.
        var keep = await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "keep"), ("score", 1.0)));

        foreach (var attack in Injections)
        {
            // As values they are stored and matched literally.
            var saved = await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", attack), ("score", 2.0)));
            // The text must come back unchanged, so escaping or stripping characters would fail
            // here just as running it would.
            Assert.Equal(attack, saved.Value.Fields["name"].AsString);
            // If the text became part of the condition, an always-true clause would match other
            // records too, and Single would throw.
            var found = await h.Client.QueryRecordsAsync("HiScore", Fields(("name", attack)));
            Assert.Equal(saved.Value.ObjectId, found.Value.Single().ObjectId);

            // As names (class, field, order field, object id, user name) they are refused by the rules.
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SaveRecordAsync(owner, attack, Fields(("name", "x")))).Error?.Code);
            // From here on the same text is tried in one position at a time with everything else
            // well formed, so each refusal belongs to that position.
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SaveRecordAsync(owner, "HiScore", Fields((attack, "x")))).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.QueryRecordsAsync("HiScore", Fields((attack, "x")))).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.QueryRecordsAsync("HiScore", orderBy: attack)).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.QueryRecordsAsync(attack)).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.GetRecordAsync("HiScore", attack)).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SaveRecordAsync(owner, "HiScore", Fields(("name", "x")), attack)).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SignUpAsync(attack, "password1")).Error?.Code);
            // Log-in does not report a badly formed name the way sign-up does; it gives the same
            // answer as for a wrong password.
            Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync(attack, attack)).Error?.Code);
            // Over the loop this adds six wrong passwords for one account. The correct log-in at
            // the end must still succeed, so the default failure limit has to be higher than that.
            Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync("victim", attack)).Error?.Code);
            // The text goes into one argument at a time, so the check of one cannot cover for a
            // missing check of the other.
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.GetAdvertisementAsync("1234567", attack)).Error?.Code);
            Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.GetAdvertisementAsync(attack, "default")).Error?.Code);
            // Here the id is a filter value and not part of the address, so it is compared like
            // other values and simply matches nothing.
            Assert.Empty((await h.Client.QueryRecordsAsync("HiScore", Fields(("objectId", attack)))).Value);
            // Built by hand so that quotes, spaces and extra colons reach the service's own
            // parsing of the header.
            using var forged = await h.SendJsonAsync(HttpMethod.Get, ApiRoutes.CurrentUser, null, "Installation " + attack + ":" + attack);
            Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        }

        // Where the rules let such text through (passwords, and an e-mail that is address-shaped), it is data.
        var tricky = await h.Client.SignUpAsync("tricky", Injections[0], "o'hara--@example.com");
        Assert.Equal("o'hara--@example.com", tricky.Value.User.Email);
        Assert.True((await h.Client.LogInAsync("tricky", Injections[0])).IsSuccess);

        // One record per attack plus the witness, 7 in all. A larger count would mean that a
        // refused write was stored after all, a smaller one that something was deleted.
        Assert.Equal(Injections.Length + 1, (await h.Client.QueryRecordsAsync("HiScore", limit: 1000)).Value.Count);
        Assert.Equal("keep", (await h.Client.GetRecordAsync("HiScore", keep.Value.ObjectId)).Value.Fields["name"].AsString);
        // The account and its password survived the statements aimed at the users table.
        Assert.True((await h.Client.LogInAsync("victim", "password1")).IsSuccess);
    }

    [SkippableFact]
    public async Task Oversized_and_malformed_bodies_get_their_codes()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // Valid JSON apart from its size, so only the length of the body can be the reason for the
        // refusal.
        var big = "{\"userName\":\"" + new string('a', 70_000) + "\",\"password\":\"password1\"}";

        using (var tooLarge = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Users, big))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge.StatusCode);
            Assert.Equal(ErrorCodes.BodyTooLarge, (await ServiceHarness.ReadErrorAsync(tooLarge)).Code);
        }

        // Chunked, so no Content-Length warns the service in advance.
        using (var chunked = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.Users.TrimStart('/')))
        {
            chunked.Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
            chunked.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            // The length of a memory stream is known, so HttpClient would send a Content-Length
            // unless chunked encoding is asked for. With it the service has to count the bytes
            // while reading.
            chunked.Headers.TransferEncodingChunked = true;
            using var response = await h.Http.SendAsync(chunked);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            Assert.Equal(ErrorCodes.BodyTooLarge, (await ServiceHarness.ReadErrorAsync(response)).Code);
        }

        // Broken JSON, JSON of the wrong shape and a field of the wrong type. Either code is
        // accepted because the test only demands a clean 400 with an error body, not the stage at
        // which the body is refused.
        foreach (var body in new[] { "{", "not json", "[]", "null", "{\"userName\":5}", "\"text\"" })
        {
            using var response = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Users, body);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains((await ServiceHarness.ReadErrorAsync(response)).Code, new[] { ErrorCodes.MalformedBody, ErrorCodes.InvalidInput });
        }

        using var wrongType = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.Users.TrimStart('/'))
        {
            Content = new StringContent("userName=a", Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        using var wrongTypeResponse = await h.Http.SendAsync(wrongType);
        Assert.Equal(ErrorCodes.UnsupportedMediaType, (await ServiceHarness.ReadErrorAsync(wrongTypeResponse)).Code);
        // Refusals made by routing, before any handler runs, must carry the same JSON error body
        // as the others; otherwise ReadErrorAsync fails.
        using var unknownRoute = await h.SendJsonAsync(HttpMethod.Get, "/v1/nowhere", null);
        Assert.Equal(ErrorCodes.NotFound, (await ServiceHarness.ReadErrorAsync(unknownRoute)).Code);
        using var wrongMethod = await h.SendJsonAsync(HttpMethod.Put, ApiRoutes.Health, null);
        Assert.Equal(ErrorCodes.MethodNotAllowed, (await ServiceHarness.ReadErrorAsync(wrongMethod)).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Repeated_wrong_log_ins_are_limited_across_instances(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o => o.LogInFailureLimit = 3);
        await h.Client.SignUpAsync("target", "password1");
        for (var i = 0; i < 3; i++)
        {
            // With a limit of 3, all three wrong guesses are still checked and answered as bad
            // credentials. Only the attempt after them is refused.
            Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync("target", "guess" + i)).Error?.Code);
        }

        // The count lives in the database, so another instance refuses too, even the right password.
        await using var second = await h.StartSecondInstanceAsync();
        // The harness client talks to the first instance, so the second one needs a client of its
        // own.
        using var http = new HttpClient { BaseAddress = second.BaseAddress };
        using var limited = await http.PostAsync(ApiRoutes.Sessions.TrimStart('/'),
            new StringContent("""{"userName":"target","password":"password1"}""", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await ServiceHarness.ReadErrorAsync(limited)).Code);
        // A missing header, or one holding a date in place of seconds, leaves Delta null; the
        // comparison is then false and the assertion fails.
        Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Guesses_sent_all_at_once_are_limited_too(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o => o.LogInFailureLimit = 3);
        await h.Client.SignUpAsync("target", "password1");

        // Starts 24 log-ins together. A service that checked the count first and recorded the
        // failure only afterwards would let many of them read the same low count and pass.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => h.Client.LogInAsync("target", "guess-number-" + i)));

        // Parallel attempts may crowd each other out, never through: at most the limit gets checked.
        var checkedGuesses = guesses.Count(g => g.Error?.Code == ErrorCodes.BadCredentials);
        Assert.InRange(checkedGuesses, 0, 3);
        // Every attempt that was not checked must be refused for the limit, so no guess may
        // succeed or end in some other error.
        Assert.All(guesses.Where(g => g.Error?.Code != ErrorCodes.BadCredentials), g => Assert.Equal(ErrorCodes.TooManyLogInFailures, g.Error?.Code));
        // Uses up what the burst left over. If only one guess was checked, i runs through 1 and 2
        // and both must still be checked, which shows that attempts crowded out do not use up the
        // allowance.
        for (var i = checkedGuesses; i < 3; i++)
        {
            Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync("target", "late-guess-" + i)).Error?.Code);
        }

        // Three checked failures are now certain, however the burst went, so even the right
        // password is refused.
        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await h.Client.LogInAsync("target", "password1")).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_good_log_in_clears_the_pair_but_not_the_address(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o =>
        {
            // Both limits are 3, so the two failures below stay just under each of them and the
            // good log-in can still go through.
            o.LogInFailureLimit = 3;
            o.LogInAddressFailureLimit = 3;
        });
        await h.Client.SignUpAsync("forgetful", "password1");
        await h.Client.SignUpAsync("someone", "password1");
        await h.Client.LogInAsync("forgetful", "wrong-one");
        await h.Client.LogInAsync("forgetful", "wrong-two");

        Assert.True((await h.Client.LogInAsync("forgetful", "password1")).IsSuccess);

        // What stays: the two failures under the name and under the address, as keyed hashes, never the name itself.
        var cells = await h.ReadAllCellsAsync();
        // The name may appear in exactly two cells of the whole database; a failure row that
        // spelled it out would raise the number.
        Assert.Equal(2, cells.Count(c => c.Contains("forgetful", StringComparison.Ordinal)));
        // Two failures, each kept under two keys, make four rows. Rows left over for the pair of
        // name and address would push the count higher.
        Assert.Equal(4, await h.CountAsync("SELECT COUNT(*) FROM login_failures"));
        Assert.Equal(0, await h.CountAsync("SELECT COUNT(*) FROM login_failures WHERE failure_key LIKE '%:%'"));

        // The address keeps its count: one more mistake under any name and it is refused for every name.
        await h.Client.LogInAsync("forgetful", "wrong-three");
        // The address had two failures and the wrong log-in above made it three. The account
        // "someone" has none of its own, so only the count of the address can refuse it.
        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await h.Client.LogInAsync("someone", "password1")).Error?.Code);
    }

    [SkippableFact]
    public async Task The_limit_lifts_when_the_window_has_passed()
    {
        // Injected as the service's time source, so moving it ages the recorded failures without
        // any real delay.
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite, o =>
        {
            o.TimeProvider = clock;
            o.LogInFailureLimit = 2;
            o.LogInFailureWindow = TimeSpan.FromMinutes(5);
        });
        await h.Client.SignUpAsync("patient", "password1");
        await h.Client.LogInAsync("patient", "wrong1");
        await h.Client.LogInAsync("patient", "wrong2");
        // Makes sure the limit is really in force; without this the success at the end would prove
        // nothing.
        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await h.Client.LogInAsync("patient", "password1")).Error?.Code);

        // Six minutes is just past the five-minute window, so both failures fall out of it.
        clock.Advance(TimeSpan.FromMinutes(6));

        Assert.True((await h.Client.LogInAsync("patient", "password1")).IsSuccess);
    }

    [SkippableFact]
    public async Task Hashing_with_every_slot_busy_answers_too_many_requests()
    {
        // One slot, no waiting in the queue, and enough iterations to keep the first hash busy
        // while the second is asked for.
        var options = new ServerOptions { HashSlots = 1, HashQueueTimeout = TimeSpan.Zero, PasswordIterations = 3_000_000 };
        using var hasher = new PasswordHasher(options);
        var first = Task.Run(() => hasher.HashAsync("password1", CancellationToken.None));
        // Waits until the first hash holds the slot. The second condition ends the wait if it has
        // already finished, when the slot would be free again.
        SpinWait.SpinUntil(() => hasher.FreeSlots == 0 || first.IsCompleted, TimeSpan.FromSeconds(10));
        // On a very fast machine there may be no overlap to test, which is a reason to skip and
        // not a failure.
        Skip.If(first.IsCompleted, "the first hash finished before the second could queue");

        var busy = (await hasher.HashAsync("password2", CancellationToken.None)).Error;

        Assert.Equal(429, busy?.Status);
        Assert.Equal(ErrorCodes.Overloaded, busy?.Code);
        // The refused call must not disturb the running one. The result names the algorithm and
        // the iteration count in front of the hash.
        Assert.StartsWith("pbkdf2-sha512$3000000$", (await first).Value);
    }

    [SkippableFact]
    public async Task Sign_ups_beyond_the_hash_slots_are_told_to_come_back_not_left_waiting()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite, o =>
        {
            o.HashSlots = 1;
            o.HashQueueTimeout = TimeSpan.Zero;
            o.PasswordIterations = 1_000_000;
        });

        // Six different user names, so none of the sign-ups can fail because its name is taken.
        // The doubled braces mark the inserted number, leaving single braces as plain JSON.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Users, $$"""{"userName":"busy{{i}}","password":"password1"}""")));

        try
        {
            Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.Created, HttpStatusCode.TooManyRequests }));
            var busy = answers.Where(a => a.StatusCode == HttpStatusCode.TooManyRequests).ToList();
            // Both outcomes must occur: at least one sign-up turned away and, below, at least one
            // completed. Otherwise a service that refused or accepted everything would pass.
            Assert.NotEmpty(busy);
            Assert.Contains(answers, a => a.StatusCode == HttpStatusCode.Created);
            foreach (var answer in busy)
            {
                Assert.Equal(ErrorCodes.Overloaded, (await ServiceHarness.ReadErrorAsync(answer)).Code);
                Assert.Equal(TimeSpan.FromSeconds(1), answer.Headers.RetryAfter?.Delta);
            }
        }
        finally
        {
            // The responses come out of WhenAll as an array, so no using statement covers them;
            // they are released here even if an assertion fails.
            foreach (var answer in answers)
            {
                answer.Dispose();
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task The_database_holds_no_password_and_no_usable_token_and_the_logs_neither(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        const string password = "Sup3r-Secret-Pass";
        // Sign-up and log-in each give a session token. The first is logged out later while the
        // second stays valid, so the scan covers an ended session as well as a live one.
        var signUp = (await h.Client.SignUpAsync("secretive", password)).Value;
        var logIn = (await h.Client.LogInAsync("secretive", password)).Value;
        // A mistyped password is often close to the real one, so the wrong guess counts as a
        // secret too.
        await h.Client.LogInAsync("secretive", "Wrong-Pass-Guess");
        var install = (await h.Client.RegisterInstallationAsync()).Value;
        var creds = BackendCredentials.ForInstallation(install);
        await h.Client.SaveRecordAsync(creds, "HiScore", Fields(("name", "n"), ("score", 3.0)));
        await h.Client.SaveRecordAsync(BackendCredentials.ForSession(logIn.SessionToken), "HiScore", Fields(("score", 4.0)));
        await h.Client.GetCurrentUserAsync(signUp.SessionToken);
        await h.Client.LogOutAsync(signUp.SessionToken);
        string[] secrets = [password, "Wrong-Pass-Guess", signUp.SessionToken, logIn.SessionToken, install.Secret];

        var cells = await h.ReadAllCellsAsync();
        var logs = h.Logs.AllText;

        // Without captured lines the search of the logs would pass without having looked at
        // anything.
        Assert.NotEmpty(h.Logs.Lines);
        // This check and the next prove that the scan reaches the password hash and the session's
        // token hash. Only then does finding no secret in the cells mean something.
        Assert.Contains(cells, c => c.StartsWith("pbkdf2-sha512$", StringComparison.Ordinal));
        Assert.Contains(cells, c => c == Secrets.HashToken(logIn.SessionToken));
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(cells, c => c.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
        }

        // Nor do the raw files of a SQLite database (free pages and the write-ahead log included).
        if (store == StoreKinds.Sqlite)
        {
            // The wildcard also picks up the files that SQLite keeps beside the database under the
            // same name with a suffix.
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(h.DatabasePath)!, Path.GetFileName(h.DatabasePath) + "*"))
            {
                var bytes = await ReadSharedAsync(file);
                foreach (var secret in secrets)
                {
                    // Compares raw bytes, so text in deleted rows that no query returns any more
                    // is found as well.
                    Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) < 0, $"{Path.GetFileName(file)} holds a secret");
                }
            }
        }

        // The stored hash does not work as a token.
        Assert.Equal(ErrorCodes.NotAuthenticated, (await h.Client.GetCurrentUserAsync(Secrets.HashToken(logIn.SessionToken))).Error?.Code);
    }

    /// <summary>
    /// Reads a database file while the running service still has it open.
    /// </summary>
    private static async Task<byte[]> ReadSharedAsync(string path)
    {
        // The sharing flags must allow for the service's own write access, or Windows refuses to
        // open the file.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        return copy.ToArray();
    }
}
