using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// The game definitions' JSON contracts, generated at compile time like the paytables' (no reflection, the same in
/// an ahead-of-time compiled program). Enumerations are written by name: a definition says "FourOfAKind", not 4.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameDefinition[]))]
[JsonSerializable(typeof(IReadOnlyList<GameDefinition>))]
internal sealed partial class GameDefinitionJsonContext : JsonSerializerContext;
