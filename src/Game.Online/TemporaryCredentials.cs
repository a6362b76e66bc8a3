namespace Game.Online;

/// <summary>An identity's short-lived keys for the records service. Held in memory only, never printed.</summary>
internal sealed record TemporaryCredentials(string AccessKeyId, string SecretKey, string SessionToken, DateTimeOffset Expiration)
{
    public override string ToString() => $"TemporaryCredentials {{ Expiration = {Expiration:O} }}";
}
