using Engine;
using Game.Session;
using Game.Online;

namespace Game.Tests.Session.Online;

/// <summary>
/// One game instance online: its own data folder and store, credentials, the real remote and the
/// dataset "playerInfo" with the game's handlers (device values win conflicts, merges and remote
/// deletions are accepted). Its main thread is the test's, pumped while waiting for an outcome.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    private static readonly TimeSpan LongestSync = TimeSpan.FromSeconds(60);

    private readonly TempFolder? _ownFolder;

    /// <param name="dataFolder">The data folder of an earlier run; a new one by default.</param>
    public OnlineDevice(
        string poolId, CloudRemoteOptions options, HttpClient http, TimeProvider? remoteTime = null, string? dataFolder = null)
    {
        if (dataFolder is null)
        {
            _ownFolder = new TempFolder();
            dataFolder = _ownFolder.Path;
        }

        DataFolder = dataFolder;
        Store = LocalStore.Open(dataFolder, TimeProvider.System);
        Credentials = new CloudCredentials(Store, poolId, options.Region);
        Remote = new DynamoDbSyncRemote(options, http, remoteTime);
        Manager = new CloudSyncManager(Store, Credentials, Remote, Queue, TimeProvider.System);
        Dataset = Manager.OpenOrCreateDataset("playerInfo");
        Dataset.OnSyncSuccess += (_, _) => Outcomes.Add("success");
        Dataset.OnSyncFailure += (_, e) => Outcomes.Add("failure: " + e.Exception.Message);
        Dataset.OnSyncConflict = (dataset, conflicts) =>
        {
            ConflictKeys.AddRange(conflicts.Select(c => c.Key));
            dataset.Resolve([.. conflicts.Select(c => c.LocalRecord)]);
            return true;
        };
        Dataset.OnDatasetMerged = (_, names) =>
        {
            MergedNames.AddRange(names);
            return true;
        };
        Dataset.OnDatasetDeleted = _ =>
        {
            Deletions++;
            return true;
        };
    }

    public string DataFolder { get; }

    public MainThreadQueue Queue { get; } = new();

    public LocalStore Store { get; }

    public CloudCredentials Credentials { get; }

    public DynamoDbSyncRemote Remote { get; }

    public CloudSyncManager Manager { get; }

    public Dataset Dataset { get; }

    public List<string> Outcomes { get; } = [];

    public List<string> ConflictKeys { get; } = [];

    public List<string> MergedNames { get; } = [];

    public int Deletions { get; private set; }

    public string? IdentityId => Credentials.IdentityId;

    /// <summary>The device's record, key to value.</summary>
    public Dictionary<string, string?> Values => Dataset.GetAllRecords().ToDictionary(r => r.Key, r => r.Value);

    /// <summary>Asks for a synchronisation and pumps the main thread until its one outcome arrives.</summary>
    public string Sync()
    {
        Outcomes.Clear();
        Dataset.SynchronizeOnConnectivity();
        bool arrived = SpinWait.SpinUntil(
            () =>
            {
                Queue.Pump();
                return Outcomes.Count > 0;
            },
            LongestSync);
        Assert.True(arrived, "The synchronisation reported nothing.");
        return Assert.Single(Outcomes);
    }

    public void Dispose()
    {
        Manager.Dispose();
        Remote.Dispose();
        Store.Dispose();
        _ownFolder?.Dispose();
    }
}
