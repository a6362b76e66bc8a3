using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>The player's paytables' JSON contracts, generated at compile time like the shipped paytables'.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerPaytable[]))]
[JsonSerializable(typeof(IReadOnlyList<PlayerPaytable>))]
internal sealed partial class PlayerPaytableJsonContext : JsonSerializerContext;
