namespace Game.Session;

/// <summary>
/// The social-network login and its Graph API, as the game uses them. Every callback runs on the
/// main thread, after the call that asked for it has returned.
/// </summary>
public interface ISocialLoginClient
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The token of the logged-in account; null while logged out.</summary>
    LoginAccessToken? CurrentAccessToken { get; }

    void Init(Action onInitComplete);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback);

    void LogOut();

    /// <summary>A GET of <paramref name="path"/> on the Graph API as the logged-in account.</summary>
    void GraphRequest(string path, Action<GraphResult> callback);

    /// <summary>
    /// Raised on the main thread when a login waits for the player to confirm it on another
    /// device (a desktop has no login window of its own): show the code and the address until the
    /// login's callback runs. Clients that log in otherwise never raise it.
    /// </summary>
    event Action<LoginPrompt>? LoginPromptIssued
    {
        add { }
        remove { }
    }

    /// <summary>Stops the login under way, if any; its callback reports it cancelled.</summary>
    void CancelLogin()
    {
    }
}
