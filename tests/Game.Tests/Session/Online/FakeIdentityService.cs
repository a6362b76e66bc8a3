/*
 * Answers the two identity calls, GetId and GetCredentialsForIdentity, from two in-memory maps
 * that tie identities to users. LoopbackHttpServer passes each request to HandleAsync, which logs
 * it, turns a login token into a user through the supplied function, and picks the operation.
 * GetId and GetCredentials read and change both maps, so HandleAsync calls them while holding
 * _gate; UserOf and IdentityOf take the same lock so that a test sees the maps in step. The answer
 * is written after the lock is released, and the server closes the response.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Session.Online;

/// <summary>
/// The identity service on loopback where accounts matter: a login leads to the identity it is
/// linked to; linking a login to a guest identity makes it the account's, and linking one that is
/// already another identity's merges the guest into that one. (moto's identity service makes a
/// new identity on every call whatever the logins, so it serves the guest-only cases.)
/// </summary>
internal sealed class FakeIdentityService : IDisposable
{
    public const string ProviderKey = "graph.facebook.com";

    private readonly LoopbackHttpServer _server;
    private readonly Func<string, string?> _userOfToken;
    private readonly object _gate = new();
    /// <summary>
    /// Holds the identities handed out; a null value marks a guest. A key that is missing means the
    /// identity was never made here or was merged away, so lookups must tell "absent" from "present
    /// with null".
    /// </summary>
    private readonly Dictionary<string, string?> _userOfIdentity = new(StringComparer.Ordinal);
    /// <summary>
    /// The reverse map, with linked users only. A user has one identity here, and an entry is added
    /// in the same locked step as its counterpart in _userOfIdentity.
    /// </summary>
    private readonly Dictionary<string, string> _identityOfUser = new(StringComparer.Ordinal);

    /// <summary>
    /// The pool id and token function are set before the server is made, because LoopbackHttpServer
    /// starts accepting requests inside its own constructor.
    /// </summary>
    public FakeIdentityService(string poolId, Func<string, string?> userOfToken)
    {
        PoolId = poolId;
        _userOfToken = userOfToken;
        _server = new LoopbackHttpServer(HandleAsync);
    }

    public string PoolId { get; }

    public Uri Address => _server.Address;

    /// <summary>How long the keys it hands out last.</summary>
    public TimeSpan KeyLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Every call's operation, in order.</summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>Every request body, to check what travelled.</summary>
    public ConcurrentQueue<string> Bodies { get; } = new();

    /// <summary>
    /// Returns null both for a guest identity and for one that isn't known, such as a guest that
    /// was merged away.
    /// </summary>
    public string? UserOf(string identityId)
    {
        lock (_gate)
        {
            return _userOfIdentity.GetValueOrDefault(identityId);
        }
    }

    public string? IdentityOf(string user)
    {
        lock (_gate)
        {
            return _identityOfUser.GetValueOrDefault(user);
        }
    }

    public void Dispose() => _server.Dispose();

    private async Task HandleAsync(HttpListenerContext context, CancellationToken stop)
    {
        // Strips the service prefix, so "AWSCognitoIdentityService.GetId" becomes "GetId". A
        // missing header gives an empty operation, which ends in the UnknownOperationException
        // answer.
        string operation = (context.Request.Headers["X-Amz-Target"] ?? string.Empty).Replace("AWSCognitoIdentityService.", string.Empty, StringComparison.Ordinal);
        string text = await new StreamReader(context.Request.InputStream, Encoding.UTF8).ReadToEndAsync(stop);
        Calls.Enqueue(operation);
        Bodies.Enqueue(text);
        // The call is logged before parsing, so a malformed body still shows up in Calls and
        // Bodies; the parse then throws and LoopbackHttpServer tries to answer 500.
        JsonObject body = JsonNode.Parse(text)!.AsObject();
        string? user = null;
        // No Logins object means a guest call and leaves user null. Once Logins is there, it must
        // hold a token under ProviderKey that maps to a user; otherwise the call is refused
        // instead of being treated as a guest's.
        if (body["Logins"] is JsonObject logins)
        {
            string? token = logins[ProviderKey]?.GetValue<string>();
            user = token is null ? null : _userOfToken(token);
            if (user is null)
            {
                await AnswerAsync(context, 400, new { __type = "NotAuthorizedException", message = "Invalid login token." });
                return;
            }
        }

        (int Status, object Answer) result;
        // The result is worked out under the lock and sent after it, since C# allows no await
        // inside a lock.
        lock (_gate)
        {
            result = operation switch
            {
                "GetId" => GetId(body["IdentityPoolId"]?.GetValue<string>(), user),
                "GetCredentialsForIdentity" => GetCredentials(body["IdentityId"]?.GetValue<string>() ?? string.Empty, user),
                _ => (400, new { __type = "UnknownOperationException", message = operation }),
            };
        }

        await AnswerAsync(context, result.Status, result.Answer);
    }

    /// <summary>
    /// Call with _gate held. A linked user gets the same identity on every call, while a guest call
    /// makes a new one each time.
    /// </summary>
    private (int, object) GetId(string? poolId, string? user)
    {
        if (poolId != PoolId)
        {
            return (400, new { __type = "ResourceNotFoundException", message = "IdentityPool not found" });
        }

        if (user is not null && _identityOfUser.TryGetValue(user, out string? linked))
        {
            return (200, new { IdentityId = linked });
        }

        // Keeps the part of the pool id before the colon: a pool "region:abc" yields "region:"
        // followed by a new GUID.
        string identityId = $"{PoolId.Split(':')[0]}:{Guid.NewGuid()}";
        _userOfIdentity[identityId] = user;
        if (user is not null)
        {
            _identityOfUser[user] = identityId;
        }

        return (200, new { IdentityId = identityId });
    }

    /// <summary>
    /// Call with _gate held. Say guest identity G asks with user U's login: if U has no identity
    /// yet, G becomes U's; if U already has A, G is removed and the keys are answered for A. The
    /// caller must therefore take IdentityId from the answer, as it can differ from the one it
    /// sent.
    /// </summary>
    private (int, object) GetCredentials(string identityId, string? user)
    {
        if (!_userOfIdentity.TryGetValue(identityId, out string? owner))
        {
            return (400, new { __type = "ResourceNotFoundException", message = "Identity not found" });
        }

        string answered = identityId;
        // An identity that belongs to a user can't be used without a login; only guest identities
        // answer a call that carries none.
        if (user is null && owner is not null)
        {
            return (400, new { __type = "NotAuthorizedException", message = "Logins don't match." });
        }

        if (user is not null && owner != user)
        {
            if (owner is not null)
            {
                return (400, new { __type = "NotAuthorizedException", message = "Logins don't match." });
            }

            if (_identityOfUser.TryGetValue(user, out string? linked))
            {
                // The guest identity is merged into the account's.
                _userOfIdentity.Remove(identityId);
                answered = linked;
            }
            else
            {
                _userOfIdentity[identityId] = user;
                _identityOfUser[user] = identityId;
            }
        }

        // Unix time in seconds with a fraction: dividing by 1000.0 rather than 1000 keeps the
        // milliseconds, so 1500 ms becomes 1.5. KeyLifetime is read on each call, so changing it
        // affects only keys handed out later.
        double expiration = (DateTimeOffset.UtcNow + KeyLifetime).ToUnixTimeMilliseconds() / 1000.0;
        return (200, new
        {
            IdentityId = answered,
            Credentials = new
            {
                AccessKeyId = "ASIA" + Guid.NewGuid().ToString("N")[..16].ToUpperInvariant(),
                SecretKey = Guid.NewGuid().ToString("N"),
                SessionToken = Guid.NewGuid().ToString("N"),
                Expiration = expiration,
            },
        });
    }

    /// <summary>
    /// Status, type and length are set before the body is written, because the headers go out with
    /// the first bytes.
    /// </summary>
    private static async Task AnswerAsync(HttpListenerContext context, int status, object answer)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(answer);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/x-amz-json-1.1";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
    }
}
