using Engine;
using Engine.Rendering;
using Game.Session;

namespace Game.Tests.Session;

/// <summary>A login provider whose answers the test controls; callbacks go through the main-thread queue.</summary>
internal sealed class FakeLoginClient : ISocialLoginClient
{
    private readonly MainThreadQueue _mainThread;
    private readonly List<(string Path, Action<GraphResult> Callback)> _requests = [];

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

    public void Init(Action onInitComplete) => _mainThread.Post(() =>
    {
        IsInitialized = true;
        onInitComplete();
    });

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        Permissions.AddRange(permissions);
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

    public void GraphRequest(string path, Action<GraphResult> callback) => _requests.Add((path, callback));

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
