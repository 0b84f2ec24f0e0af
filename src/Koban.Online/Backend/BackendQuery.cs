/*
 * Collects filters, order and limit through chained calls that change and return this same
 * instance; BackendClient.Find reads them on a worker thread, so leave the query unchanged after
 * passing it there.
 */
using Koban.Contracts;

namespace Koban.Online;

/// <summary>A query of one record class: equality filters, an order and a limit (at most 1000).</summary>
public sealed class BackendQuery(string className)
{
    public string ClassName { get; } = className;

    public Dictionary<string, FieldValue> Equal { get; } = new(StringComparer.Ordinal);

    public string? OrderBy { get; private set; }

    public bool Descending { get; private set; }

    public int Limit { get; private set; } = 100;

    public BackendQuery WhereEqualTo(string field, FieldValue value)
    {
        // A second filter on the same field, compared case-sensitively, replaces the first.
        Equal[field] = value;
        return this;
    }

    public BackendQuery OrderByAscending(string field)
    {
        OrderBy = field;
        Descending = false;
        return this;
    }

    public BackendQuery OrderByDescending(string field)
    {
        // Replaces any earlier order, field and direction together.
        OrderBy = field;
        Descending = true;
        return this;
    }

    public BackendQuery Take(int limit)
    {
        Limit = limit;
        return this;
    }
}
