using Koban.Contracts;

namespace Koban.Server.Storage;

/// <summary>A user account row. <see cref="PasswordHash"/> is the encoded salted hash, never the password.</summary>
public sealed record UserRow(string Id, string UserName, string? Email, string PasswordHash, long CreatedAtMs);

/// <summary>A live session: its user and when it lapses (Unix milliseconds).</summary>
public sealed record SessionRow(UserRow User, long ExpiresAtMs);

/// <summary>A record with its owner ("u:{userId}" or "i:{installationId}") and fields.</summary>
public sealed record StoredRecord(
    string Id,
    string ClassName,
    string Owner,
    IReadOnlyDictionary<string, FieldValue> Fields,
    long CreatedAtMs,
    long UpdatedAtMs);

/// <summary>An advertisement of the catalogue.</summary>
public sealed record AdRow(
    string Id,
    string Placement,
    string Title,
    string Body,
    string BackgroundColor,
    string TextColor,
    string ClickUrl);

/// <summary>One key of a log-in attempt and how many rows it may hold within the window.</summary>
public sealed record LogInLimit(string Key, int Limit);

/// <summary>The rows that hold an attempt's place, or (no rows) the oldest row time of the keys that refused it.</summary>
public sealed record LogInReservation(IReadOnlyList<long> RowIds, long? BlockedOldestAtMs);

/// <summary>
/// A validated query: equality filters, optional order field, direction and limit; <see cref="After"/> continues
/// behind an earlier page, and the page ends early once its answer would pass <see cref="MaxAnswerBytes"/>.
/// </summary>
public sealed record RecordFilter(
    string ClassName,
    IReadOnlyList<KeyValuePair<string, FieldValue>> Where,
    string? OrderBy,
    bool Descending,
    int Limit,
    QueryCursor? After = null,
    int MaxAnswerBytes = int.MaxValue);

/// <summary>One page of a query; <see cref="Next"/> is set when the page ended at the byte budget before the limit.</summary>
public sealed record RecordPage(IReadOnlyList<StoredRecord> Records, QueryCursor? Next);

/// <summary>What became of an update.</summary>
public enum UpdateOutcome
{
    Updated,
    NotFound,
    NotOwner,
    TooManyFields,
}

/// <summary>An update's outcome and, when updated, the record as it now stands.</summary>
public sealed record UpdateResult(UpdateOutcome Outcome, StoredRecord? Record);
