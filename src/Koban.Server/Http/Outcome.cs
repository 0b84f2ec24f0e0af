using System.Diagnostics.CodeAnalysis;

namespace Koban.Server.Http;

/// <summary>A value, or the error answer that stands in for it: refusals travel as values, not exceptions.</summary>
public readonly struct Outcome<T>
{
    private readonly T _value;

    private Outcome(T value, ApiError? error)
    {
        _value = value;
        Error = error;
    }

    public ApiError? Error { get; }

    [MemberNotNullWhen(true, nameof(Error))]
    public bool Failed => Error is not null;

    /// <summary>The value; throws when the outcome is an error (a fault of the caller, who must test <see cref="Failed"/>).</summary>
    public T Value => Error is null ? _value : throw new InvalidOperationException("The outcome is an error: " + Error.Code);

    public static implicit operator Outcome<T>(T value) => new(value, null);

    public static implicit operator Outcome<T>(ApiError error) => new(default!, error);
}
