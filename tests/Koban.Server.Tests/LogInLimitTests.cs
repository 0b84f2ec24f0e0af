using System.Net;
using Koban.Contracts;
using Koban.Server.Security;
using Koban.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Koban.Server.Tests;

/// <summary>Log-in limits under bursts and against lock-outs, with connections from several loopback addresses.</summary>
public sealed class LogInLimitTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task A_burst_from_one_address_is_limited_like_a_sequence(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o =>
        {
            o.LogInAddressFailureLimit = 10;
            o.HashQueueTimeout = TimeSpan.FromSeconds(30);
        });
        var hasher = h.Server.Services.GetRequiredService<PasswordHasher>();

        // 100 names at once from one address, then 100 guesses at one name at once from another.
        foreach (var (address, name) in new[] { ("127.0.0.2", (Func<int, string>)(i => "name" + i)), ("127.0.0.3", _ => "target") })
        {
            using var http = h.HttpFrom(address);
            var before = hasher.Verifications;
            var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => ServiceHarness.LogInAsync(http, name(i), "guess-number-" + i)));

            Assert.InRange(hasher.Verifications - before, 1, 10);
            Assert.Equal(hasher.Verifications - before, answers.Count(a => a.Code == ErrorCodes.BadCredentials));
            Assert.All(answers.Where(a => a.Code != ErrorCodes.BadCredentials), a => Assert.Equal(ErrorCodes.TooManyLogInFailures, a.Code));
            Assert.Equal(ErrorCodes.TooManyLogInFailures, (await ServiceHarness.LogInAsync(http, name(100), "one-more-guess")).Code);
        }

        // Two instances on one database share the count: a burst split between them is limited as a whole.
        var second = await h.StartSecondInstanceAsync();
        var secondHasher = second.Services.GetRequiredService<PasswordHasher>();
        using var toFirst = h.HttpFrom("127.0.0.4");
        using var toSecond = h.HttpFrom("127.0.0.4", second);
        var checkedBefore = hasher.Verifications + secondHasher.Verifications;
        var split = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => ServiceHarness.LogInAsync(i % 2 == 0 ? toFirst : toSecond, "shared", "guess-number-" + i)));
        Assert.InRange(hasher.Verifications + secondHasher.Verifications - checkedBefore, 1, 10);
        Assert.All(split, a => Assert.Contains(a.Code, new[] { ErrorCodes.BadCredentials, ErrorCodes.TooManyLogInFailures }));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Strangers_guessing_at_a_name_do_not_lock_its_owner_out(string store)
    {
        await using var h = await ServiceHarness.StartAsync(store, o => o.LogInNameFailureLimit = 30);
        await h.Client.SignUpAsync("owner", "password1");
        using var home = h.HttpFrom("127.0.0.200");

        // Ten wrong passwords from ten addresses, then ten more from one: the owner's own address is not affected.
        for (var i = 0; i < 10; i++)
        {
            using var stranger = h.HttpFrom($"127.0.0.{10 + i}");
            Assert.Equal(ErrorCodes.BadCredentials, (await ServiceHarness.LogInAsync(stranger, "owner", "guess" + i)).Code);
        }

        using var persistent = h.HttpFrom("127.0.0.50");
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(ErrorCodes.BadCredentials, (await ServiceHarness.LogInAsync(persistent, "owner", "again" + i)).Code);
        }

        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await ServiceHarness.LogInAsync(persistent, "owner", "password1")).Code);
        Assert.Equal(HttpStatusCode.OK, (await ServiceHarness.LogInAsync(home, "owner", "password1")).Status);

        // The name's own limit, higher and over all addresses, still ends guessing spread over many of them.
        for (var i = 0; i < 10; i++)
        {
            using var stranger = h.HttpFrom($"127.0.0.{100 + i}");
            Assert.Equal(ErrorCodes.BadCredentials, (await ServiceHarness.LogInAsync(stranger, "owner", "spread" + i)).Code);
        }

        using var late = h.HttpFrom("127.0.0.150");
        Assert.Equal(ErrorCodes.TooManyLogInFailures, (await ServiceHarness.LogInAsync(late, "owner", "spread-more")).Code);
    }

    [SkippableTheory]
    [MemberData(nameof(StoreKinds.All), MemberType = typeof(StoreKinds))]
    public async Task Failed_log_ins_of_other_names_from_the_device_do_not_lock_the_player_out(string store)
    {
        // As the game embeds the service: every attempt comes from 127.0.0.1 and the address limit is off.
        await using var h = await ServiceHarness.StartAsync(store, o => o.LogInAddressFailureLimit = 0);
        await h.Client.SignUpAsync("player", "password1");
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(ErrorCodes.BadCredentials, (await h.Client.LogInAsync("someone" + (i % 3), "wrong-password")).Error?.Code);
        }

        Assert.True((await h.Client.LogInAsync("player", "password1")).IsSuccess);
    }
}
