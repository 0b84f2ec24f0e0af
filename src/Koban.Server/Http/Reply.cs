using Koban.Contracts;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Koban.Server.Http;

/// <summary>Typed answers serialised with the wire settings.</summary>
internal static class Reply
{
    public static JsonHttpResult<T> Json<T>(T value, int status = StatusCodes.Status200OK) =>
        TypedResults.Json(value, WireJson.Options, statusCode: status);

    /// <summary>The value as JSON with <paramref name="status"/>, or the outcome's error answer.</summary>
    public static Results<JsonHttpResult<T>, ApiError> From<T>(Outcome<T> outcome, int status = StatusCodes.Status200OK) =>
        outcome.Failed ? outcome.Error : Json(outcome.Value, status);
}
