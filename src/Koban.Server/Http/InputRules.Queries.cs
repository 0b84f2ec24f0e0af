using Koban.Contracts;
using Koban.Server.Storage;

namespace Koban.Server.Http;

public static partial class InputRules
{
    /// <summary>Only shapes an index serves are accepted; a continuation must be one the service made.</summary>
    private static ApiError? QueryShapeAndContinuation(RecordQuery query)
    {
        if (SqlStore.ShapeOf([.. (query.Where ?? []).Keys], query.OrderBy, out var refusal) is null)
        {
            return ApiError.Invalid(refusal!);
        }

        return query.After is not null && QueryCursor.TryDecode(query.After) is null
            ? ApiError.Invalid("after must be the next value of an earlier answer.")
            : null;
    }
}
