using System.Collections.ObjectModel;

namespace Game.Session;

/// <summary>
/// The player's identity in the identity pool: the identity id cached on the device (so a guest
/// keeps their identity across runs) and the federated logins that tie it to an account. Tokens are
/// held in memory only; the login layer hands them over again after each start.
/// </summary>
internal sealed class CloudCredentials
{
    private readonly LocalStore _store;
    private readonly Dictionary<string, string> _logins = new(StringComparer.Ordinal);
    private int _loginsVersion;
    private int _resolvedLoginsVersion;

    /// <param name="store">Where the identity id is cached.</param>
    /// <param name="identityPoolId">The pool, of the form region:GUID; null on a device with no cloud.</param>
    /// <param name="region">The pool's region; required with a pool.</param>
    public CloudCredentials(LocalStore store, string? identityPoolId, string? region)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (identityPoolId is not null && string.IsNullOrWhiteSpace(region))
        {
            throw new ArgumentException("An identity pool needs its region.", nameof(region));
        }

        _store = store;
        IdentityPoolId = identityPoolId;
        Region = identityPoolId is null ? null : region;
    }

    public string? IdentityPoolId { get; }

    public string? Region { get; }

    /// <summary>False on a device with no identity pool: the player is a guest and stays offline.</summary>
    public bool IsConfigured => IdentityPoolId is not null;

    /// <summary>The identity the device last used, kept across runs; null before the first one.</summary>
    public string? IdentityId => IdentityPoolId is null ? null : _store.GetIdentityId(IdentityPoolId);

    public IReadOnlyDictionary<string, string> Logins => new ReadOnlyDictionary<string, string>(_logins);

    /// <summary>Changes whenever <see cref="Clear"/> runs, so work begun before it can tell it is void.</summary>
    internal int Generation { get; private set; }

    /// <summary>Adds or replaces the login of a provider; later synchronisations run under it.</summary>
    public void AddLogin(string providerKey, string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(providerKey);
        ArgumentException.ThrowIfNullOrEmpty(token);
        if (_logins.TryGetValue(providerKey, out string? known) && known == token)
        {
            return;
        }

        _logins[providerKey] = token;
        _loginsVersion++;
    }

    /// <summary>Forgets the cached identity and its logins.</summary>
    public void Clear()
    {
        if (IdentityPoolId is not null)
        {
            _store.SetIdentityId(IdentityPoolId, null);
        }

        _logins.Clear();
        _loginsVersion++;
        _resolvedLoginsVersion = _loginsVersion;
        Generation++;
    }

    /// <summary>
    /// The identity to synchronise under: the cached one while the logins are those it was found
    /// for, otherwise the one the identity service gives for the current logins.
    /// </summary>
    internal async Task<CloudIdentity> GetIdentityAsync(ISyncRemote remote, CancellationToken cancellationToken)
    {
        string pool = IdentityPoolId
                      ?? throw new InvalidOperationException("A device with no identity pool has no identity.");
        var identity = new CloudIdentity(pool, Region!, IdentityId, new Dictionary<string, string>(_logins));
        if (identity.IdentityId is not null && _resolvedLoginsVersion == _loginsVersion)
        {
            return identity;
        }

        int generation = Generation;
        int loginsVersion = _loginsVersion;
        string identityId = await remote.GetIdentityIdAsync(identity, cancellationToken);
        if (generation != Generation)
        {
            throw new DatasetSyncException("The identity was cleared while it was being looked up.");
        }

        if (string.IsNullOrWhiteSpace(identityId))
        {
            throw new DatasetSyncException("The identity service gave no identity id.");
        }

        _store.SetIdentityId(pool, identityId);
        _resolvedLoginsVersion = loginsVersion;
        return identity with { IdentityId = identityId };
    }
}
