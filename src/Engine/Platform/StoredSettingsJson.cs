using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>
/// The settings file's JSON contracts, generated at compile time: the settings are read and written without
/// reflection, so a game compiled ahead of time keeps them as the plain build does.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class StoredSettingsJson : JsonSerializerContext;
