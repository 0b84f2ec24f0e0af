/*
 * Checks names, record fields, queries and account data, giving null for accepted input or an
 * ApiError for the first rule broken. Larger checks chain smaller ones with ??, so the order of a
 * chain decides which error the caller sees and later rules can rely on earlier ones. Fields and
 * Query share the name and value rules, and Query ends by checking the query's shape and
 * continuation. LogIn differs from the rest: its refusal is the 401 for bad credentials, not a
 * 400.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Koban.Contracts;
using Koban.Server.Security;
using Koban.Server.Storage;

namespace Koban.Server.Http;

/// <summary>The service's input rules. Each check gives the 400 answer naming the broken rule, or null when the input follows it.</summary>
public static partial class InputRules
{
    public const int MaxFieldsPerRecord = 64;
    public const int MaxStringChars = 512;
    public const int MaxFilters = 16;
    public const int MaxQueryLimit = 1000;
    public const int MaxUserNameChars = 64;
    /// <summary>
    /// Password applies this bound and the next at sign-up. LogIn does not use them: it takes a
    /// non-empty password of up to 1024 characters.
    /// </summary>
    public const int MinPasswordChars = 8;
    public const int MaxPasswordChars = 128;
    public const int MaxEmailChars = 254;

    /// <summary>2^53 - 1: every whole number up to it is exact in a double, so scores compare and add exactly.</summary>
    public const double MaxNumberMagnitude = 9_007_199_254_740_991;

    /// <summary>
    /// One letter plus up to 63 further characters gives the 64 that the messages state. Only ASCII
    /// letters count, and a leading digit or underscore is refused. Class, field and placement
    /// names share this pattern, so a change here affects all three.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdentifierPattern();

    [GeneratedRegex("^[A-Za-z0-9]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex ObjectIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    /// <summary>
    /// [0-9] is used because \d in .NET also matches decimal digits of other scripts.
    /// </summary>
    [GeneratedRegex("^[0-9]{7}$", RegexOptions.CultureInvariant)]
    private static partial Regex GameIdPattern();

    public static bool IsObjectIdShaped(string value) => ObjectIdPattern().IsMatch(value);

    public static bool IsTokenShaped(string value) => TokenPattern().IsMatch(value);

    public static ApiError? ClassName(string value) =>
        !IdentifierPattern().IsMatch(value) ? ApiError.Invalid("Class names start with a letter and hold up to 64 letters, digits and underscores.") : null;

    public static ApiError? FieldName(string value) =>
        !IdentifierPattern().IsMatch(value) ? ApiError.Invalid("Field names start with a letter and hold up to 64 letters, digits and underscores.") : null;

    public static ApiError? ObjectId(string value) =>
        !IsObjectIdShaped(value) ? ApiError.Invalid("Object ids hold 1 to 64 letters and digits.") : null;

    public static ApiError? GameId(string value) =>
        !GameIdPattern().IsMatch(value) ? ApiError.Invalid("The game id is a string of seven decimal digits.") : null;

    public static ApiError? Placement(string value) =>
        !IdentifierPattern().IsMatch(value) ? ApiError.Invalid("Placement names start with a letter and hold up to 64 letters, digits and underscores.") : null;

    /// <summary>Fields of a write: 1 to 64, valid names, "objectId" left to the service, strings of bounded size.</summary>
    public static ApiError? Fields(Dictionary<string, FieldValue>? fields)
    {
        // A missing field map and an empty one get the same answer, so the loop below runs over at
        // least one entry.
        if (fields is null || fields.Count == 0)
        {
            return ApiError.Invalid("A record write needs at least one field.");
        }

        if (fields.Count > MaxFieldsPerRecord)
        {
            return ApiError.Invalid($"A record holds at most {MaxFieldsPerRecord} fields.");
        }

        foreach (var (name, value) in fields)
        {
            // The first non-null error wins and ends the chain, so a value is looked at only once
            // its name has passed. One bad field refuses the whole write.
            if ((FieldName(name) ?? ObjectIdUnwritable(name) ?? Value(value)) is { } error)
            {
                return error;
            }
        }

        return null;
    }

    /// <summary>A query body: bounded equality filters on valid names and values, a valid order field and limit.</summary>
    public static ApiError? Query(RecordQuery query)
    {
        // A missing filter map counts as no filters, which is allowed here, unlike the empty map
        // of a write.
        var where = query.Where ?? [];
        if (where.Count > MaxFilters)
        {
            return ApiError.Invalid($"A query has at most {MaxFilters} equality filters.");
        }

        foreach (var (name, value) in where)
        {
            // ObjectIdUnwritable is left out on purpose of reading: objectId may not be written,
            // but this check lets it through as a filter name.
            if ((FieldName(name) ?? Value(value)) is { } error)
            {
                return error;
            }
        }

        if (query.OrderBy is not null)
        {
            if (FieldName(query.OrderBy) is { } error)
            {
                return error;
            }

            if (query.OrderBy == SqlStore.ObjectIdField)
            {
                return ApiError.Invalid("Records cannot be ordered by objectId.");
            }
        }

        // The limit is tested first, with both 1 and MaxQueryLimit accepted; only a query that
        // passes goes on to the shape and continuation check.
        return query.Limit is < 1 or > MaxQueryLimit ? ApiError.Invalid($"The limit must be between 1 and {MaxQueryLimit}.") : QueryShapeAndContinuation(query);
    }

    /// <summary>
    /// Checked in the order name, password, e-mail, so a request with several faults reports only
    /// the first.
    /// </summary>
    public static ApiError? SignUp(SignUpRequest request) =>
        UserName(request.UserName) ?? Password(request.Password) ?? Email(request.Email);

    /// <summary>Shape errors of a log-in get the same answer as a wrong password: nothing is told about which part failed.</summary>
    public static ApiError? LogIn(LogInRequest request) =>
        IsUserName(request.UserName) && !string.IsNullOrEmpty(request.Password) && request.Password.Length <= 1024 ? null : ApiError.BadCredentials();

    /// <summary>A name for a new account: the characters of <see cref="IsUserName"/>, its letters of one script.</summary>
    public static ApiError? UserName(string? value)
    {
        // The character check comes first, so the script check below receives a non-null,
        // non-empty name of bounded length.
        if (!IsUserName(value))
        {
            return ApiError.Invalid($"User names hold 1 to {MaxUserNameChars} letters, digits, '_', '-' or '.'.");
        }

        return UserNames.IsSingleScript(value) ? null
            : ApiError.Invalid("The letters of a user name come from one script (kanji and kana count as one); digits, '_', '-' and '.' go with any.");
    }

    /// <summary>
    /// The null test must come first, since the length and character tests would throw on null. The
    /// attribute tells the compiler that the value is not null after a true result.
    /// </summary>
    public static bool IsUserName([NotNullWhen(true)] string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= MaxUserNameChars && value.All(IsUserNameChar);

    public static ApiError? Password(string? value)
    {
        // Length counts UTF-16 units, so a character outside the basic plane, such as an emoji,
        // counts as two.
        if (value is null || value.Length < MinPasswordChars || value.Length > MaxPasswordChars)
        {
            return ApiError.Invalid($"Passwords hold {MinPasswordChars} to {MaxPasswordChars} characters.");
        }

        return value.Any(char.IsControl) ? ApiError.Invalid("Passwords cannot hold control characters.") : null;
    }

    /// <summary>An e-mail address or none: empty means none.</summary>
    public static ApiError? Email(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        var at = value.IndexOf('@');
        var valid = value.Length <= MaxEmailChars && at > 0 && at == value.LastIndexOf('@') && at < value.Length - 1 &&
                    value.IndexOf('.', at) > at + 1 && !value.EndsWith('.') && !value.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));
        return valid ? null : ApiError.Invalid("The e-mail address is not valid.");
    }

    private static ApiError? ObjectIdUnwritable(string name) =>
        name == SqlStore.ObjectIdField ? ApiError.Invalid("objectId is given by the service and cannot be written.") : null;

    private static ApiError? Value(FieldValue value)
    {
        if (value.IsNumber)
        {
            // The comparison is written so that NaN is refused as well: NaN <= x is false, and
            // infinity exceeds the bound.
            return Math.Abs(value.AsNumber) <= MaxNumberMagnitude ? null
                : ApiError.Invalid($"Numbers lie between -{MaxNumberMagnitude} and {MaxNumberMagnitude}.");
        }

        var text = value.AsString;
        if (text.Length > MaxStringChars)
        {
            return ApiError.Invalid($"String values hold at most {MaxStringChars} characters.");
        }

        // NUL and unpaired surrogates cannot be stored faithfully by both databases.
        return text.Contains('\0') || !IsWellFormed(text) ? ApiError.Invalid("String values must be well-formed text without NUL characters.") : null;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A high surrogate directly followed by a low one is a valid pair, and the extra step
            // skips its second half. Without that step the next turn would take the low half for
            // an unpaired one. For "a" plus an emoji, i goes 0, 1, then 3 and the text passes; a
            // high surrogate at the end fails the bounds test and is refused below.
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

    /// <summary>
    /// Letters and digits of any script pass, not just ASCII. The test sees one UTF-16 unit at a
    /// time, so letters stored as surrogate pairs are refused.
    /// </summary>
    private static bool IsUserNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';
}
