using Koban.Contracts;

namespace Koban.Online.Http;

/// <summary>The outcome of a call that yields a value: either <see cref="Value"/> or <see cref="Error"/>, never both.</summary>
public sealed class BackendResult<T>
{
    private readonly T? _value;

    private BackendResult(T? value, ErrorBody? error)
    {
        _value = value;
        Error = error;
    }

    /// <summary>The error; null on success.</summary>
    public ErrorBody? Error { get; }

    public bool IsSuccess => Error is null;

    /// <summary>The value; throws when the call failed (check <see cref="IsSuccess"/> first).</summary>
    public T Value => IsSuccess ? _value! : throw new InvalidOperationException("The call failed: " + Error!.Code);

    public static BackendResult<T> Success(T value) => new(value, null);

    public static BackendResult<T> Failure(ErrorBody error) => new(default, error ?? throw new ArgumentNullException(nameof(error)));
}
