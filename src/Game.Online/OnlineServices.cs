using Engine;
using Game.Session;

namespace Game.Online;

/// <summary>
/// The online peers of the player's record and login, made from the deployment settings: the real
/// ones where the settings name them, the offline and unavailable ones otherwise, so that a build
/// with nothing configured still runs, offline, as a guest.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    public const string NoClientTokenError =
        "Facebook login is not available in this build: no login client token is configured "
        + "(\"" + DeploymentSettings.LoginClientTokenMember + "\" in the settings file or "
        + DeploymentSettings.LoginClientTokenVariable + ").";

    private readonly HttpClient? _http;
    private readonly DynamoDbSyncRemote? _remote;

    private OnlineServices(HttpClient? http, DynamoDbSyncRemote? remote, ISocialLoginClient loginClient)
    {
        _http = http;
        _remote = remote;
        LoginClient = loginClient;
    }

    /// <summary>The cloud side of the datasets; null when the record stays on this device.</summary>
    public ISyncRemote? Remote => _remote;

    public ISocialLoginClient LoginClient { get; }

    /// <param name="settings">What this deployment talks to.</param>
    /// <param name="mainThread">Where the login's callbacks are posted.</param>
    /// <param name="time">The clock of key renewal and waits; the system's by default.</param>
    /// <param name="retry">How requests are timed out and retried; <see cref="RetryPolicy.Default"/> by default.</param>
    public static OnlineServices Create(
        DeploymentSettings settings, MainThreadQueue mainThread, TimeProvider? time = null, RetryPolicy? retry = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(mainThread);
        retry ??= RetryPolicy.Default;
        retry.Validate();

        bool cloud = settings.IdentityPoolId is not null && settings.RecordsTable is not null;
        bool login = settings.LoginAppId is not null && settings.LoginClientToken is not null;
        if (settings.IdentityPoolId is not null && settings.RecordsTable is null)
        {
            Log.Warning(
                "An identity pool is configured but no records table (\"" + DeploymentSettings.RecordsTableMember
                + "\" in the settings file or " + DeploymentSettings.RecordsTableVariable + "): the record stays on this device.");
        }

        if (settings.LoginAppId is not null && settings.LoginClientToken is null)
        {
            Log.Warning(
                "A login application id is configured but no client token (\"" + DeploymentSettings.LoginClientTokenMember
                + "\" in the settings file or " + DeploymentSettings.LoginClientTokenVariable + "): the login is unavailable.");
        }

        HttpClient? http = cloud || login ? NewHttpClient(retry) : null;
        DynamoDbSyncRemote? remote = cloud
            ? new DynamoDbSyncRemote(
                new CloudRemoteOptions
                {
                    Region = settings.IdentityRegion!,
                    TableName = settings.RecordsTable!,
                    IdentityEndpoint = settings.IdentityEndpoint,
                    RecordsEndpoint = settings.RecordsEndpoint,
                    Retry = retry,
                },
                http!,
                time)
            : null;
        ISocialLoginClient loginClient = login
            ? new FacebookDeviceLoginClient(
                new FacebookLoginOptions
                {
                    AppId = settings.LoginAppId!,
                    ClientToken = settings.LoginClientToken!,
                    Endpoint = settings.LoginEndpoint ?? FacebookLoginOptions.PublicEndpoint,
                    Retry = retry,
                },
                http!,
                mainThread,
                time)
            : settings.LoginAppId is null
                ? new UnconfiguredLoginClient(mainThread)
                : new UnconfiguredLoginClient(mainThread, NoClientTokenError);
        return new OnlineServices(http, remote, loginClient);
    }

    public void Dispose()
    {
        _remote?.Dispose();
        _http?.Dispose();
    }

    private static HttpClient NewHttpClient(RetryPolicy retry) =>
        new(new SocketsHttpHandler
        {
            ConnectTimeout = retry.AttemptTimeout,
            MaxAutomaticRedirections = 5,

            // Renewed now and then, so that a changed address of a service is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // Each try has its own timeout under the retry policy.
            Timeout = Timeout.InfiniteTimeSpan,
        };
}
