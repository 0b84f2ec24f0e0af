using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Koban.Contracts;

namespace Koban.Server.Storage;

/// <summary>
/// Where a query page ended: the sort key of its last record (for ordered queries the order field's kind,
/// number, string and the record's identifier; otherwise the identifier alone). Sent to the client as an
/// opaque base64url text and taken back as "after" to continue behind that record.
/// </summary>
public sealed record QueryCursor(FieldValueKind Kind, double Number, string Text, string RecordId)
{
    private const char Separator = '\n';

    /// <summary>The cursor after <paramref name="record"/> in the order of <paramref name="orderBy"/> (none: identifier order).</summary>
    public static QueryCursor After(StoredRecord record, string? orderBy)
    {
        if (orderBy is null || !record.Fields.TryGetValue(orderBy, out var value))
        {
            return new QueryCursor(FieldValueKind.Number, 0, "", record.Id);
        }

        return new QueryCursor(value.Kind, value.IsNumber ? value.AsNumber : 0, value.IsString ? value.AsString : "", record.Id);
    }

    public string Encode()
    {
        var text = string.Join(Separator, ((int)Kind).ToString(CultureInfo.InvariantCulture), Number.ToString("R", CultureInfo.InvariantCulture), RecordId, Text);
        return Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Reads a cursor made by <see cref="Encode"/>; null for anything else (the caller refuses it).</summary>
    public static QueryCursor? TryDecode(string encoded)
    {
        if (encoded.Length is 0 or > 2048)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Base64Url.DecodeFromChars(encoded);
        }
        catch (FormatException)
        {
            return null;
        }

        // The string part comes last and may itself hold the separator.
        var parts = Encoding.UTF8.GetString(bytes).Split(Separator, 4);
        if (parts.Length != 4
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind) || kind is not (0 or 1)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number)
            || parts[2].Length is 0 or > 64 || !parts[2].All(char.IsAsciiLetterOrDigit)
            || parts[3].Length > 512 || parts[3].Contains('\0'))
        {
            return null;
        }

        return new QueryCursor((FieldValueKind)kind, number, parts[3], parts[2]);
    }
}
