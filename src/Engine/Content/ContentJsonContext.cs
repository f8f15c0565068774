using System.Text.Json.Serialization;

namespace Buccaneer.Engine;

/// <summary>
/// The values content readers write back as JSON (a Tiled property turned into what the object
/// loader reads), serialised by generated code so that the native build needs no reflection.
/// </summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
