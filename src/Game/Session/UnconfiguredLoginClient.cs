using Engine;

namespace Game.Session;

/// <summary>
/// The login of a build with no login application id: it initialises, never logs in, and says why.
/// </summary>
public sealed class UnconfiguredLoginClient : ISocialLoginClient
{
    public const string NotConfiguredError =
        "Facebook login is not available in this build: no login application id is configured "
        + "(\"" + DeploymentSettings.LoginAppIdMember + "\" in the settings file or "
        + DeploymentSettings.LoginAppIdVariable + ").";

    private readonly MainThreadQueue _mainThread;

    public UnconfiguredLoginClient(MainThreadQueue mainThread)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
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
        _mainThread.Post(() => callback(new LoginResult(NotConfiguredError)));
    }

    public void LogOut()
    {
    }

    public void GraphRequest(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _mainThread.Post(() => callback(new GraphResult($"Cannot request \"{path}\": {NotConfiguredError}")));
    }
}
