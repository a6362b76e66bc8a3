namespace Game.Online;

/// <summary>The login application this build logs in as, and where the login provider answers.</summary>
internal sealed record FacebookLoginOptions
{
    public static readonly Uri PublicEndpoint = new("https://graph.facebook.com/");

    public required string AppId { get; init; }

    /// <summary>The application's client token; sent only to <see cref="Endpoint"/>, never logged.</summary>
    public required string ClientToken { get; init; }

    /// <summary>The base of the device login and Graph API addresses; may carry a version ("…/v21.0/").</summary>
    public Uri Endpoint { get; init; } = PublicEndpoint;

    public RetryPolicy Retry { get; init; } = RetryPolicy.Default;

    /// <summary>The shortest wait between two polls of a device login, whatever the provider asks for.</summary>
    public TimeSpan MinimumPollInterval { get; init; } = TimeSpan.FromSeconds(1);

    public override string ToString() => $"FacebookLoginOptions {{ AppId = {AppId}, Endpoint = {Endpoint} }}";
}
