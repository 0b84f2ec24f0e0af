using System.Globalization;
using System.Security.Cryptography;
using Koban.Server.Http;

namespace Koban.Server.Security;

/// <summary>
/// PBKDF2-SHA512 password hashes, stored as "pbkdf2-sha512${iterations}${salt}${hash}" (base64). At most
/// <see cref="ServerOptions.HashSlots"/> hashes run at once; a request that finds no slot within the queue
/// time-out gets 429 rather than piling up. Unknown users are verified against a dummy hash so that they
/// cost the same as a wrong password.
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    private const string Scheme = "pbkdf2-sha512";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly SemaphoreSlim _slots;
    private readonly TimeSpan _queueTimeout;
    private readonly int _iterations;
    private readonly string _dummy;
    private long _verifications;

    public PasswordHasher(ServerOptions options)
    {
        _iterations = options.PasswordIterations;
        _queueTimeout = options.HashQueueTimeout;
        _slots = new SemaphoreSlim(options.HashSlots, options.HashSlots);
        _dummy = Encode(Secrets.NewToken(), _iterations);
    }

    /// <summary>The encoded hash, or the overload answer when no slot came free within the queue time-out.</summary>
    public async Task<Outcome<string>> HashAsync(string password, CancellationToken ct)
    {
        if (!await EnterAsync(ct))
        {
            return ApiError.Overloaded();
        }

        try
        {
            return Encode(password, _iterations);
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>True when <paramref name="password"/> matches <paramref name="encoded"/>; null <paramref name="encoded"/> checks the dummy and fails.</summary>
    public async Task<Outcome<bool>> VerifyAsync(string password, string? encoded, CancellationToken ct)
    {
        if (!await EnterAsync(ct))
        {
            return ApiError.Overloaded();
        }

        try
        {
            Interlocked.Increment(ref _verifications);
            var matches = Matches(password, encoded ?? _dummy);
            return encoded is not null && matches;
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>Password checks run so far, the dummy ones included.</summary>
    internal long Verifications => Interlocked.Read(ref _verifications);

    /// <summary>Slots free right now (for tests of the overload answer).</summary>
    internal int FreeSlots => _slots.CurrentCount;

    public void Dispose() => _slots.Dispose();

    private Task<bool> EnterAsync(CancellationToken ct) => _slots.WaitAsync(_queueTimeout, ct);

    private static string Encode(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    private static bool Matches(string password, string encoded)
    {
        var parts = encoded.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
        {
            throw new InvalidOperationException("Stored password hash has an unknown format.");
        }

        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
