namespace Game.Session;

/// <summary>An account's access token. Kept in memory only and never printed.</summary>
public sealed record LoginAccessToken(string TokenString, string UserId, DateTimeOffset ExpiresAt)
{
    public override string ToString() => $"LoginAccessToken {{ UserId = {UserId}, ExpiresAt = {ExpiresAt:O} }}";
}
