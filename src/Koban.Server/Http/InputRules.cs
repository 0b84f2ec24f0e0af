using System.Text.RegularExpressions;
using Koban.Contracts;
using Koban.Server.Storage;

namespace Koban.Server.Http;

/// <summary>The service's input rules. Each failing check throws a 400 <see cref="ApiException"/> naming the rule.</summary>
public static partial class InputRules
{
    public const int MaxFieldsPerRecord = 64;
    public const int MaxStringChars = 512;
    public const int MaxFilters = 16;
    public const int MaxQueryLimit = 1000;
    public const int MaxUserNameChars = 64;
    public const int MinPasswordChars = 8;
    public const int MaxPasswordChars = 128;
    public const int MaxEmailChars = 254;

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdentifierPattern();

    [GeneratedRegex("^[A-Za-z0-9]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex ObjectIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    [GeneratedRegex("^[0-9]{7}$", RegexOptions.CultureInvariant)]
    private static partial Regex GameIdPattern();

    public static bool IsObjectIdShaped(string value) => ObjectIdPattern().IsMatch(value);

    public static bool IsTokenShaped(string value) => TokenPattern().IsMatch(value);

    public static void ClassName(string value)
    {
        if (!IdentifierPattern().IsMatch(value))
        {
            throw ApiException.Invalid("Class names start with a letter and hold up to 64 letters, digits and underscores.");
        }
    }

    public static void FieldName(string value)
    {
        if (!IdentifierPattern().IsMatch(value))
        {
            throw ApiException.Invalid("Field names start with a letter and hold up to 64 letters, digits and underscores.");
        }
    }

    public static void ObjectId(string value)
    {
        if (!IsObjectIdShaped(value))
        {
            throw ApiException.Invalid("Object ids hold 1 to 64 letters and digits.");
        }
    }

    public static void GameId(string value)
    {
        if (!GameIdPattern().IsMatch(value))
        {
            throw ApiException.Invalid("The game id is a string of seven decimal digits.");
        }
    }

    public static void Placement(string value)
    {
        if (!IdentifierPattern().IsMatch(value))
        {
            throw ApiException.Invalid("Placement names start with a letter and hold up to 64 letters, digits and underscores.");
        }
    }

    /// <summary>Fields of a write: 1 to 64, valid names, "objectId" left to the service, strings of bounded size.</summary>
    public static void Fields(Dictionary<string, FieldValue>? fields)
    {
        if (fields is null || fields.Count == 0)
        {
            throw ApiException.Invalid("A record write needs at least one field.");
        }

        if (fields.Count > MaxFieldsPerRecord)
        {
            throw ApiException.Invalid($"A record holds at most {MaxFieldsPerRecord} fields.");
        }

        foreach (var (name, value) in fields)
        {
            FieldName(name);
            if (name == SqlStore.ObjectIdField)
            {
                throw ApiException.Invalid("objectId is given by the service and cannot be written.");
            }

            Value(value);
        }
    }

    /// <summary>Turns a query body into a validated filter.</summary>
    public static RecordFilter Query(string className, RecordQuery? query)
    {
        ClassName(className);
        if (query is null)
        {
            throw ApiException.Malformed("The query body must be a JSON object.");
        }

        var where = query.Where ?? [];
        if (where.Count > MaxFilters)
        {
            throw ApiException.Invalid($"A query has at most {MaxFilters} equality filters.");
        }

        foreach (var (name, value) in where)
        {
            FieldName(name);
            Value(value);
        }

        if (query.OrderBy is not null)
        {
            FieldName(query.OrderBy);
            if (query.OrderBy == SqlStore.ObjectIdField)
            {
                throw ApiException.Invalid("Records cannot be ordered by objectId.");
            }
        }

        if (query.Limit is < 1 or > MaxQueryLimit)
        {
            throw ApiException.Invalid($"The limit must be between 1 and {MaxQueryLimit}.");
        }

        return new RecordFilter(className, [.. where], query.OrderBy, query.Descending, query.Limit);
    }

    public static void UserName(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > MaxUserNameChars || !value.All(IsUserNameChar))
        {
            throw ApiException.Invalid($"User names hold 1 to {MaxUserNameChars} letters, digits, '_', '-' or '.'.");
        }
    }

    public static bool IsUserName(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= MaxUserNameChars && value.All(IsUserNameChar);

    public static void Password(string? value)
    {
        if (value is null || value.Length < MinPasswordChars || value.Length > MaxPasswordChars)
        {
            throw ApiException.Invalid($"Passwords hold {MinPasswordChars} to {MaxPasswordChars} characters.");
        }

        if (value.Any(char.IsControl))
        {
            throw ApiException.Invalid("Passwords cannot hold control characters.");
        }
    }

    /// <summary>An e-mail address or none: empty means none.</summary>
    public static string? Email(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        var at = value.IndexOf('@');
        var valid = value.Length <= MaxEmailChars && at > 0 && at == value.LastIndexOf('@') && at < value.Length - 1 &&
                    value.IndexOf('.', at) > at + 1 && !value.EndsWith('.') && !value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? value : throw ApiException.Invalid("The e-mail address is not valid.");
    }

    private static void Value(FieldValue value)
    {
        if (!value.IsString)
        {
            return;
        }

        var text = value.AsString;
        if (text.Length > MaxStringChars)
        {
            throw ApiException.Invalid($"String values hold at most {MaxStringChars} characters.");
        }

        // NUL and unpaired surrogates cannot be stored faithfully by both databases.
        if (text.Contains('\0') || !IsWellFormed(text))
        {
            throw ApiException.Invalid("String values must be well-formed text without NUL characters.");
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsUserNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';
}
