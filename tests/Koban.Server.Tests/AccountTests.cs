/*
 * Drives account sign-up, log-in, log-out and session expiry through a running service. Each test
 * awaits its own ServiceHarness, calls the service through the harness's client or as raw JSON,
 * and disposes the harness when it ends. Theories fed by StoreKinds.All repeat per database; the
 * hash count, input rule and token header tests run on SQLite alone. The session token returned by
 * sign-up is what links one call to the next.
 */
using System.Net;
using Koban.Contracts;
using Koban.Online.Http;
using Koban.Server.Security;
using Koban.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Koban.Server.Tests;

public sealed class AccountTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Sign_up_logs_in_and_the_session_names_the_user(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);

        var signUp = await h.Client.SignUpAsync("alice", "correct horse", "alice@example.com");
        // The error code is passed as the assertion message, so a failing run shows why the
        // sign-up was refused.
        Assert.True(signUp.IsSuccess, signUp.Error?.Code);
        var me = await h.Client.GetCurrentUserAsync(signUp.Value.SessionToken);
        Assert.Equal("alice", me.Value.UserName);
        Assert.Equal("alice@example.com", me.Value.Email);

        var logIn = await h.Client.LogInAsync("alice", "correct horse");
        Assert.True(logIn.IsSuccess);
        // A log-in must open a session of its own instead of handing back the one from sign-up,
        // while both belong to the same user id.
        Assert.NotEqual(signUp.Value.SessionToken, logIn.Value.SessionToken);
        Assert.Equal(signUp.Value.User.UserId, logIn.Value.User.UserId);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_taken_name_is_refused_with_E409001(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        Assert.True((await h.Client.SignUpAsync("bob", "password1")).IsSuccess);

        var again = await h.Client.SignUpAsync("bob", "password2");

        Assert.Equal(ErrorCodes.UserNameTaken, again.Error?.Code);
        // The first password still working and the second failing shows that the refused sign-up
        // did not overwrite the stored account.
        Assert.True((await h.Client.LogInAsync("bob", "password1")).IsSuccess);
        Assert.False((await h.Client.LogInAsync("bob", "password2")).IsSuccess);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Concurrent_sign_ups_of_one_name_create_exactly_one_account(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);

        // WhenAll enumerates the lazy Select and so starts all 12 requests before any is awaited,
        // which lets them compete for the name.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => h.Client.SignUpAsync("race", "password" + i)));

        Assert.Single(attempts, a => a.IsSuccess);
        Assert.All(attempts.Where(a => !a.IsSuccess), a => Assert.Equal(ErrorCodes.UserNameTaken, a.Error!.Code));
        // Counts rows in the database itself, since a duplicate row could exist even when only one
        // caller was told of success.
        Assert.Equal(1, await h.CountAsync("SELECT COUNT(*) FROM users WHERE user_name = 'race'"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Wrong_password_and_unknown_user_get_the_same_answer(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        await h.Client.SignUpAsync("carol", "password1");

        // Both are sent raw so that the status and the exact body text can be compared, not just a
        // parsed error code.
        using var wrong = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Sessions, """{"userName":"carol","password":"password2"}""");
        using var unknown = await h.SendJsonAsync(HttpMethod.Post, ApiRoutes.Sessions, """{"userName":"nobody","password":"password2"}""");

        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(wrong.StatusCode, unknown.StatusCode);
        // Any difference in the text, such as a more specific message for one case, would tell the
        // caller whether the name exists.
        Assert.Equal(await wrong.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
        Assert.Equal(ErrorCodes.BadCredentials, (await ServiceHarness.ReadErrorAsync(wrong)).Code);
    }

    [SkippableFact]
    public async Task An_unknown_user_costs_a_password_check_like_a_wrong_password()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        await h.Client.SignUpAsync("carol", "password1");
        // Taken from the running server's own container; the counts below only move if this is the
        // instance that the log-ins use.
        var hasher = h.Server.Services.GetRequiredService<PasswordHasher>();

        // Sampled after the sign-up, so that only the two log-ins fall within the measured
        // differences.
        var before = hasher.Verifications;
        await h.Client.LogInAsync("carol", "password2");
        var afterWrong = hasher.Verifications;
        await h.Client.LogInAsync("nobody", "password2");

        Assert.Equal(1, afterWrong - before);
        // An unknown name must also cost exactly one verification, or a quicker refusal would
        // reveal that the account does not exist.
        Assert.Equal(1, hasher.Verifications - afterWrong);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Log_out_kills_the_token_at_once_on_every_instance(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var token = (await h.Client.SignUpAsync("dave", "password1")).Value.SessionToken;
        await using var second = await h.StartSecondInstanceAsync();
        using var secondClient = new BackendHttpClient(second.BaseAddress);
        // Using the token here before the log-out matters: if this instance remembered it as
        // valid, the check after the log-out would catch that.
        Assert.True((await secondClient.GetCurrentUserAsync(token)).IsSuccess);

        Assert.True((await h.Client.LogOutAsync(token)).IsSuccess);

        Assert.Equal(ErrorCodes.NotAuthenticated, (await h.Client.GetCurrentUserAsync(token)).Error?.Code);
        Assert.Equal(ErrorCodes.NotAuthenticated, (await secondClient.GetCurrentUserAsync(token)).Error?.Code);
        // Logging out with a dead token is an error, not a silent success.
        Assert.Equal(ErrorCodes.NotAuthenticated, (await secondClient.LogOutAsync(token)).Error?.Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_session_survives_a_restart_of_the_service(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        var token = (await h.Client.SignUpAsync("erin", "password1")).Value.SessionToken;

        // The session must be found again by the restarted service, so it cannot live only in the
        // memory of the stopped one.
        await h.RestartAsync();

        Assert.Equal("erin", (await h.Client.GetCurrentUserAsync(token)).Value.UserName);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Sessions_expire_unless_used_and_each_use_slides_the_expiry(string store)
    {
        // Time moves only through Advance, so expiry is tested without waiting and does not depend
        // on the speed of the machine.
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var h = await ServiceHarness.StartAsync(store, o =>
        {
            o.TimeProvider = clock;
            o.SessionLifetime = TimeSpan.FromMinutes(10);
        });
        var token = (await h.Client.SignUpAsync("frank", "password1")).Value.SessionToken;

        // With a lifetime of 10 minutes, the use at minute 8 moves the expiry to 18, so the use at
        // minute 16 succeeds and moves it to 26.
        clock.Advance(TimeSpan.FromMinutes(8));
        Assert.True((await h.Client.GetCurrentUserAsync(token)).IsSuccess);
        clock.Advance(TimeSpan.FromMinutes(8));
        Assert.True((await h.Client.GetCurrentUserAsync(token)).IsSuccess, "the use at 8 minutes should have extended the session");
        // This reaches minute 27, one minute past the expiry at 26.
        clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal(ErrorCodes.NotAuthenticated, (await h.Client.GetCurrentUserAsync(token)).Error?.Code);
    }

    /// <summary>
    /// Each row targets one field: three bad names, then a short password, then two malformed
    /// emails. All must give the same InvalidInput code.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "password1", null)]
    [InlineData("has space", "password1", null)]
    [InlineData("x';DROP TABLE users;--", "password1", null)]
    [InlineData("ok", "short", null)]
    [InlineData("ok", "password1", "not-an-address")]
    [InlineData("ok", "password1", "a@b@c.com")]
    public async Task Sign_up_rules_are_enforced(string userName, string password, string? email)
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);

        var result = await h.Client.SignUpAsync(userName, password, email);

        Assert.Equal(ErrorCodes.InvalidInput, result.Error?.Code);
    }

    [SkippableFact]
    public async Task A_user_name_longer_than_64_characters_is_refused()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // Tests both sides of the boundary: 64 characters pass and 65 fail, with the same
        // password, so length alone decides.
        Assert.True((await h.Client.SignUpAsync(new string('n', 64), "password1")).IsSuccess);
        Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SignUpAsync(new string('n', 65), "password1")).Error?.Code);
    }

    [SkippableFact]
    public async Task Requests_without_a_valid_token_are_refused()
    {
        await using var h = await ServiceHarness.StartAsync(StoreKinds.Sqlite);
        // Covers no value, a scheme without a token, a Bearer token that was not issued, and two
        // other schemes.
        foreach (var header in new[] { null, "Bearer", "Bearer not-a-real-token-aaaaaaaaaaaaaaaaaaaaaa", "Basic YTpi", "Installation abc" })
        {
            using var response = await h.SendJsonAsync(HttpMethod.Get, ApiRoutes.CurrentUser, null, header);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal(ErrorCodes.NotAuthenticated, (await ServiceHarness.ReadErrorAsync(response)).Code);
        }
    }
}
