/*
 * Holds one of two values, with Kind telling which private slot counts while the other stays null
 * or 0. The factories check their input before the private constructor stores it, and the implicit
 * conversions go through them. A default instance skips those checks and is the number 0, because
 * Number is the zero member of the enum. Equality, hashing and text all branch on Kind and must
 * stay in step.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Koban.Contracts;

/// <summary>A record field value: a string or a finite number (double). JSON: a plain string or number.</summary>
[JsonConverter(typeof(FieldValueJsonConverter))]
public readonly struct FieldValue : IEquatable<FieldValue>
{
    private readonly string? _text;
    private readonly double _number;

    private FieldValue(FieldValueKind kind, string? text, double number)
    {
        Kind = kind;
        _text = text;
        _number = number;
    }

    public FieldValueKind Kind { get; }

    public bool IsString => Kind == FieldValueKind.String;

    public bool IsNumber => Kind == FieldValueKind.Number;

    /// <summary>The string value; throws for a number.</summary>
    public string AsString => IsString ? _text! : throw new InvalidOperationException("The field holds a number.");

    /// <summary>The number value; throws for a string.</summary>
    public double AsNumber => IsNumber ? _number : throw new InvalidOperationException("The field holds a string.");

    public static FieldValue FromString(string value) =>
        new(FieldValueKind.String, value ?? throw new ArgumentNullException(nameof(value)), 0);

    /// <summary>
    /// NaN and the infinities have no JSON number form, so they are refused here rather than when
    /// the record is written.
    /// </summary>
    public static FieldValue FromNumber(double value) =>
        double.IsFinite(value)
            ? new(FieldValueKind.Number, null, value)
            : throw new ArgumentOutOfRangeException(nameof(value), "Numbers must be finite.");

    public static implicit operator FieldValue(string value) => FromString(value);

    public static implicit operator FieldValue(double value) => FromNumber(value);

    /// <summary>
    /// Kind is compared first, so the string "5" and the number 5 differ. Strings compare
    /// ordinally, so case counts.
    /// </summary>
    public bool Equals(FieldValue other) =>
        Kind == other.Kind && (IsString ? string.Equals(_text, other._text, StringComparison.Ordinal) : _number.Equals(other._number));

    public override bool Equals(object? obj) => obj is FieldValue other && Equals(other);

    public override int GetHashCode() => IsString ? HashCode.Combine(Kind, _text) : HashCode.Combine(Kind, _number);

    /// <summary>
    /// The invariant culture keeps 1.5 from becoming "1,5" on some systems. The kind is lost: "5"
    /// and 5 give the same text.
    /// </summary>
    public override string ToString() => IsString ? _text! : _number.ToString("R", CultureInfo.InvariantCulture);

    public static bool operator ==(FieldValue left, FieldValue right) => left.Equals(right);

    public static bool operator !=(FieldValue left, FieldValue right) => !left.Equals(right);
}
