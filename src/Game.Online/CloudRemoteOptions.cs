namespace Game.Online;

/// <summary>Where the player's records live online and how requests to those services behave.</summary>
internal sealed record CloudRemoteOptions
{
    /// <summary>The region of the identity pool and of the records table.</summary>
    public required string Region { get; init; }

    /// <summary>The table of the records; its key schema is described in the game's deployment notes.</summary>
    public required string TableName { get; init; }

    /// <summary>The identity service's address; null for the region's public one.</summary>
    public Uri? IdentityEndpoint { get; init; }

    /// <summary>The records service's address; null for the region's public one.</summary>
    public Uri? RecordsEndpoint { get; init; }

    public RetryPolicy Retry { get; init; } = RetryPolicy.Default;

    /// <summary>How long before their expiry the temporary keys are renewed (at most half their life).</summary>
    public TimeSpan CredentialsRefreshMargin { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The identity service's address in effect.</summary>
    public Uri IdentityServiceAddress => IdentityEndpoint ?? new Uri($"https://cognito-identity.{Region}.amazonaws.com/");
}
