/*
 * Logs a player in by polling a device login, then runs Graph requests with the token that login
 * produced. Public calls start background tasks, and those tasks hand their outcome back through
 * the main thread queue, where the account state is changed. Two checks keep late work from
 * touching newer state: a login counts only while its run is still the current one, and a Graph
 * answer only while the account generation is unchanged. Both flows share one send routine that
 * retries passing faults and caps the body size, and small readers check each field before it is
 * used.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Game.Session;
using StbImageSharp;

namespace Game.Online;

/// <summary>
/// The social login of a desktop, by the provider's device login: the game shows a short code and
/// an address, the player confirms on a phone or in a browser, and the game polls until the
/// provider hands over the account's token. Then Graph API requests run as that account. The token
/// is held in memory only (the player logs in again in each run) and never logged. Everything the
/// game sees happens on the main thread; the network work never does.
/// </summary>
internal sealed partial class FacebookDeviceLoginClient : ISocialLoginClient
{
    private const string Service = "The login provider";
    /// <summary>
    /// Limits on what is read from one answer: 262,144 bytes for text, 2,097,152 for an image. The
    /// side limit bounds the decoded size separately, since a small compressed file can unpack to a
    /// very large picture.
    /// </summary>
    private const int MaxTextBytes = 256 * 1024;
    private const int MaxImageBytes = 2 * 1024 * 1024;
    private const int MaxImageSide = 1024;

    // The provider's answers to a poll of a device login that is not confirmed yet.
    private const int PendingSubcode = 1349174;
    private const int SlowDownSubcode = 1349172;
    private const int ExpiredSubcode = 1349152;

    /// <summary>
    /// Bounds on the times the provider sends, so that an odd number in an answer can neither keep
    /// a login alive for hours nor make polling look stalled.
    /// </summary>
    private static readonly TimeSpan LongestLoginWait = TimeSpan.FromMinutes(30);
    private static readonly TimeSpan LongestPollInterval = TimeSpan.FromMinutes(1);

    private readonly FacebookLoginOptions _options;
    private readonly HttpClient _http;
    private readonly MainThreadQueue _mainThread;
    /// <summary>
    /// One clock serves the poll delay, the login deadline, the token expiry and the retries, so
    /// replacing it moves them all together.
    /// </summary>
    private readonly TimeProvider _time;

    // Main thread only. The account generation changes whenever the account does (log in, log
    // out), so that a Graph answer for the one before is not taken for the current one's.
    private int _accountGeneration;
    /// <summary>
    /// The login under way, or null. Background work compares its own run with this field, on the
    /// main thread, before it reports anything.
    /// </summary>
    private LoginRun? _login;

    public FacebookDeviceLoginClient(FacebookLoginOptions options, HttpClient http, MainThreadQueue mainThread, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(mainThread);
        // The id and the client token are joined into the token that both device login calls send,
        // so a blank one is refused here rather than at the first login.
        ArgumentException.ThrowIfNullOrWhiteSpace(options.AppId);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.ClientToken);
        options.Retry.Validate();
        _options = options;
        _http = http;
        _mainThread = mainThread;
        _time = time ?? TimeProvider.System;
    }

    public event Action<LoginPrompt>? LoginPromptIssued;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// An expired token stays in CurrentAccessToken, so a token being present is not enough: the
    /// expiry is compared with the clock on each read.
    /// </summary>
    public bool IsLoggedIn => CurrentAccessToken is { } token && _time.GetUtcNow() < token.ExpiresAt;

    public LoginAccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);

        // Nothing to fetch: the application is known from the settings.
        IsInitialized = true;
        // Goes through the queue, as the login and Graph callbacks do, so callers meet one way of
        // being called back.
        _mainThread.Post(onInitComplete);
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        // Only one login runs at a time. An earlier one is ended first, and its callback gets a
        // cancelled result.
        CancelLogin();
        var run = new LoginRun(callback);
        // Must be set before the task starts, because what the task posts is dropped unless its
        // run is the one in this field.
        _login = run;
        string scope = string.Join(",", permissions);
        // The task is not awaited: RunLoginAsync turns its failures into a result for the
        // callback.
        _ = RunLoginAsync(run, scope);
    }

    public void CancelLogin()
    {
        if (_login is not { } run)
        {
            return;
        }

        // Cleared before the cancel, so that a success or failure already waiting in the queue
        // finds another value here and stays silent. The post below is then the run's only
        // callback.
        _login = null;
        run.Cancellation.Cancel();
        _mainThread.Post(() => run.Callback(new LoginResult(string.Empty, Cancelled: true)));
    }

    public void LogOut()
    {
        // Ends a pending login too; otherwise it could finish later and log the player in again.
        CancelLogin();
        CurrentAccessToken = null;
        // Graph requests still in flight carry the old number, so their answers are turned into
        // errors on arrival.
        _accountGeneration++;
    }

    public void GraphRequest(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The pattern allows dots only after the question mark, so the second test matters for
        // queries: "me?fields=id" passes, "me?a=.." does not. A leading slash or a colon is
        // refused as well, which keeps the path relative to the endpoint.
        if (path is null || !GraphPathPattern().IsMatch(path) || path.Contains("..", StringComparison.Ordinal))
        {
            _mainThread.Post(() => callback(new GraphResult($"\"{path}\" is not a Graph API path of this account.")));
            return;
        }

        if (!IsLoggedIn)
        {
            _mainThread.Post(() => callback(new GraphResult($"Cannot request \"{path}\": the player is not logged in.")));
            return;
        }

        // Generation and token are read now, on the calling thread, so the request keeps the
        // account it was made for even if a login or logout follows.
        _ = RunGraphRequestAsync(_accountGeneration, CurrentAccessToken!.TokenString, path, callback);
    }

    /// <summary>
    /// Runs one login to its end and reports it. Each outcome is posted, and the posted code checks
    /// the run again, because a cancel may come between the post and its turn in the queue.
    /// </summary>
    private async Task RunLoginAsync(LoginRun run, string scope)
    {
        LoginResult result;
        try
        {
            LoginAccessToken token = await LogInAsync(run, scope, run.Cancellation.Token).ConfigureAwait(false);
            _mainThread.Post(() =>
            {
                // CancelLogin has already posted this run's callback, so the token is dropped
                // without a word.
                if (_login != run)
                {
                    return;
                }

                // The state is complete before the callback runs, so the callback may make a Graph
                // request or start another login at once.
                _login = null;
                CurrentAccessToken = token;
                _accountGeneration++;
                Log.Info("Logged in to the login provider.");
                run.Callback(LoginResult.Success);
            });
            return;
        }
        catch (OperationCanceledException) when (run.Cancellation.IsCancellationRequested)
        {
            // Cancelled or replaced: the one who cancelled reports it.
            return;
        }
        catch (Exception exception)
        {
            // Whatever went wrong, the login ends with its callback.
            result = new LoginResult(exception.Message);
        }

        _mainThread.Post(() =>
        {
            if (_login == run)
            {
                _login = null;
                run.Callback(result);
            }
        });
    }

    /// <summary>
    /// Starts the device login, posts the prompt, then polls until a token arrives, the deadline
    /// passes or the provider refuses. It returns the token without storing it; RunLoginAsync does
    /// that on the main thread.
    /// </summary>
    private async Task<LoginAccessToken> LogInAsync(LoginRun run, string scope, CancellationToken cancellationToken)
    {
        string appToken = _options.AppId + "|" + _options.ClientToken;
        using JsonDocument started = await PostFormAsync(
                "device/login",
                [new("access_token", appToken), new("scope", scope)],
                cancellationToken)
            .ConfigureAwait(false);
        JsonElement start = started.RootElement;
        // A refusal comes back here as a body, since PostFormAsync accepts errors, so it must be
        // looked for before the fields are read.
        if (ErrorOf(start) is { } refused)
        {
            throw new LoginFailedException($"{Service} refused the device login: {refused.Message}");
        }

        string code = RequiredText(start, "code", CodePattern(), "device/login");
        string userCode = RequiredText(start, "user_code", UserCodePattern(), "device/login");
        string address = RequiredText(start, "verification_uri", null, "device/login");
        // Plain http passes only for a loopback host; other schemes and relative addresses end the
        // login.
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? verificationUri)
            || !(verificationUri.Scheme == Uri.UriSchemeHttps || (verificationUri.Scheme == Uri.UriSchemeHttp && verificationUri.IsLoopback)))
        {
            // The game shows this address to the player, and may open it: only a web address will do.
            throw Malformed("device/login", "its verification address is not an https address");
        }

        // An expires_in of 420 gives seven minutes, 7200 is cut to thirty, and 0 is raised to one
        // second.
        DateTimeOffset deadline = _time.GetUtcNow() + Clamp(Seconds(start, "expires_in", "device/login"), TimeSpan.FromSeconds(1), LongestLoginWait);
        TimeSpan interval = Clamp(Seconds(start, "interval", "device/login"), _options.MinimumPollInterval, LongestPollInterval);
        var prompt = new LoginPrompt(userCode, verificationUri, deadline);
        _mainThread.Post(() =>
        {
            if (_login == run)
            {
                LoginPromptIssued?.Invoke(prompt);
            }
        });
        Log.Info($"Waiting for the player to confirm the login at {verificationUri}.");

        while (true)
        {
            // Waits before the first poll too, since the player has only just been shown the code.
            await Task.Delay(interval, _time, cancellationToken).ConfigureAwait(false);
            // Checked after the wait and before the request, so a code past its deadline is not
            // polled again.
            if (_time.GetUtcNow() >= deadline)
            {
                throw new LoginFailedException("The login code expired before the login was confirmed.");
            }

            using JsonDocument polled = await PostFormAsync(
                    "device/login_status",
                    [new("access_token", appToken), new("code", code)],
                    cancellationToken)
                .ConfigureAwait(false);
            JsonElement status = polled.RootElement;
            if (ErrorOf(status) is { } error)
            {
                switch (error.Subcode)
                {
                    case PendingSubcode:
                        // Continues the while loop, not the switch: the next round waits the same
                        // interval again.
                        continue;
                    case SlowDownSubcode:
                        // The longer interval lasts for the rest of this login. From 5 seconds,
                        // two such answers lead to 10 and then 15, up to one minute.
                        interval = Clamp(interval + TimeSpan.FromSeconds(5), _options.MinimumPollInterval, LongestPollInterval);
                        continue;
                    case ExpiredSubcode:
                        throw new LoginFailedException("The login code expired before the login was confirmed.");
                    default:
                        throw new LoginFailedException($"{Service} refused the login: {error.Message}");
                }
            }

            string accessToken = RequiredText(status, "access_token", TokenPattern(), "device/login_status");
            // A missing expires_in means sixty days, but one that is present and malformed fails
            // the login. A life of 30 seconds is raised to one minute.
            TimeSpan life = status.TryGetProperty("expires_in", out _)
                ? Clamp(Seconds(status, "expires_in", "device/login_status"), TimeSpan.FromMinutes(1), TimeSpan.FromDays(365))
                : TimeSpan.FromDays(60);
            // Taken before the user id is fetched, so the time that request needs counts against
            // the token's life.
            DateTimeOffset expiresAt = _time.GetUtcNow() + life;
            // The id is part of the result, so a login whose id cannot be read fails even though a
            // token was granted.
            string userId = await ReadUserIdAsync(accessToken, cancellationToken).ConfigureAwait(false);
            return new LoginAccessToken(accessToken, userId, expiresAt);
        }
    }

    private async Task<string> ReadUserIdAsync(string accessToken, CancellationToken cancellationToken)
    {
        (byte[] body, _) = await GetAsync("me?fields=id", accessToken, cancellationToken).ConfigureAwait(false);
        using JsonDocument me = Parse(body, "me");
        return RequiredText(me.RootElement, "id", UserIdPattern(), "me");
    }

    /// <summary>
    /// Fetches one path and always ends in the callback: an image answer becomes a texture, any
    /// other must be a JSON object, and an exception becomes an error result. A logout does not
    /// stop the request; its answer is discarded at the end.
    /// </summary>
    private async Task RunGraphRequestAsync(int generation, string accessToken, string path, Action<GraphResult> callback)
    {
        GraphResult result;
        try
        {
            (byte[] body, string? mediaType) = await GetAsync(path, accessToken, CancellationToken.None).ConfigureAwait(false);
            if (mediaType is not null && mediaType.StartsWith("image/", StringComparison.OrdinalIgnoreCase))
            {
                result = new GraphResult(string.Empty, Texture: Decode(path, body));
            }
            else
            {
                using JsonDocument answer = Parse(body, path);
                result = new GraphResult(string.Empty, RawResult: answer.RootElement.GetRawText());
            }
        }
        catch (Exception exception)
        {
            result = new GraphResult($"Cannot request \"{path}\": {exception.Message}");
        }

        // The comparison sits inside the posted lambda because the generation belongs to the main
        // thread. A request made at generation 3 and answered after a logout made it 4 reports an
        // error, whatever the answer was.
        _mainThread.Post(() => callback(
            generation == _accountGeneration
                ? result
                : new GraphResult($"Cannot request \"{path}\": the account logged out before the answer arrived.")));
    }

    /// <summary>
    /// Decodes the picture here, off the main thread, into pixels that the backend uploads as they
    /// are; the size is checked before decoding, so a hostile answer cannot claim huge memory.
    /// </summary>
    private static Texture Decode(string path, byte[] body)
    {
        try
        {
            // Reads only the picture's header, which gives the size before memory for the pixels
            // is taken.
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(body, writable: false));
            // A null info, for a format that is not recognised, fails this pattern as well as a
            // side of 0 or 1025 does.
            if (info is not { Width: > 0 and <= MaxImageSide, Height: > 0 and <= MaxImageSide })
            {
                throw new LoginFailedException($"{Service} sent a picture that is not a PNG or JPEG image of at most {MaxImageSide} pixels a side.");
            }

            // Four bytes a pixel whatever the file holds, so the largest accepted picture takes 4
            // MiB.
            ImageResult image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            return Texture.FromPixels("picture " + path, image.Width, image.Height, image.Data);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new LoginFailedException($"{Service} sent a picture that cannot be read ({exception.Message}).");
        }
    }

    /// <summary>
    /// Posts a form and returns the parsed answer, which the caller must dispose. The answer may be
    /// an error object, so callers pass it to ErrorOf first.
    /// </summary>
    private async Task<JsonDocument> PostFormAsync(
        string path, KeyValuePair<string, string>[] form, CancellationToken cancellationToken)
    {
        (byte[] body, _) = await SendAsync(
                path,
                () => new HttpRequestMessage(HttpMethod.Post, new Uri(_options.Endpoint, path))
                {
                    Content = new FormUrlEncodedContent(form),
                },
                acceptErrors: true,
                cancellationToken)
            .ConfigureAwait(false);
        return Parse(body, path);
    }

    /// <summary>
    /// The path is resolved against the endpoint, and Uri drops whatever follows the endpoint's
    /// last slash; an endpoint with a path of its own must therefore end in one.
    /// </summary>
    private Task<(byte[] Body, string? MediaType)> GetAsync(string path, string accessToken, CancellationToken cancellationToken) =>
        SendAsync(
            path,
            () =>
            {
                // In a header rather than the address, so that no log of addresses ever holds it.
                var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_options.Endpoint, path));
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
                return request;
            },
            acceptErrors: false,
            cancellationToken);

    /// <summary>
    /// Sends a request built afresh for each try. With <paramref name="acceptErrors"/> a refusal
    /// that is not a passing fault comes back as its body, for the caller to read the error from.
    /// </summary>
    private Task<(byte[] Body, string? MediaType)> SendAsync(
        string path, Func<HttpRequestMessage> build, bool acceptErrors, CancellationToken cancellationToken) =>
        Retrying.RunAsync(
            $"{Service} ({PathOnly(path)})",
            _options.Retry,
            _time,
            async token =>
            {
                using HttpRequestMessage request = build();
                using HttpResponseMessage response = await _http
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                    .ConfigureAwait(false);
                string? mediaType = response.Content.Headers.ContentType?.MediaType;
                // An answer without a content type gets the smaller text limit. Only the headers
                // have been read by now, so the limit applies while the body is still arriving.
                int limit = mediaType?.StartsWith("image/", StringComparison.OrdinalIgnoreCase) == true ? MaxImageBytes : MaxTextBytes;
                byte[] body = await HttpAnswers.ReadLimitedAsync(response.Content, limit, Service, token).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    return (body, mediaType);
                }

                GraphError? error = TryParseError(body);
                int status = (int)response.StatusCode;
                // Either the HTTP status or the error code can mark a passing fault: a 503, a 429,
                // or a 400 whose error code is 4 are all tried again.
                bool transient = status >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests
                                 || error?.Code is 1 or 2 or 4 or 17 or 32 or 341 or 613;
                // This is how a poll that is still pending reaches the login loop as a body. A
                // refusal without a readable error object throws instead, since the caller would
                // find nothing in it.
                if (!transient && acceptErrors && error is not null)
                {
                    return (body, mediaType);
                }

                string detail = error is null ? string.Empty : $": {error.Message}";
                // The transient flag set here is what the predicate below reads to decide on
                // another try.
                throw new CloudServiceException(
                    string.Create(CultureInfo.InvariantCulture, $"{Service} refused {PathOnly(path)} with HTTP {status}{detail}"),
                    error?.Code.ToString(CultureInfo.InvariantCulture),
                    transient);
            },
            exception => exception is CloudServiceException { IsTransient: true },
            cancellationToken);

    /// <summary>
    /// Cuts the query off, so that messages name the path without its parameters.
    /// </summary>
    private static string PathOnly(string path) => path.Split('?')[0];

    /// <summary>
    /// Gives null for a body that is not JSON, such as a gateway's HTML page, so that the HTTP
    /// status is still reported.
    /// </summary>
    private static GraphError? TryParseError(byte[] body)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            return ErrorOf(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies the error out into a record, which stays usable after the document is disposed. Null
    /// means the answer holds no error object.
    /// </summary>
    private static GraphError? ErrorOf(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("error", out JsonElement error)
            || error.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        // A missing or non-integer number becomes 0, which matches none of the known codes or
        // subcodes and so counts as a plain refusal.
        static int Int(JsonElement element, string name) =>
            element.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)
                ? number
                : 0;

        string message = error.TryGetProperty("message", out JsonElement text) && text.ValueKind == JsonValueKind.String
            ? text.GetString()!
            : "no reason given";
        // Long messages are cut to 300 characters plus the ellipsis, as they end up in results and
        // exception texts.
        return new GraphError(Int(error, "code"), Int(error, "error_subcode"), message.Length <= 300 ? message : message[..300] + "…");
    }

    /// <summary>
    /// The caller owns the document returned. An array or a bare value is disposed and refused
    /// here, because TryGetProperty throws on anything but an object.
    /// </summary>
    private static JsonDocument Parse(byte[] body, string path)
    {
        try
        {
            JsonDocument document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
        }
        catch (JsonException)
        {
        }

        throw Malformed(PathOnly(path), "it is not a JSON object");
    }

    /// <summary>
    /// Without a pattern only the length is checked, from 1 to 4096 characters. The text itself
    /// stays out of the error message, as it may be a token.
    /// </summary>
    private static string RequiredText(JsonElement root, string name, Regex? pattern, string path) =>
        root.TryGetProperty(name, out JsonElement value)
        && value.ValueKind == JsonValueKind.String
        && value.GetString() is { Length: > 0 and <= 4096 } text
        && (pattern?.IsMatch(text) ?? true)
            ? text
            : throw Malformed(path, $"its \"{name}\" is missing or malformed");

    /// <summary>
    /// The upper bound keeps FromSeconds from overflowing. A number sent as a string, such as "5",
    /// is refused, as is a negative one; fractions are accepted.
    /// </summary>
    private static TimeSpan Seconds(JsonElement root, string name, string path) =>
        root.TryGetProperty(name, out JsonElement value)
        && value.ValueKind == JsonValueKind.Number
        && value.TryGetDouble(out double seconds)
        && seconds >= 0 && seconds < 1e9
            ? TimeSpan.FromSeconds(seconds)
            : throw Malformed(path, $"its \"{name}\" is not a number of seconds");

    /// <summary>
    /// The lower bound is tested first, so it wins if the configured minimum is above the upper
    /// bound.
    /// </summary>
    private static TimeSpan Clamp(TimeSpan value, TimeSpan least, TimeSpan most) =>
        value < least ? least : value > most ? most : value;

    private static CloudServiceException Malformed(string path, string what) =>
        new($"{Service} sent an answer to {path} that is not its own: {what}.", null, isTransient: false);

    /// <summary>
    /// Segments separated by single slashes, then an optional query: "me/friends?limit=10" matches,
    /// while "/me", "me//friends" and an empty path do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*(\?[A-Za-z0-9_=&,.%-]*)?$")]
    private static partial Regex GraphPathPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,512}$")]
    private static partial Regex CodePattern();

    [GeneratedRegex(@"^[A-Za-z0-9-]{4,32}$")]
    private static partial Regex UserCodePattern();

    /// <summary>
    /// The range runs from "!" to "~", so a space inside the text refuses the token.
    /// </summary>
    [GeneratedRegex(@"^[\x21-\x7E]{1,4096}$")]
    private static partial Regex TokenPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex UserIdPattern();

    private sealed record GraphError(int Code, int Subcode, string Message);

    /// <summary>
    /// One login attempt. It is a class and not a record so that comparing runs compares identity:
    /// two logins with the same callback are still different runs.
    /// </summary>
    private sealed class LoginRun(Action<LoginResult> callback)
    {
        public Action<LoginResult> Callback { get; } = callback;

        public CancellationTokenSource Cancellation { get; } = new();
    }

    /// <summary>A login that ended without a token, with the reason the player is shown.</summary>
    private sealed class LoginFailedException(string message) : Exception(message);
}
