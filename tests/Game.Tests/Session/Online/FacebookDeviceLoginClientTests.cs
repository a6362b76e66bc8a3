/*
 * Drives a `FacebookDeviceLoginClient` through login, cancelling, expiry, refusal, Graph requests
 * and logout, with `FakeLoginProvider` answering over HTTP in place of the real service. A test
 * starts an operation, then calls `Pump`, which runs the client's queued callbacks on the test's
 * own thread until the awaited result is there. Prompts and login results gather in `_prompts` and
 * `_results`, which the helpers read and which start empty because xUnit builds a new instance for
 * each test case. A login has to go in order: start it, wait for the prompt, confirm that prompt's
 * code at the provider, then pump for the result.
 */
using Engine;
using Engine.Rendering;
using Game.Session;
using Game.Online;

namespace Game.Tests.Session.Online;

/// <summary>The device login and the Graph API requests against a login provider on loopback.</summary>
public sealed class FacebookDeviceLoginClientTests : IDisposable
{
    /// <summary>
    /// Upper limit for one `Pump`, reached only on failure: a passing wait returns as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly FakeLoginProvider _provider = new();
    private readonly HttpClient _http = new();
    private readonly MainThreadQueue _mainThread = new();
    private readonly ConcurrentLog _log = new();
    /// <summary>
    /// A plain list is enough, since the callbacks that fill it run inside `Pump` on the test
    /// thread.
    /// </summary>
    private readonly List<LoginPrompt> _prompts = [];
    private readonly List<LoginResult> _results = [];
    private readonly FacebookDeviceLoginClient _client;

    public FacebookDeviceLoginClientTests()
    {
        // Field initializers run before this body, so `Client` can already use the provider, the
        // queue and the prompt list.
        _client = Client(FakeLoginProvider.ClientToken);
    }

    public void Dispose()
    {
        // The sink sits in the static `Log`, so left in place it would outlive the test and go on
        // collecting lines.
        _log.Dispose();
        _http.Dispose();
        _provider.Dispose();
    }

    [Fact]
    public void ALoginShowsTheCodeAndAddressAndEndsWithTheAccountsTokenOnceConfirmed()
    {
        // The thread that pumps the queue plays the game's main thread, and here that is the
        // test's own.
        int mainThread = Environment.CurrentManagedThreadId;
        var callbackThreads = new List<int>();
        // Through the interface, as the game holds the client.
        ISocialLoginClient login = _client;
        login.LoginPromptIssued += _ => callbackThreads.Add(Environment.CurrentManagedThreadId);

        _client.LogInWithReadPermissions(["email"], result =>
        {
            callbackThreads.Add(Environment.CurrentManagedThreadId);
            _results.Add(result);
        });
        LoginPrompt prompt = WaitForPrompt();
        // Having a code to show is not yet a login; that takes the confirmation below.
        Assert.False(_client.IsLoggedIn);
        _provider.Confirm(prompt.UserCode, "10001", "Ada");
        Pump(() => _results.Count > 0);

        Assert.Equal(new Uri("https://www.facebook.com/device"), prompt.VerificationUri);
        Assert.Equal(LoginResult.Success, Assert.Single(_results));
        Assert.True(_client.IsLoggedIn);
        Assert.Equal("10001", _client.CurrentAccessToken!.UserId);
        string token = Assert.Single(_provider.IssuedTokens);
        Assert.Equal(token, _client.CurrentAccessToken.TokenString);
        // Two entries, the prompt's and then the result's, both on the pumping thread. A callback
        // raised straight from a network thread would put another id here.
        Assert.Equal([mainThread, mainThread], callbackThreads);

        // The app's client token travels in the request bodies only, with the permission asked for.
        var started = _provider.Requests.First(r => r.PathAndQuery == "/device/login");
        Assert.Contains("scope=email", started.Body, StringComparison.Ordinal);
        // The body is form-encoded, so the separator between id and token appears as `%7C`;
        // comparing with the raw text would not match.
        Assert.Contains(Uri.EscapeDataString(FakeLoginProvider.AppId + "|" + FakeLoginProvider.ClientToken), started.Body, StringComparison.Ordinal);
        Assert.All(_provider.Requests, r =>
        {
            Assert.DoesNotContain(FakeLoginProvider.ClientToken, r.PathAndQuery, StringComparison.Ordinal);
            Assert.DoesNotContain(token, r.PathAndQuery, StringComparison.Ordinal);
        });
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal)
                                               || l.Message.Contains(FakeLoginProvider.ClientToken, StringComparison.Ordinal));
    }

    [Fact]
    public void TheGraphRequestsGiveTheFirstNameAndThePictureAsATexture()
    {
        LogIn("10002", "Grace");
        var results = new Dictionary<string, GraphResult>();

        _client.GraphRequest("me?fields=first_name", r => results["name"] = r);
        _client.GraphRequest("me/picture?width=100&height=100", r => results["picture"] = r);
        // The two answers may arrive in either order, so they are stored by name and the wait is
        // for both.
        Pump(() => results.Count == 2);

        Assert.Equal(string.Empty, results["name"].Error);
        Assert.Contains("\"first_name\":\"Grace\"", results["name"].RawResult, StringComparison.Ordinal);
        Assert.Contains("\"id\":\"10002\"", results["name"].RawResult, StringComparison.Ordinal);
        Assert.Equal(string.Empty, results["picture"].Error);
        Texture picture = results["picture"].Texture!;
        Assert.Equal((2, 2), (picture.Width, picture.Height));
        // Four bytes a pixel in red, green, blue, alpha order: red, green, blue, then white at
        // alpha 128. The last pixel shows that partial transparency survives decoding.
        Assert.Equal(
            new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128 },
            picture.Pixels);

        // The token goes to the provider's API, not on to where the picture is redirected.
        var pictureRequests = _provider.Requests.Where(r => r.PathAndQuery.Contains("picture", StringComparison.Ordinal)
                                                           || r.PathAndQuery.StartsWith("/cdn/", StringComparison.Ordinal)).ToList();
        // In order of arrival: the API request carries authorization, and the redirected one under
        // `/cdn/` does not.
        Assert.Equal([true, false], pictureRequests.Select(r => r.Authorized));
    }

    [Fact]
    public void CancellingALoginReportsItCancelledAndLeavesThePlayerLoggedOut()
    {
        _client.LogInWithReadPermissions(["email"], _results.Add);
        LoginPrompt prompt = WaitForPrompt();

        // Cancelling comes before the confirmation, so a code confirmed late must not turn the
        // cancelled login into a success.
        _client.CancelLogin();
        _provider.Confirm(prompt.UserCode, "10003", "Alan");
        Pump(() => _results.Count > 0);

        Assert.Equal(new LoginResult(string.Empty, Cancelled: true), Assert.Single(_results));
        Assert.False(_client.IsLoggedIn);
        Assert.Null(_client.CurrentAccessToken);
    }

    [Fact]
    public void ACodeThatExpiresUnconfirmedEndsTheLoginWithThatReason()
    {
        // Set before the login starts, and the code is never confirmed, so expiry is what ends the
        // wait.
        _provider.ExpiresIn = 0.2;

        _client.LogInWithReadPermissions(["email"], _results.Add);
        Pump(() => _results.Count > 0);

        Assert.Equal("The login code expired before the login was confirmed.", Assert.Single(_results).Error);
        Assert.False(_client.IsLoggedIn);
        Assert.Single(_prompts);
    }

    [Fact]
    public void AnApplicationTheProviderRefusesEndsTheLoginWithTheProvidersReason()
    {
        // A second client on the same provider and queue. Its prompts also land in `_prompts`, so
        // the empty list below proves that no code was shown.
        FacebookDeviceLoginClient client = Client("not-the-client-token");

        client.LogInWithReadPermissions(["email"], _results.Add);
        Pump(() => _results.Count > 0);

        Assert.Equal("The login provider refused the device login: Invalid OAuth access token.", Assert.Single(_results).Error);
        Assert.Empty(_prompts);
    }

    /// <summary>
    /// The cases are an absolute address, one that omits only the scheme, dot segments that climb
    /// out of the path, and a leading slash that restarts at the host's root.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/steal")]
    [InlineData("//elsewhere.example/steal")]
    [InlineData("me/../../admin")]
    [InlineData("/me")]
    public void APathThatLeavesTheAccountsApiIsRefusedWithoutARequest(string path)
    {
        // Logged in first, so that the refusal is due to the path and not to a missing token.
        LogIn("10004", "Edsger");
        // Logging in has already made requests, so the check compares with this count rather than
        // with zero.
        int requests = _provider.Requests.Count;
        GraphResult? result = null;

        _client.GraphRequest(path, r => result = r);
        Pump(() => result is not null);

        Assert.Contains("is not a Graph API path", result!.Error, StringComparison.Ordinal);
        Assert.Equal(requests, _provider.Requests.Count);
    }

    [Fact]
    public void LoggingOutForgetsTheTokenAndLaterRequestsSaySo()
    {
        LogIn("10005", "Barbara");
        GraphResult? result = null;

        _client.LogOut();
        _client.GraphRequest("me?fields=first_name", r => result = r);
        Pump(() => result is not null);

        Assert.False(_client.IsLoggedIn);
        Assert.Null(_client.CurrentAccessToken);
        Assert.Equal("Cannot request \"me?fields=first_name\": the player is not logged in.", result!.Error);
    }

    /// <summary>
    /// Builds a client whose prompts go to `_prompts`. The 10 ms poll interval and retry delay keep
    /// the tests short, while two attempts still allow one retry.
    /// </summary>
    private FacebookDeviceLoginClient Client(string clientToken)
    {
        var client = new FacebookDeviceLoginClient(
            new FacebookLoginOptions
            {
                AppId = FakeLoginProvider.AppId,
                ClientToken = clientToken,
                Endpoint = _provider.Address,
                MinimumPollInterval = TimeSpan.FromMilliseconds(10),
                Retry = new RetryPolicy { MaxAttempts = 2, FirstDelay = TimeSpan.FromMilliseconds(10), AttemptTimeout = TimeSpan.FromSeconds(10) },
            },
            _http,
            _mainThread);
        client.LoginPromptIssued += _prompts.Add;
        return client;
    }

    /// <summary>
    /// Completes a whole login and clears `_results`, so a test starts its own part with none.
    /// `_prompts` keeps its entry, so a second call in the same test would fail in `WaitForPrompt`.
    /// </summary>
    private void LogIn(string userId, string firstName)
    {
        _client.LogInWithReadPermissions(["email"], _results.Add);
        _provider.Confirm(WaitForPrompt().UserCode, userId, firstName);
        Pump(() => _results.Count > 0);
        Assert.Equal(LoginResult.Success, Assert.Single(_results));
        _results.Clear();
    }

    private LoginPrompt WaitForPrompt()
    {
        Pump(() => _prompts.Count > 0);
        return Assert.Single(_prompts);
    }

    /// <summary>
    /// Runs the queue before testing the condition, so a callback delivered in this round is seen
    /// at once. Without the pumping, queued callbacks would never run and the wait would last until
    /// `Patience` ends and the assertion fails.
    /// </summary>
    private void Pump(Func<bool> until) =>
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    _mainThread.Pump();
                    return until();
                },
                Patience),
            "Nothing arrived on the main thread in time.");
}
