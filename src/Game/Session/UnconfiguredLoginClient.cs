using Engine;

namespace Game.Session;

/// <summary>
/// The login of a build that cannot log in (no login application id is configured): it
/// initialises, never logs in, and says why.
/// </summary>
public sealed class UnconfiguredLoginClient : ISocialLoginClient
{
    public const string NotConfiguredError =
        "Facebook login is not available in this build: no login application id is configured "
        + "(\"" + DeploymentSettings.LoginAppIdMember + "\" in the settings file or "
        + DeploymentSettings.LoginAppIdVariable + ").";

    private readonly MainThreadQueue _mainThread;
    private readonly string _reason;

    /// <param name="mainThread">Where the callbacks are posted.</param>
    /// <param name="reason">Why logging in fails, as the login's error text.</param>
    public UnconfiguredLoginClient(MainThreadQueue mainThread, string reason = NotConfiguredError)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentException.ThrowIfNullOrEmpty(reason);
        _mainThread = mainThread;
        _reason = reason;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public LoginAccessToken? CurrentAccessToken => null;

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        _mainThread.Post(onInitComplete);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _mainThread.Post(() => callback(new LoginResult(_reason)));
    }

    public void LogOut()
    {
    }

    public void GraphRequest(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _mainThread.Post(() => callback(new GraphResult($"Cannot request \"{path}\": {_reason}")));
    }
}
