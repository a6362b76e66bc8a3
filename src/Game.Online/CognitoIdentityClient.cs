/*
 * Sends the two identity requests as JSON over HTTP POST and checks each field it uses before
 * handing it on. Both public methods build a body, pass it to CallAsync and read the parsed
 * answer, which they dispose. CallAsync runs each attempt through Retrying; Refusal turns an HTTP
 * error into a CloudServiceException that says whether another try may help, and Malformed does so
 * for an answer of the wrong shape, which is not retried. The fields are set once in the
 * constructor, so calls share no changing state.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Game.Online;

/// <summary>
/// The two calls of the identity service the game needs, as JSON over HTTP. Neither is signed: they
/// are how a device without keys gets an identity and its keys in the first place.
/// </summary>
internal sealed partial class CognitoIdentityClient
{
    private const string Service = "The identity service";
    /// <summary>
    /// An answer may take 65,536 bytes at most. The limit is passed to ReadLimitedAsync, and works
    /// on the stream because the request asks for the headers only and leaves the body unread.
    /// </summary>
    private const int MaxAnswerBytes = 64 * 1024;

    private static readonly MediaTypeHeaderValue AmazonJson = new("application/x-amz-json-1.1");

    private readonly HttpClient _http;
    private readonly Uri _endpoint;
    private readonly RetryPolicy _retry;
    private readonly TimeProvider _time;

    public CognitoIdentityClient(HttpClient http, Uri endpoint, RetryPolicy retry, TimeProvider time)
    {
        // The client is the caller's: it is used here but not disposed.
        _http = http;
        _endpoint = endpoint;
        _retry = retry;
        _time = time;
    }

    /// <summary>The identity linked to one of <paramref name="logins"/>, or a new one (a guest's, with none).</summary>
    public async Task<string> GetIdAsync(
        string identityPoolId, IReadOnlyDictionary<string, string> logins, CancellationToken cancellationToken)
    {
        var body = new JsonObject { ["IdentityPoolId"] = identityPoolId };
        AddLogins(body, logins);
        using JsonDocument answer = await CallAsync("GetId", body, cancellationToken).ConfigureAwait(false);
        // The id is read out as a string of its own, so it outlives the JSON document that is
        // disposed on return.
        return ReadIdentityId(answer.RootElement, "GetId");
    }

    /// <summary>
    /// Keys for <paramref name="identityId"/> under <paramref name="logins"/>. The identity in the
    /// answer can differ from the one asked for: linking a login that already belongs to another
    /// identity merges the asked one into it.
    /// </summary>
    public async Task<(string IdentityId, TemporaryCredentials Credentials)> GetCredentialsForIdentityAsync(
        string identityId, IReadOnlyDictionary<string, string> logins, CancellationToken cancellationToken)
    {
        var body = new JsonObject { ["IdentityId"] = identityId };
        AddLogins(body, logins);
        using JsonDocument answer = await CallAsync("GetCredentialsForIdentity", body, cancellationToken).ConfigureAwait(false);
        JsonElement root = answer.RootElement;
        // This must come before the look-up of the credentials: it throws unless the root is a
        // JSON object, and TryGetProperty on another kind would throw an InvalidOperationException
        // instead of a CloudServiceException.
        string answeredId = ReadIdentityId(root, "GetCredentialsForIdentity");
        if (!root.TryGetProperty("Credentials", out JsonElement keys) || keys.ValueKind != JsonValueKind.Object)
        {
            throw Malformed("GetCredentialsForIdentity", "it holds no credentials");
        }

        // Accepts a text of 1 to 4095 characters. The error names the missing member only, so no
        // part of a key gets into a message or a log.
        string Text(string name) =>
            keys.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            && value.GetString() is { Length: > 0 and < 4096 } text
                ? text
                : throw Malformed("GetCredentialsForIdentity", $"its credentials lack \"{name}\"");

        // The time is a number of seconds and may have a fraction. NaN needs its own test because
        // its comparisons are false; the upper bound also stops infinity and keeps the product
        // with 1000 inside the range of DateTimeOffset.
        if (!keys.TryGetProperty("Expiration", out JsonElement expiration)
            || expiration.ValueKind != JsonValueKind.Number
            || !expiration.TryGetDouble(out double seconds)
            || double.IsNaN(seconds) || seconds <= 0 || seconds > 32_503_680_000)
        {
            throw Malformed("GetCredentialsForIdentity", "its credentials have no expiration time");
        }

        // Multiplying before the cast keeps the milliseconds: 1700000000.5 seconds become
        // 1700000000500.
        var credentials = new TemporaryCredentials(
            Text("AccessKeyId"),
            Text("SecretKey"),
            Text("SessionToken"),
            DateTimeOffset.FromUnixTimeMilliseconds((long)(seconds * 1000)));
        return (answeredId, credentials);
    }

    /// <summary>
    /// Without logins the "Logins" member is left out altogether, which is how a guest is asked
    /// for.
    /// </summary>
    private static void AddLogins(JsonObject body, IReadOnlyDictionary<string, string> logins)
    {
        if (logins.Count == 0)
        {
            return;
        }

        var map = new JsonObject();
        foreach ((string provider, string token) in logins)
        {
            map[provider] = token;
        }

        body["Logins"] = map;
    }

    /// <summary>
    /// Checks the kind before the text and the text against the pattern, so an id such as
    /// "eu-west-1:12ab-34cd" passes and an empty one does not. The callers use the result as a
    /// partition key.
    /// </summary>
    private static string ReadIdentityId(JsonElement root, string operation) =>
        root.ValueKind == JsonValueKind.Object
        && root.TryGetProperty("IdentityId", out JsonElement id)
        && id.ValueKind == JsonValueKind.String
        && id.GetString() is { } text
        && IdentityIdPattern().IsMatch(text)
            ? text
            : throw Malformed(operation, "it holds no valid identity id");

    /// <summary>
    /// Marked as not transient, so the retry filter in CallAsync lets it end the call at once.
    /// </summary>
    private static CloudServiceException Malformed(string operation, string what) =>
        new($"{Service} sent an answer to {operation} that is not its own: {what}.", null, isTransient: false);

    private Task<JsonDocument> CallAsync(string operation, JsonObject body, CancellationToken cancellationToken) =>
        Retrying.RunAsync(
            $"{Service} ({operation})",
            _retry,
            _time,
            async token =>
            {
                // Built anew in each attempt, because an HttpRequestMessage can be sent only once;
                // the JSON body is serialised again from the same object.
                using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
                request.Headers.Add("X-Amz-Target", "AWSCognitoIdentityService." + operation);
                request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8);
                // Replaces the text/plain type that StringContent sets by itself.
                request.Content.Headers.ContentType = AmazonJson;
                using HttpResponseMessage response = await _http
                    .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                    .ConfigureAwait(false);
                // The body is read before the status is looked at, since Refusal takes the error's
                // code and message from it.
                byte[] text = await HttpAnswers.ReadLimitedAsync(response.Content, MaxAnswerBytes, Service, token)
                    .ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    throw Refusal(operation, response.StatusCode, text);
                }

                try
                {
                    // The document passes to the caller, which has to dispose it.
                    return JsonDocument.Parse(text);
                }
                catch (JsonException)
                {
                    throw Malformed(operation, "it is not JSON");
                }
            },
            exception => exception is CloudServiceException { IsTransient: true },
            cancellationToken);

    private static CloudServiceException Refusal(string operation, HttpStatusCode status, byte[] text)
    {
        string? code = null;
        string? message = null;
        try
        {
            using JsonDocument error = JsonDocument.Parse(text);
            if (error.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (error.RootElement.TryGetProperty("__type", out JsonElement type) && type.ValueKind == JsonValueKind.String)
                {
                    // The type may come qualified by a namespace: "com.amazonaws...#NotAuthorizedException".
                    string full = type.GetString()!;
                    // Without a '#' LastIndexOf gives -1, so the slice starts at 0 and keeps the
                    // whole name.
                    code = full[(full.LastIndexOf('#') + 1)..];
                }

                // Both spellings are tried; if an answer has both, the later "Message" wins.
                foreach (string name in new[] { "message", "Message" })
                {
                    if (error.RootElement.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String)
                    {
                        message = value.GetString();
                    }
                }
            }
        }
        catch (JsonException)
        {
            // A proxy's error page: the status alone says what happened.
        }

        int statusNumber = (int)status;
        // Either the status or the code can make a fault transient: HTTP 503 is, and so is HTTP
        // 400 with "ThrottlingException", but HTTP 400 with "NotAuthorizedException" is not and
        // reaches the caller after one try.
        bool transient = statusNumber >= 500 || status == HttpStatusCode.TooManyRequests
                         || code is "TooManyRequestsException" or "ThrottlingException" or "InternalErrorException";
        // The service's message is added only beside a code, so an answer without a recognised
        // type is reported by its status alone.
        string detail = code is null ? "" : $": {code}" + (string.IsNullOrWhiteSpace(message) ? "" : $" ({Shorten(message)})");
        return new CloudServiceException(
            string.Create(CultureInfo.InvariantCulture, $"{Service} refused {operation} with HTTP {statusNumber}{detail}"),
            code,
            transient);
    }

    /// <summary>
    /// A text of 250 characters becomes its first 200 and an ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    [GeneratedRegex(@"^[\w-]+:[0-9a-fA-F-]+$")]
    private static partial Regex IdentityIdPattern();
}
