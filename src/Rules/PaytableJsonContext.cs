using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// The paytable records' JSON contracts, generated at compile time: reading and writing need no reflection, so
/// they work the same in an ahead-of-time compiled program, and a first read costs no run-time code generation.
/// <see cref="PaytableJson"/>'s options add the rest (unknown keys rejected, indentation).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Paytable[]))]
[JsonSerializable(typeof(IReadOnlyList<Paytable>))]
internal sealed partial class PaytableJsonContext : JsonSerializerContext;
