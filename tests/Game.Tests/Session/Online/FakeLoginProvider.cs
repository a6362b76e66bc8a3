/*
 * Plays the login provider's device flow and the account reads that follow it. A POST to
 * device/login stores a PendingLogin, the test calls Confirm with its user code, and the next poll
 * of device/login_status trades the device code for a token. That token, kept in _accountOfToken,
 * then opens the "me" paths and lets UserOfToken name the account. Requests are served
 * concurrently, hence the concurrent collections and the interlocked counter.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Web;

namespace Game.Tests.Session.Online;

/// <summary>
/// The login provider on loopback: device logins that the test confirms for an account, and the
/// Graph API paths the game reads (the account's id and first name, and its picture, served
/// through a redirect as the real one does).
/// </summary>
internal sealed class FakeLoginProvider : IDisposable
{
    public const string AppId = "123456789";
    public const string ClientToken = "0f1e2d3c4b5a69788796a5b4c3d2e1f0";

    /// <summary>A 2×2 PNG: red, green / blue, half-transparent white.</summary>
    public static readonly byte[] Picture = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Pending logins by device code. An entry leaves when its token is issued, so a code can be
    /// redeemed once and later polls with it get "Invalid code".
    /// </summary>
    private readonly ConcurrentDictionary<string, PendingLogin> _logins = new();
    /// <summary>
    /// Tokens stay here for the life of the provider; nothing removes them.
    /// </summary>
    private readonly ConcurrentDictionary<string, Account> _accountOfToken = new();
    private int _next;

    public FakeLoginProvider()
    {
        _server = new LoopbackHttpServer(HandleAsync);
    }

    public Uri Address => _server.Address;

    /// <summary>How the device login tells the game to poll, in seconds.</summary>
    public double Interval { get; set; } = 0.02;

    /// <summary>
    /// Reported in seconds as expires_in by device/login. A pending login is not dropped when that
    /// time passes, so the countdown is the client's to keep.
    /// </summary>
    public double ExpiresIn { get; set; } = 300;

    /// <summary>Every request: method, path and query, and whether it carried an Authorization header.</summary>
    public ConcurrentQueue<(string Method, string PathAndQuery, string Body, bool Authorized)> Requests { get; } = new();

    /// <summary>The tokens handed out so far.</summary>
    public ConcurrentQueue<string> IssuedTokens { get; } = new();

    /// <summary>Confirms the login shown with <paramref name="userCode"/> as the given account.</summary>
    public void Confirm(string userCode, string userId, string firstName)
    {
        // Single throws when no pending login has this code, so the game must have asked for the
        // login first. It also throws for a login already exchanged for a token, since that one
        // has left _logins.
        PendingLogin login = _logins.Values.Single(l => l.UserCode == userCode);
        login.Account = new Account(userId, firstName);
    }

    /// <summary>The account a token stands for; null for a token this provider never issued.</summary>
    public string? UserOfToken(string token) => _accountOfToken.TryGetValue(token, out Account? account) ? account.Id : null;

    public void Dispose() => _server.Dispose();

    private async Task HandleAsync(HttpListenerContext context, CancellationToken stop)
    {
        HttpListenerRequest request = context.Request;
        string body = await new StreamReader(request.InputStream, Encoding.UTF8).ReadToEndAsync(stop);
        string? authorization = request.Headers["Authorization"];
        // Recorded ahead of the checks, so refused requests are in the queue too.
        Requests.Enqueue((request.HttpMethod, request.Url!.PathAndQuery, body, authorization is not null));
        // A GET has an empty body and gives an empty collection; a missing field reads as null,
        // which then fails the access token comparison below.
        var form = HttpUtility.ParseQueryString(body);
        string path = request.Url.AbsolutePath.TrimStart('/');

        // The "or" belongs to the pattern, so this reads as: a POST, to either device path, whose
        // access_token isn't the app id and client token joined by "|". Other requests skip this
        // check and are judged by the branches below.
        if (request.HttpMethod == "POST" && path is "device/login" or "device/login_status"
            && form["access_token"] != AppId + "|" + ClientToken)
        {
            await JsonAsync(context, 400, new { error = new { message = "Invalid OAuth access token.", code = 190 } });
            return;
        }

        if (request.HttpMethod == "POST" && path == "device/login")
        {
            // The counter makes both codes unique, which Confirm relies on. The first login gets
            // "device-code-1" and "CODE01"; D2 pads to at least two digits, so the hundredth gets
            // "CODE100".
            int n = Interlocked.Increment(ref _next);
            var login = new PendingLogin($"device-code-{n}", $"CODE{n:D2}", form["scope"] ?? string.Empty);
            _logins[login.Code] = login;
            await JsonAsync(context, 200, new
            {
                code = login.Code,
                user_code = login.UserCode,
                verification_uri = "https://www.facebook.com/device",
                expires_in = ExpiresIn,
                interval = Interval,
            });
            return;
        }

        // A poll has three outcomes: an unknown code is an error with code 100, a login that
        // awaits Confirm is an error with code 31, and a confirmed one yields a token. Waiting is
        // thus also an HTTP 400, and the client has to tell it apart by the error code.
        if (request.HttpMethod == "POST" && path == "device/login_status")
        {
            if (!_logins.TryGetValue(form["code"] ?? string.Empty, out PendingLogin? login))
            {
                await JsonAsync(context, 400, new { error = new { message = "Invalid code", code = 100 } });
            }
            else if (login.Account is not { } account)
            {
                await JsonAsync(context, 400, new
                {
                    error = new { message = "This request requires the user to take a pending action", code = 31, error_subcode = 1349174 },
                });
            }
            else
            {
                string token = "EAAG" + Guid.NewGuid().ToString("N");
                // The token is registered before the answer goes out, so it already works when the
                // client receives it.
                _accountOfToken[token] = account;
                IssuedTokens.Enqueue(token);
                _logins.TryRemove(login.Code, out _);
                await JsonAsync(context, 200, new { access_token = token, expires_in = 5_183_944 });
            }

            return;
        }

        // Comes before the bearer check, so the picture can be fetched without a token, as when a
        // client follows the redirect from me/picture and leaves the Authorization header off. The
        // same image answers whatever name follows "cdn/".
        if (request.HttpMethod == "GET" && path.StartsWith("cdn/", StringComparison.Ordinal))
        {
            context.Response.ContentType = "image/png";
            context.Response.ContentLength64 = Picture.Length;
            await context.Response.OutputStream.WriteAsync(Picture, stop);
            return;
        }

        // Skips the seven characters of "Bearer " to get the token. A missing header or another
        // scheme gives null and ends in the error below.
        string? bearer = authorization?.StartsWith("Bearer ", StringComparison.Ordinal) == true ? authorization[7..] : null;
        if (bearer is null || !_accountOfToken.TryGetValue(bearer, out Account? me))
        {
            await JsonAsync(context, 400, new { error = new { message = "An active access token must be used.", code = 2500 } });
            return;
        }

        // The fields value must match exactly: "me" with "id" or with "first_name" is answered,
        // while "me" with no fields or with both falls to the default error.
        switch (path)
        {
            case "me" when request.QueryString["fields"] == "id":
                await JsonAsync(context, 200, new { id = me.Id });
                return;
            case "me" when request.QueryString["fields"] == "first_name":
                await JsonAsync(context, 200, new { first_name = me.FirstName, id = me.Id });
                return;
            case "me/picture":
                // Only status and location are set; LoopbackHttpServer closes the response without
                // a body. Address ends in a slash, so for account id 42 the target is cdn/42.png
                // on this same server.
                context.Response.StatusCode = 302;
                context.Response.RedirectLocation = new Uri(Address, $"cdn/{me.Id}.png").AbsoluteUri;
                return;
            default:
                await JsonAsync(context, 400, new { error = new { message = "Unknown path", code = 100 } });
                return;
        }
    }

    private static async Task JsonAsync(HttpListenerContext context, int status, object answer)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(answer);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=UTF-8";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }

    private sealed record Account(string Id, string FirstName);

    /// <summary>
    /// A device login between its start and its token. Account stays null until Confirm sets it,
    /// and that null is what makes a poll answer "pending".
    /// </summary>
    private sealed class PendingLogin(string code, string userCode, string scope)
    {
        public string Code { get; } = code;

        public string UserCode { get; } = userCode;

        public string Scope { get; } = scope;

        public Account? Account { get; set; }
    }
}
