/*
 * Syncs a device's "credits" through a proxy that can break a chosen request, then checks the
 * outcome text, the number of tries, the device's records and the table. InitializeAsync gives
 * each test a proxy, table and identity pool of its own on the shared moto_server, and Device
 * builds the game instances that use them. The fault tests put a value, call Fail, sync, and
 * compare the result with the expected counts or with snapshots taken before. Proxy counts run on
 * through a test, so a device that synced earlier has already added to them.
 */
using Game.Session;
using Game.Online;

namespace Game.Tests.Session.Online;

/// <summary>
/// A guest's synchronisation with moto_server's identity and records services, through a proxy
/// that makes requests meet timeouts, throttling, server errors and dropped connections.
/// </summary>
// A collection of its own by name, so that it starts first: its tests wait on a local server, one after another.
[Collection(nameof(FaultTests))]
public sealed class FaultTests : IClassFixture<MotoServer>, IAsyncLifetime
{
    /// <summary>
    /// Service and operation as one name, by which the proxy counts and breaks requests. The part
    /// after the dot is also what a failure message quotes.
    /// </summary>
    private const string GetId = "AWSCognitoIdentityService.GetId";
    private const string Query = "DynamoDB_20120810.Query";
    private const string Write = "DynamoDB_20120810.TransactWriteItems";

    /// <summary>
    /// MaxAttempts is bound to the literal "failed 3 times in a row" in the assertions; change them
    /// together. The passing-fault test needs at least two tries.
    /// </summary>
    private static readonly RetryPolicy Quick = new()
    {
        MaxAttempts = 3,
        FirstDelay = TimeSpan.FromMilliseconds(10),
        MaxDelay = TimeSpan.FromMilliseconds(40),
        // Through the proxy a try times out on its clock, moved past any try at a timeout; on a direct route, on the
        // real clock, a server slowed by a busy machine still answers well within this.
        AttemptTimeout = TimeSpan.FromSeconds(4),
    };

    private readonly MotoServer _moto;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Devices made by Device, disposed before the proxy, table and HttpClient they work with.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    /// <summary>
    /// Filled by InitializeAsync, since creating the table and pool is asynchronous. Without
    /// moto_server these stay null, hence the null checks in DisposeAsync.
    /// </summary>
    private FaultProxy _proxy = null!;
    private CloudTable _table = null!;
    private string _poolId = null!;

    public FaultTests(MotoServer moto)
    {
        _moto = moto;
    }

    public async ValueTask InitializeAsync()
    {
        if (MotoServer.IsInstalled)
        {
            _proxy = new FaultProxy(_moto.Endpoint);
            _table = new CloudTable(_moto, await _moto.CreateTableAsync());
            _poolId = await _moto.CreateIdentityPoolAsync();
        }
    }

    public ValueTask DisposeAsync()
    {
        foreach (IDisposable owned in _owned)
        {
            owned.Dispose();
        }

        _proxy?.Dispose();
        _table?.Dispose();
        _http.Dispose();
        return ValueTask.CompletedTask;
    }

    [MotoFact]
    public async Task AGuestGetsAnIdentityAndKeysFromThePoolOnceAndItsRecordReachesTheTable()
    {
        OnlineDevice device = Device(Through.Proxy);
        device.Dataset.Put("credits", "1500");
        Assert.Equal("success", device.Sync());
        device.Dataset.Put("credits", "1400");
        Assert.Equal("success", device.Sync());

        // Two syncs but one request for an identity and one for keys: the second sync reuses both.
        Assert.Equal(1, _proxy.Count(GetId));
        Assert.Equal(1, _proxy.Count("AWSCognitoIdentityService.GetCredentialsForIdentity"));
        // Pool and identity ids both start with the region and a colon, so only that prefix is
        // compared.
        Assert.StartsWith(_poolId.Split(':')[0] + ":", device.IdentityId, StringComparison.Ordinal);
        DatasetRecord credits = device.Dataset.GetRecord("credits")!;
        // Each of the two syncs wrote the record once, so its count is 2, and nothing is left to
        // send.
        Assert.Equal(("1400", 2L, false), (credits.Value, credits.SyncCount, credits.IsModified));
        Assert.Equal("1400", await _table.ValueAsync(device.IdentityId!, "credits"));
    }

    [MotoFact]
    public void AfterARestartTheDeviceGoesOnUnderItsCachedIdentity()
    {
        using var folder = new TempFolder();
        string identity;
        // The block closes the first device's store before the second opens the same folder.
        // Device also listed it in _owned, so DisposeAsync calls its Dispose a second time.
        using (OnlineDevice before = Device(Through.Proxy, folder.Path))
        {
            before.Dataset.Put("credits", "1700");
            Assert.Equal("success", before.Sync());
            identity = before.IdentityId!;
        }

        OnlineDevice after = Device(Through.Proxy, folder.Path);
        after.Dataset.Put("credits", "1600");
        Assert.Equal("success", after.Sync());

        Assert.Equal(identity, after.IdentityId);
        Assert.Equal(1, _proxy.Count(GetId));
        // Unlike the identity, the keys do not outlive the restart: each run fetches its own.
        Assert.Equal(2, _proxy.Count("AWSCognitoIdentityService.GetCredentialsForIdentity"));
        Assert.Equal(2L, after.Dataset.GetRecord("credits")!.SyncCount);
    }

    [MotoTheory]
    [InlineData(Fault.Timeout, GetId)]
    [InlineData(Fault.Throttling, GetId)]
    [InlineData(Fault.ServerError, GetId)]
    [InlineData(Fault.DroppedConnection, GetId)]
    [InlineData(Fault.Timeout, Query)]
    [InlineData(Fault.Throttling, Query)]
    [InlineData(Fault.ServerError, Query)]
    [InlineData(Fault.DroppedConnection, Query)]
    [InlineData(Fault.Timeout, Write)]
    [InlineData(Fault.Throttling, Write)]
    [InlineData(Fault.ServerError, Write)]
    [InlineData(Fault.DroppedConnection, Write)]
    public async Task AFaultThatPersistsFailsTheSyncAfterBoundedRetriesAndChangesNothing(Fault fault, string operation)
    {
        OnlineDevice device = Device(Through.Proxy);
        device.Dataset.Put("credits", "2000");
        Assert.Equal("success", device.Sync());
        // A device that has synced knows its identity and would not send GetId again, so the fault
        // would never be met. The new device has no identity yet, which leaves cloudBefore null.
        if (operation == GetId)
        {
            // A device whose identity is still to be found.
            device = Device(Through.Proxy);
            device.Dataset.Put("credits", "2000");
        }

        device.Dataset.Put("credits", "1950");
        DatasetRecord[] before = [.. device.Dataset.GetAllRecords()];
        Dictionary<string, Dictionary<string, string?>>? cloudBefore =
            device.IdentityId is { } known ? await _table.ItemsAsync(known) : null;
        // The setup has already sent this operation. For GetId the first device counted 1 and the
        // three failed tries bring it to 4, so the difference is 3.
        int seenBefore = _proxy.Count(operation);
        // Without a times argument the fault lasts until Heal, so every retry meets it.
        _proxy.Fail(fault, operation);

        string outcome = device.Sync();

        Assert.StartsWith("failure: ", outcome, StringComparison.Ordinal);
        Assert.Contains(operation == GetId ? "The identity service (GetId)" : $"The records service ({operation.Split('.')[1]})", outcome, StringComparison.Ordinal);
        Assert.Contains("failed 3 times in a row", outcome, StringComparison.Ordinal);
        Assert.Equal(Quick.MaxAttempts, _proxy.Count(operation) - seenBefore);
        Assert.Equal(before, device.Dataset.GetAllRecords());
        if (cloudBefore is not null)
        {
            Assert.Equal(cloudBefore, await _table.ItemsAsync(device.IdentityId!));
        }

        // The failed sync must have left 1950 marked as unsent, or this sync would have nothing to
        // carry to the table.
        _proxy.Heal();
        Assert.Equal("success", device.Sync());
        Assert.Equal("1950", await _table.ValueAsync(device.IdentityId!, "credits"));
    }

    [MotoTheory]
    [InlineData(Fault.Timeout, GetId)]
    [InlineData(Fault.Throttling, GetId)]
    [InlineData(Fault.ServerError, Query)]
    [InlineData(Fault.DroppedConnection, Query)]
    [InlineData(Fault.Throttling, Write)]
    [InlineData(Fault.Timeout, Write)]
    public async Task APassingFaultIsRetriedAndTheSyncGoesThrough(Fault fault, string operation)
    {
        OnlineDevice device = Device(Through.Proxy);
        device.Dataset.Put("credits", "2000");
        _proxy.Fail(fault, operation, times: 1);

        Assert.Equal("success", device.Sync());

        // A new device's first sync needs each operation once: one broken try plus one good one
        // makes 2.
        Assert.Equal(2, _proxy.Count(operation));
        Assert.Equal("2000", await _table.ValueAsync(device.IdentityId!, "credits"));
    }

    [MotoTheory]
    [InlineData(Through.ClosedIdentityPort, "The identity service (GetId)")]
    [InlineData(Through.ClosedRecordsPort, "The records service (Query)")]
    public void ARefusedConnectionFailsTheSyncAndLeavesTheRecordAsItWas(Through route, string service)
    {
        // With the records port closed, identity requests still go through the proxy, so the sync
        // gets as far as Query, its first records request.
        OnlineDevice device = Device(route);
        device.Dataset.Put("credits", "2000");
        DatasetRecord[] before = [.. device.Dataset.GetAllRecords()];

        string outcome = device.Sync();

        Assert.StartsWith("failure: " + service + " failed 3 times in a row", outcome, StringComparison.Ordinal);
        Assert.Equal(before, device.Dataset.GetAllRecords());
        // Still modified, so a later sync would send the value.
        Assert.True(device.Dataset.GetRecord("credits")!.IsModified);
    }

    /// <summary>
    /// Where a device's requests go: both services through the proxy, or one of them to a port that
    /// refuses connections.
    /// </summary>
    public enum Through
    {
        Proxy,
        ClosedIdentityPort,
        ClosedRecordsPort,
    }

    private OnlineDevice Device(Through route, string? dataFolder = null)
    {
        var closed = new Uri($"http://127.0.0.1:{MotoServer.FreePort()}/");
        var device = new OnlineDevice(
            _poolId,
            new CloudRemoteOptions
            {
                Region = MotoServer.Region,
                TableName = _table.Name,
                IdentityEndpoint = route == Through.ClosedIdentityPort ? closed : _proxy.Address,
                RecordsEndpoint = route == Through.ClosedRecordsPort ? closed : _proxy.Address,
                Retry = Quick,
            },
            _http,
            // Refused connections fail at once; the proxy's faults are timed on its fake clock.
            remoteTime: route == Through.Proxy ? _proxy.Clock : null,
            dataFolder: dataFolder);
        // Listed here so that a test need not dispose the device itself.
        _owned.Add(device);
        return device;
    }
}
