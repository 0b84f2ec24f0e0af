using Koban.Contracts;

namespace Koban.Online.Http;

/// <summary>The outcome of a call that yields no value: success, or an <see cref="Error"/>.</summary>
public sealed class BackendStatus
{
    private BackendStatus(ErrorBody? error) => Error = error;

    public static BackendStatus Ok { get; } = new(null);

    /// <summary>The error; null on success.</summary>
    public ErrorBody? Error { get; }

    public bool IsSuccess => Error is null;

    public static BackendStatus Failure(ErrorBody error) => new(error ?? throw new ArgumentNullException(nameof(error)));
}
