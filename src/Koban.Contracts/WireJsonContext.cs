using System.Text.Json;
using System.Text.Json.Serialization;

namespace Koban.Contracts;

/// <summary>Compile-time JSON metadata of the wire types: no reflection on the hot paths of either end.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(SignUpRequest))]
[JsonSerializable(typeof(LogInRequest))]
[JsonSerializable(typeof(UserInfo))]
[JsonSerializable(typeof(SessionInfo))]
[JsonSerializable(typeof(InstallationInfo))]
[JsonSerializable(typeof(RecordWrite))]
[JsonSerializable(typeof(RecordInfo))]
[JsonSerializable(typeof(RecordQuery))]
[JsonSerializable(typeof(RecordQueryResult))]
[JsonSerializable(typeof(AdvertisementInfo))]
[JsonSerializable(typeof(HealthInfo))]
internal sealed partial class WireJsonContext : JsonSerializerContext;
