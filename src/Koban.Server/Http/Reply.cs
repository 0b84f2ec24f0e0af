using Koban.Contracts;
using Microsoft.AspNetCore.Http;

namespace Koban.Server.Http;

/// <summary>Success answers serialised with the wire settings.</summary>
internal static class Reply
{
    public static IResult Json<T>(T value, int status = StatusCodes.Status200OK) =>
        Results.Json(value, WireJson.Options, statusCode: status);
}
