using System.Security.Cryptography;
using Koban.Contracts;

namespace Koban.Online;

/// <summary>
/// How long to wait before trying a failed request again: the wait doubles with each failure in a row from
/// <see cref="First"/> up to <see cref="Cap"/>, and each wait is drawn at random between half of that and all of it,
/// so many clients that failed together do not come back together. A Retry-After from the service (at most
/// <see cref="MaxRetryAfter"/>) is a floor. The draws come from the operating system's generator: the game's
/// generator repeats on every device that uses the same seed.
/// </summary>
public sealed class RetrySchedule(TimeSpan first, TimeSpan cap, Func<double>? draw = null)
{
    /// <summary>The longest Retry-After taken from the service; a longer one is cut to this.</summary>
    public static readonly TimeSpan MaxRetryAfter = TimeSpan.FromMinutes(10);

    private readonly Func<double> _draw = draw ?? SecureDraw;

    public TimeSpan First { get; } = first > TimeSpan.Zero ? first : throw new ArgumentOutOfRangeException(nameof(first));

    public TimeSpan Cap { get; } = cap >= first ? cap : throw new ArgumentOutOfRangeException(nameof(cap));

    /// <summary>Failures in a row since the schedule started or was reset.</summary>
    public int Failures { get; private set; }

    /// <summary>Counts a failure and gives the wait before the next attempt, in seconds.</summary>
    public float Failed(ErrorBody? error = null)
    {
        Failures++;
        // 2^(n-1) × first, without overflowing for long runs of failures.
        var nominal = Failures > 30 ? Cap : TimeSpan.FromTicks(Math.Min(Cap.Ticks, First.Ticks * (1L << Math.Min(Failures - 1, 30))));
        var wait = nominal * (0.5 + 0.5 * Math.Clamp(_draw(), 0.0, 1.0));
        if (error?.RetryAfter is { } asked && asked > wait) wait = asked < MaxRetryAfter ? asked : MaxRetryAfter;
        return (float)wait.TotalSeconds;
    }

    /// <summary>After a success: the next failure waits <see cref="First"/> again.</summary>
    public void Reset() => Failures = 0;

    /// <summary>A uniform number in 0 … 1 from the operating system's cryptographic generator.</summary>
    public static double SecureDraw() => RandomNumberGenerator.GetInt32(1 << 24) / (double)((1 << 24) - 1);
}
