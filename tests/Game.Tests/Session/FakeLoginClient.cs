using Engine;
using Engine.Rendering;
using Game.Session;

namespace Game.Tests.Session;

/// <summary>A login provider whose answers the test controls; callbacks go through the main-thread queue.</summary>
internal sealed class FakeLoginClient : ISocialLoginClient
{
    private readonly MainThreadQueue _mainThread;
    private readonly List<(string Path, Action<GraphResult> Callback)> _requests = [];
    private Action<LoginResult>? _waitingLogin;

    public FakeLoginClient(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
    }

    /// <summary>The account the next login signs into; null makes the login a cancel.</summary>
    public (string Token, string UserId, string FirstName)? Account { get; set; }

    public Texture Picture { get; } = Texture.FromPixels("profile", 100, 100, new byte[100 * 100 * 4]);

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public LoginAccessToken? CurrentAccessToken { get; private set; }

    public List<string> Permissions { get; } = [];

    public IReadOnlyList<string> PendingRequests => [.. _requests.Select(r => r.Path)];

    /// <summary>
    /// When set, a login raises this prompt and waits, as a device login does, until <see cref="Finish"/>, a
    /// cancel or the next login ends it.
    /// </summary>
    public LoginPrompt? Prompt { get; set; }

    public int CancelCalls { get; private set; }

    public int PromptListeners => LoginPromptIssued?.GetInvocationList().Length ?? 0;

    public event Action<LoginPrompt>? LoginPromptIssued;

    public void Init(Action onInitComplete) => _mainThread.Post(() =>
    {
        IsInitialized = true;
        onInitComplete();
    });

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        Permissions.AddRange(permissions);
        if (Prompt is { } prompt)
        {
            EndWaitingLogin(new LoginResult("", Cancelled: true));
            _waitingLogin = callback;
            RaisePrompt(prompt);
            return;
        }

        _mainThread.Post(() =>
        {
            if (Account is { } account)
            {
                CurrentAccessToken = new LoginAccessToken(account.Token, account.UserId, DateTimeOffset.MaxValue);
            }

            callback(Account is null ? new LoginResult("", Cancelled: true) : LoginResult.Success);
        });
    }

    public void LogOut() => CurrentAccessToken = null;

    public void CancelLogin()
    {
        CancelCalls++;
        EndWaitingLogin(new LoginResult("", Cancelled: true));
    }

    /// <summary>Raises a prompt on the main thread, as the provider's answer to a login would.</summary>
    public void RaisePrompt(LoginPrompt prompt) => _mainThread.Post(() => LoginPromptIssued?.Invoke(prompt));

    /// <summary>Ends the waiting login: into <see cref="Account"/> without an error, as a failure with one.</summary>
    public void Finish(string error = "")
    {
        if (_waitingLogin is null)
        {
            throw new InvalidOperationException("No login is waiting to be finished.");
        }

        if (error.Length == 0 && Account is { } account)
        {
            CurrentAccessToken = new LoginAccessToken(account.Token, account.UserId, DateTimeOffset.MaxValue);
        }

        EndWaitingLogin(error.Length == 0 ? LoginResult.Success : new LoginResult(error));
    }

    public void GraphRequest(string path, Action<GraphResult> callback) => _requests.Add((path, callback));

    private void EndWaitingLogin(LoginResult result)
    {
        if (_waitingLogin is not { } callback)
        {
            return;
        }

        _waitingLogin = null;
        _mainThread.Post(() => callback(result));
    }

    /// <summary>Answers the waiting requests for <paramref name="path"/> as the provider would.</summary>
    public void Answer(string path)
    {
        foreach ((string requested, Action<GraphResult> callback) in _requests.Where(r => r.Path == path).ToArray())
        {
            _requests.Remove((requested, callback));
            var (_, userId, firstName) = Account!.Value;
            callback(path.StartsWith("me/picture", StringComparison.Ordinal)
                ? new GraphResult("", Texture: Picture)
                : new GraphResult("", RawResult: $$"""{ "first_name": "{{firstName}}", "id": "{{userId}}" }"""));
        }
    }
}
