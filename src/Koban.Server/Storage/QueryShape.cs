namespace Koban.Server.Storage;

/// <summary>
/// The query shapes the store serves, each walking an index for at most limit entries, however many records a
/// class holds. Other combinations are refused before they reach the store.
/// </summary>
public enum QueryShape
{
    /// <summary>A "where" on objectId (other entries and the order allowed): the primary key, one record at most.</summary>
    ById,

    /// <summary>Ordered by one field, no other filter: the (class, field, value) index in order.</summary>
    Ordered,

    /// <summary>Equality on one field, identifier order: the same index with the value as its prefix.</summary>
    ByField,

    /// <summary>No filter, no order: the class's records in identifier order.</summary>
    All,
}
