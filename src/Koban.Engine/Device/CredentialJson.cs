using System.Text.Json.Serialization;

namespace Koban.Engine;

/// <summary>Source-generated serialisation of the credential entries (no reflection at run time).</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CredentialJson : JsonSerializerContext;
