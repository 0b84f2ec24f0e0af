/*
 * Checks that user names which look alike cannot become separate accounts. The theories call
 * UserNames directly: Key must give equal results for two forms of one name, and IsSingleScript
 * must reject a name that mixes scripts. The store tests then drive sign-up and log-in through a
 * ServiceHarness, once per database kind, and count rows in SQL to see what was stored.
 */
using System.Net;
using Koban.Contracts;
using Koban.Server.Security;
using Koban.Server.Tests.Support;

namespace Koban.Server.Tests;

/// <summary>Look-alike user names: one name under case and compatibility forms, no script mixing.</summary>
public sealed class UserNameTests
{
    /// <summary>
    /// Plain lower-casing would not pass these rows: the capital Σ ending ΣΊΣΥΦΟΣ lowers to σ,
    /// while σίσυφος ends in ς. Half-width ｶﾞ is two characters that must compose into the single
    /// ガ. The key does not expand letters under case, so Straße and STRASSE stay different names.
    /// </summary>
    [Theory]
    [InlineData("admin", "Admin", true)]
    [InlineData("admin", "ADMIN", true)]
    [InlineData("admin", "ａｄｍｉｎ", true)]
    [InlineData("Straße", "STRASSE", false)]
    [InlineData("ｶﾀｶﾅ", "カタカナ", true)]
    [InlineData("admin", "admin2", false)]
    [InlineData("ｶﾞｯｺｳ", "ガッコウ", true)]
    [InlineData("ﾊﾟﾝ", "パン", true)]
    [InlineData("𝐚𝐝𝐦𝐢𝐧", "admin", true)]
    [InlineData("ﬁsh", "fish", true)]
    [InlineData("ΣΊΣΥΦΟΣ", "σίσυφος", true)]
    public void Case_and_compatibility_forms_share_a_key(string one, string other, bool same) =>
        Assert.Equal(same, UserNames.Key(one) == UserNames.Key(other));

    /// <summary>
    /// Hiragana with kanji counts as one script, and digits, punctuation and the long mark ー fit
    /// beside letters. Kana with Latin is refused, as are the last Latin-looking rows, which hide
    /// one Cyrillic or Greek letter.
    /// </summary>
    [Theory]
    [InlineData("admin", true)]
    [InlineData("player_01.x-y", true)]
    [InlineData("たなか太郎", true)]
    [InlineData("カタカナー", true)]
    [InlineData("山田_2024", true)]
    [InlineData("Иван", true)]
    [InlineData("Ελένη", true)]
    [InlineData("김민준", true)]
    [InlineData("аdmin", false)]
    [InlineData("pаypal", false)]
    [InlineData("adminΑ", false)]
    [InlineData("たなかtaro", false)]
    public void Letters_of_a_name_come_from_one_script(string name, bool allowed) =>
        Assert.Equal(allowed, UserNames.IsSingleScript(name));

    /// <summary>
    /// SkippableTheory is needed for Skip.If to report a skipped test; under a plain Theory its
    /// exception would count as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Look_alike_names_are_one_account_or_refused(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store);
        Assert.True((await h.Client.SignUpAsync("admin", "password1")).IsSuccess);

        foreach (var lookAlike in new[] { "Admin", "ADMIN", "ａｄｍｉｎ" })
        {
            Assert.Equal(ErrorCodes.UserNameTaken, (await h.Client.SignUpAsync(lookAlike, "password2")).Error?.Code);
        }

        // A Cyrillic "а" among Latin letters imitates a Latin name: refused, whatever the name.
        Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SignUpAsync("аdmin", "password2")).Error?.Code);
        // No account is called paypal here, so this refusal comes from the mixed scripts and not
        // from a taken name.
        Assert.Equal(ErrorCodes.InvalidInput, (await h.Client.SignUpAsync("pаypal", "password2")).Error?.Code);
        foreach (var name in new[] { "たなか太郎", "カタカナー", "Иван", "Ελένη" })
        {
            Assert.True((await h.Client.SignUpAsync(name, "password2")).IsSuccess, name);
        }

        // Any form of the name finds the one account, which keeps its name as typed.
        var logIn = await h.Client.LogInAsync("ＡＤＭＩＮ", "password1");
        Assert.Equal("admin", logIn.Value.User.UserName);
        Assert.Equal(1, await h.CountAsync("SELECT COUNT(*) FROM users WHERE name_key = 'admin'"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Old_accounts_that_collide_under_the_key_keep_logging_in_and_new_collisions_are_refused(string store)
    {
        // Two accounts of one name in two cases, written before names were keyed; the older is "Admin".
        using var hasher = new PasswordHasher(new ServerOptions());
        var hash = (await hasher.HashAsync("password1", CancellationToken.None)).Value;
        // This users table has no name_key column, so startup must add and fill it. The hash is
        // real because the log-ins below verify password1 against it.
        await using var h = await ServiceHarness.StartAsync(store, sqlBeforeStart: $"""
            CREATE TABLE users (id TEXT PRIMARY KEY, user_name TEXT NOT NULL UNIQUE, email TEXT NULL, password_hash TEXT NOT NULL, created_at BIGINT NOT NULL);
            INSERT INTO users VALUES ('u1', 'Admin', NULL, '{hash}', 1), ('u2', 'admin', NULL, '{hash}', 2), ('u3', 'solo', NULL, '{hash}', 3);
            """);

        Assert.Equal("u1", (await h.Client.LogInAsync("Admin", "password1")).Value.User.UserId);
        Assert.Equal("u2", (await h.Client.LogInAsync("admin", "password1")).Value.User.UserId);
        // ADMIN matches neither stored spelling exactly, so the shared key decides and the older
        // account, u1, wins over u2.
        Assert.Equal("u1", (await h.Client.LogInAsync("ADMIN", "password1")).Value.User.UserId);
        Assert.Equal("u3", (await h.Client.LogInAsync("SOLO", "password1")).Value.User.UserId);
        Assert.Equal(ErrorCodes.UserNameTaken, (await h.Client.SignUpAsync("aDMIN", "password2")).Error?.Code);
        Assert.Equal(ErrorCodes.UserNameTaken, (await h.Client.SignUpAsync("Solo", "password2")).Error?.Code);

        // A restart finds every key filled and changes nothing.
        await h.RestartAsync();
        Assert.Equal("u2", (await h.Client.LogInAsync("admin", "password1")).Value.User.UserId);
        // Colliding rows need a key too, so u2 may not be left with NULL.
        Assert.Equal(0, await h.CountAsync("SELECT COUNT(*) FROM users WHERE name_key IS NULL"));
    }
}
