/*
 * Maps one JSON token to one value and back, choosing by token type when reading and by kind when
 * writing, so the kind survives the round trip without a type marker.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Koban.Contracts;

/// <summary>Reads and writes a <see cref="FieldValue"/> as a bare JSON string or number; anything else is refused.</summary>
public sealed class FieldValueJsonConverter : JsonConverter<FieldValue>
{
    public override FieldValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return FieldValue.FromString(reader.GetString()!);
            case JsonTokenType.Number:
                // A literal such as 1e999 can parse to infinity; testing here reports it as a
                // JsonException, not as the ArgumentOutOfRangeException of FromNumber.
                if (reader.TryGetDouble(out var number) && double.IsFinite(number))
                {
                    return FieldValue.FromNumber(number);
                }

                throw new JsonException("Field numbers must be finite doubles.");
            default:
                throw new JsonException("Field values must be strings or numbers.");
        }
    }

    public override void Write(Utf8JsonWriter writer, FieldValue value, JsonSerializerOptions options)
    {
        // The kind must be tested first, since each accessor throws for the other kind.
        if (value.IsString)
        {
            writer.WriteStringValue(value.AsString);
        }
        else
        {
            writer.WriteNumberValue(value.AsNumber);
        }
    }
}
