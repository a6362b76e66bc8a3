namespace Game.Session;

/// <summary>
/// A Graph API response: the raw response text, and for a picture the image's encoded bytes (the
/// game turns them into a sprite). <see cref="Error"/> is empty unless the request failed.
/// </summary>
public sealed record GraphResult(string Error, string? RawResult = null, ReadOnlyMemory<byte>? ImageData = null);
