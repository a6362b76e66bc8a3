using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Game.Session;

/// <summary>
/// The online services this build talks to. Supplied by whoever deploys the game, never built in:
/// read from the desktop host's settings file, each value overridable by an environment variable.
/// With no identity pool or no records table the game plays offline as a guest; with no login
/// application id or client token the social login reports that it is unavailable.
/// </summary>
public sealed partial record DeploymentSettings
{
    public const string IdentityPoolIdVariable = "VIDEOPOKER_IDENTITY_POOL_ID";
    public const string IdentityRegionVariable = "VIDEOPOKER_IDENTITY_REGION";
    public const string LoginAppIdVariable = "VIDEOPOKER_LOGIN_APP_ID";
    public const string LoginClientTokenVariable = "VIDEOPOKER_LOGIN_CLIENT_TOKEN";
    public const string LoginProviderKeyVariable = "VIDEOPOKER_LOGIN_PROVIDER_KEY";
    public const string RecordsTableVariable = "VIDEOPOKER_RECORDS_TABLE";
    public const string IdentityEndpointVariable = "VIDEOPOKER_IDENTITY_ENDPOINT";
    public const string RecordsEndpointVariable = "VIDEOPOKER_RECORDS_ENDPOINT";
    public const string LoginEndpointVariable = "VIDEOPOKER_LOGIN_ENDPOINT";

    public const string IdentityPoolIdMember = "identityPoolId";
    public const string IdentityRegionMember = "identityRegion";
    public const string LoginAppIdMember = "loginAppId";
    public const string LoginClientTokenMember = "loginClientToken";
    public const string LoginProviderKeyMember = "loginProviderKey";
    public const string RecordsTableMember = "recordsTable";
    public const string IdentityEndpointMember = "identityEndpoint";
    public const string RecordsEndpointMember = "recordsEndpoint";
    public const string LoginEndpointMember = "loginEndpoint";

    /// <summary>The identity service's documented key for Facebook logins.</summary>
    public const string FacebookProviderKey = "graph.facebook.com";

    /// <summary>No online services: offline guest play.</summary>
    public static DeploymentSettings None { get; } = new();

    /// <summary>The identity pool, of the form region:GUID; null to play offline.</summary>
    public string? IdentityPoolId { get; init; }

    /// <summary>The pool's region; taken from the pool id when not given.</summary>
    public string? IdentityRegion { get; init; }

    /// <summary>The login provider's application id; null when the social login is unavailable.</summary>
    public string? LoginAppId { get; init; }

    /// <summary>The login provider's client token for this application. Never logged.</summary>
    public string? LoginClientToken { get; init; }

    /// <summary>The key under which the identity pool knows the login provider.</summary>
    public string LoginProviderKey { get; init; } = FacebookProviderKey;

    /// <summary>The table that holds the players' records; with no table the game plays offline.</summary>
    public string? RecordsTable { get; init; }

    /// <summary>The identity service's address; null for the pool region's public one.</summary>
    public Uri? IdentityEndpoint { get; init; }

    /// <summary>The records service's address; null for the pool region's public one.</summary>
    public Uri? RecordsEndpoint { get; init; }

    /// <summary>The login provider's address (device login and Graph API); null for the public one.</summary>
    public Uri? LoginEndpoint { get; init; }

    /// <summary>
    /// Reads the settings from <paramref name="settingsFile"/> (absent file: no settings) and then
    /// from the environment, whose variables win. A malformed file or value is an error naming it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file or a value is malformed.</exception>
    public static DeploymentSettings Load(string? settingsFile, IDictionary? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariables();
        var values = new Dictionary<string, (string Value, string Source)>(StringComparer.Ordinal);
        if (settingsFile is not null && File.Exists(settingsFile))
        {
            ReadFile(settingsFile, values);
        }

        foreach ((string member, string variable) in Members)
        {
            if (environment[variable] is string value && !string.IsNullOrWhiteSpace(value))
            {
                values[member] = (value.Trim(), $"the environment variable {variable}");
            }
        }

        string? Value(string member) => values.TryGetValue(member, out var entry) ? entry.Value : null;
        string Source(string member) => values[member].Source;

        string? poolId = Value(IdentityPoolIdMember);
        string? region = Value(IdentityRegionMember);
        if (poolId is not null)
        {
            Match match = PoolIdPattern().Match(poolId);
            if (!match.Success || !Guid.TryParse(match.Groups["guid"].Value, out _))
            {
                throw new InvalidDataException(
                    $"The identity pool id \"{poolId}\" from {Source(IdentityPoolIdMember)} is not of the form region:GUID "
                    + "(for example eu-west-1:0f4c8a52-3a1e-4d7b-9a60-2d4c1e8b7f10).");
            }

            string poolRegion = match.Groups["region"].Value;
            if (region is not null && region != poolRegion)
            {
                throw new InvalidDataException(
                    $"The identity region \"{region}\" from {Source(IdentityRegionMember)} is not the region of the "
                    + $"identity pool \"{poolId}\" ({poolRegion}).");
            }

            region = poolRegion;
        }

        string? table = Value(RecordsTableMember);
        if (table is not null && !TableNamePattern().IsMatch(table))
        {
            throw new InvalidDataException(
                $"The records table name \"{table}\" from {Source(RecordsTableMember)} is not a table name "
                + "(3 to 255 letters, digits, '_', '-' or '.').");
        }

        Uri? Endpoint(string member)
        {
            string? text = Value(member);
            if (text is null)
            {
                return null;
            }

            // Tokens and credentials travel to these addresses: plain HTTP only to this machine.
            if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)
                || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
                || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            {
                throw new InvalidDataException(
                    $"The address \"{text}\" from {Source(member)} is not an https address "
                    + "(plain http is accepted for this machine only).");
            }

            return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        }

        return new DeploymentSettings
        {
            IdentityPoolId = poolId,
            IdentityRegion = region,
            LoginAppId = Value(LoginAppIdMember),
            LoginClientToken = Value(LoginClientTokenMember),
            LoginProviderKey = Value(LoginProviderKeyMember) ?? FacebookProviderKey,
            RecordsTable = table,
            IdentityEndpoint = Endpoint(IdentityEndpointMember),
            RecordsEndpoint = Endpoint(RecordsEndpointMember),
            LoginEndpoint = Endpoint(LoginEndpointMember),
        };
    }

    /// <summary>Shows which settings are present, but never the client token.</summary>
    public override string ToString() =>
        $"DeploymentSettings {{ IdentityPoolId = {IdentityPoolId ?? "(none)"}, IdentityRegion = {IdentityRegion ?? "(none)"}, "
        + $"LoginAppId = {LoginAppId ?? "(none)"}, LoginClientToken = {(LoginClientToken is null ? "(none)" : "(set)")}, "
        + $"LoginProviderKey = {LoginProviderKey}, RecordsTable = {RecordsTable ?? "(none)"}, "
        + $"IdentityEndpoint = {IdentityEndpoint?.ToString() ?? "(default)"}, RecordsEndpoint = {RecordsEndpoint?.ToString() ?? "(default)"}, "
        + $"LoginEndpoint = {LoginEndpoint?.ToString() ?? "(default)"} }}";

    private static readonly (string Member, string Variable)[] Members =
    [
        (IdentityPoolIdMember, IdentityPoolIdVariable),
        (IdentityRegionMember, IdentityRegionVariable),
        (LoginAppIdMember, LoginAppIdVariable),
        (LoginClientTokenMember, LoginClientTokenVariable),
        (LoginProviderKeyMember, LoginProviderKeyVariable),
        (RecordsTableMember, RecordsTableVariable),
        (IdentityEndpointMember, IdentityEndpointVariable),
        (RecordsEndpointMember, RecordsEndpointVariable),
        (LoginEndpointMember, LoginEndpointVariable),
    ];

    private static void ReadFile(string settingsFile, Dictionary<string, (string Value, string Source)> values)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(settingsFile), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException(
                $"The settings file \"{settingsFile}\" is not valid JSON: {exception.Message}", exception);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"The settings file \"{settingsFile}\" does not hold a JSON object.");
            }

            foreach ((string member, _) in Members)
            {
                if (!document.RootElement.TryGetProperty(member, out JsonElement element)
                    || element.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (element.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException(
                        $"The setting \"{member}\" in \"{settingsFile}\" must be a text, not {element.ValueKind}.");
                }

                string value = element.GetString()!.Trim();
                if (value.Length > 0)
                {
                    values[member] = (value, $"the settings file \"{settingsFile}\"");
                }
            }
        }
    }

    [GeneratedRegex(@"^(?<region>[a-z]{2}(-[a-z]+)+-\d+):(?<guid>[0-9a-fA-F-]{36})$")]
    private static partial Regex PoolIdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_.-]{3,255}$")]
    private static partial Regex TableNamePattern();
}
