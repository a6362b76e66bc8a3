/*
 * Builds the storage and sync objects of one player's device without a scene or a SessionWorld. A
 * test changes Dataset, calls Sync and reads Outcomes. Handing the same cloud to several devices
 * lets them meet over one set of data.
 */
using Engine;
using Game.Session;
using Game.Tests.Framework;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

/// <summary>One device: its data folder, store, credentials, main-thread queue and the dataset "playerInfo".</summary>
internal sealed class TestDevice : IDisposable
{
    public const string PoolId = "eu-west-1:0f4c8a52-3a1e-4d7b-9a60-2d4c1e8b7f10";

    /// <summary>
    /// Set only when the caller gave no folder. A folder passed in belongs to the caller and
    /// survives Dispose, so another device can be opened on it later.
    /// </summary>
    private readonly TempFolder? _ownFolder;

    public TestDevice(FakeCloud? cloud, string? dataFolder = null, FakeTimeProvider? time = null)
    {
        if (dataFolder is null)
        {
            _ownFolder = new TempFolder();
            dataFolder = _ownFolder.Path;
        }

        DataFolder = dataFolder;
        // A fixed start keeps times repeatable; a clock passed in can be shared between devices.
        Time = time ?? new FakeTimeProvider(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
        Store = LocalStore.Open(dataFolder, Time);
        // Without a cloud the pool and region are null as well, so credentials and manager agree
        // on being offline.
        Credentials = new CloudCredentials(Store, cloud is null ? null : PoolId, cloud is null ? null : "eu-west-1");
        Manager = new CloudSyncManager(Store, Credentials, cloud, Queue, Time);
        Dataset = Manager.OpenOrCreateDataset("playerInfo");
        Dataset.OnSyncSuccess += (_, _) => Outcomes.Add("success");
        Dataset.OnSyncFailure += (_, e) => Outcomes.Add("failure: " + e.Exception.Message);
    }

    public string DataFolder { get; }

    public FakeTimeProvider Time { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the capture already covers the
    /// opening of the store, and Queue and Outcomes exist when the body uses them.
    /// </summary>
    public LogCapture Log { get; } = new();

    public MainThreadQueue Queue { get; } = new();

    public LocalStore Store { get; }

    public CloudCredentials Credentials { get; }

    public CloudSyncManager Manager { get; }

    public Dataset Dataset { get; }

    public List<string> Outcomes { get; } = [];

    /// <summary>Runs the main-thread queue, as the next frame would.</summary>
    public void Pump() => Queue.Pump();

    /// <summary>Asks for a synchronisation and runs it to its end; <see cref="Outcomes"/> then holds what it reported.</summary>
    public void Sync()
    {
        // Emptied first, so that results of an earlier sync are not taken for this one's.
        Outcomes.Clear();
        Dataset.SynchronizeOnConnectivity();
        Pump();
    }

    public void Dispose()
    {
        // The manager goes before the store it works on, and the folder goes last.
        Manager.Dispose();
        Store.Dispose();
        Log.Dispose();
        _ownFolder?.Dispose();
    }
}
