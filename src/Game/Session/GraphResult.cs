using Engine.Rendering;

namespace Game.Session;

/// <summary>
/// A Graph API response: the raw response text, and for a picture its texture. <see cref="Error"/> is empty unless the request failed.
/// </summary>
public sealed record GraphResult(string Error, string? RawResult = null, Texture? Texture = null);
