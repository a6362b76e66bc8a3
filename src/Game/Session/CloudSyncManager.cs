using Engine;

namespace Game.Session;

/// <summary>
/// Opens the player's datasets on the device and synchronises them with the cloud through
/// <see cref="ISyncRemote"/>. With no remote (no identity pool configured) the device is offline:
/// everything is kept locally and nothing is lost.
/// </summary>
internal sealed class CloudSyncManager : IDisposable
{
    private readonly LocalStore _store;
    private readonly ISyncRemote? _remote;
    private readonly MainThreadQueue _mainThread;
    private readonly TimeProvider _time;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly Dictionary<string, Dataset> _datasets = new(StringComparer.Ordinal);

    public CloudSyncManager(
        LocalStore store,
        CloudCredentials credentials,
        ISyncRemote? remote,
        MainThreadQueue mainThread,
        TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(credentials);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(time);
        if (remote is not null && !credentials.IsConfigured)
        {
            throw new ArgumentException("A cloud remote needs credentials of an identity pool.", nameof(remote));
        }

        _store = store;
        Credentials = credentials;
        _remote = remote;
        _mainThread = mainThread;
        _time = time;
        if (remote is null)
        {
            Log.Info("Cloud sync is off (no identity pool is configured): the player's record is kept on this device only.");
        }
    }

    public CloudCredentials Credentials { get; }

    /// <summary>False when nothing is ever sent: the player plays as a guest on this device.</summary>
    public bool IsOnline => _remote is not null;

    /// <summary>The dataset of that name, created empty when the device has none; usable at once.</summary>
    public Dataset OpenOrCreateDataset(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ObjectDisposedException.ThrowIf(_shutdown.IsCancellationRequested, this);
        if (!_datasets.TryGetValue(name, out Dataset? dataset))
        {
            dataset = new Dataset(name, _store, Credentials, _remote, _mainThread, _time, _shutdown.Token);
            _datasets.Add(name, dataset);
        }

        return dataset;
    }

    /// <summary>Abandons synchronisations under way (their results are dropped, no event is raised).</summary>
    public void Dispose()
    {
        if (!_shutdown.IsCancellationRequested)
        {
            _shutdown.Cancel();
        }

        _shutdown.Dispose();
    }
}
