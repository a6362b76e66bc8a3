namespace Game.Session;

/// <summary>
/// What the player needs to confirm a login on another device: the short code to enter and the
/// address to enter it at, valid until <see cref="ExpiresAt"/>.
/// </summary>
public sealed record LoginPrompt(string UserCode, Uri VerificationUri, DateTimeOffset ExpiresAt);
