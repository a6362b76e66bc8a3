/*
 * Runs whole synchronisations and checks what they leave on the devices, in the records table and
 * at the identity service. A test gets its devices from Device or TwoSyncedDevices, edits records
 * through Dataset, sets logins through Credentials and then calls Sync, which returns "success"
 * when it went well. A device sees another's change only when it syncs itself, so the order of the
 * Sync calls decides the result. The server is shared by the class, but xunit makes a new instance
 * for each test, so the table, the identity service and the HTTP client are fresh each time.
 */
using Game.Session;
using Game.Online;

namespace Game.Tests.Session.Online;

/// <summary>
/// Devices, each with its own data folder, synchronising the player's record with the records
/// service of moto_server, under identities of an identity service on loopback.
/// </summary>
// A collection of its own by name, so that it starts first: its tests wait on a local server, one after another.
[Collection(nameof(RecordSyncTests))]
public sealed class RecordSyncTests : IClassFixture<MotoServer>, IAsyncLifetime
{
    private const string Provider = FakeIdentityService.ProviderKey;
    private const string PoolId = "us-east-1:7d6b2f0e-5a43-4c1d-9e8f-0a1b2c3d4e5f";

    /// <summary>
    /// The delays are capped at 50 ms so that a retried request hardly slows a test, while a single
    /// attempt still gets ten seconds.
    /// </summary>
    private static readonly RetryPolicy Quick = new()
    {
        MaxAttempts = 3,
        FirstDelay = TimeSpan.FromMilliseconds(10),
        MaxDelay = TimeSpan.FromMilliseconds(50),
        AttemptTimeout = TimeSpan.FromSeconds(10),
    };

    private readonly MotoServer _moto;
    private readonly HttpClient _http = new();

    // Tokens name their account before the slash: "alice/1" and "alice/2" are two logins of one account.
    private readonly FakeIdentityService _identities = new(PoolId, token => token.Split('/')[0]);
    /// <summary>
    /// Filled by Device and emptied of its duties in DisposeAsync, so a test need not dispose the
    /// devices it asks for.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    /// <summary>
    /// Set by InitializeAsync, and left null where the server is not installed. Device reads its
    /// name, so it can be called only after that step has made the table.
    /// </summary>
    private CloudTable _table = null!;

    public RecordSyncTests(MotoServer moto)
    {
        _moto = moto;
    }

    public async ValueTask InitializeAsync()
    {
        if (MotoServer.IsInstalled)
        {
            _table = new CloudTable(_moto, await _moto.CreateTableAsync());
        }
    }

    public ValueTask DisposeAsync()
    {
        // Devices go first, because they use the HTTP client and the services disposed after them.
        foreach (IDisposable owned in _owned)
        {
            owned.Dispose();
        }

        _table?.Dispose();
        _identities.Dispose();
        _http.Dispose();
        return ValueTask.CompletedTask;
    }

    [MotoFact]
    public async Task TwoDevicesOfOneAccountSeeEachOthersBalance()
    {
        OnlineDevice first = Device();
        OnlineDevice second = Device();
        first.Dataset.Put("credits", "2500");
        first.Credentials.AddLogin(Provider, "alice/1");
        Assert.Equal("success", first.Sync());

        second.Credentials.AddLogin(Provider, "alice/2");
        Assert.Equal("success", second.Sync());
        // Both tokens have "alice" before the slash, so the identity service gives both devices
        // one identity, and with it one record.
        Assert.Equal(first.IdentityId, second.IdentityId);
        Assert.Equal("2500", second.Dataset.Get("credits"));

        second.Dataset.Put("credits", "1800");
        second.Dataset.Put("nextTime", "2026-12-23T12:01:00+00:00");
        // The second device has to send its change before the first one syncs, or the first would
        // find nothing new.
        Assert.Equal("success", second.Sync());
        Assert.Equal("success", first.Sync());

        Assert.Equal("1800", first.Dataset.Get("credits"));
        Assert.Equal("2026-12-23T12:01:00+00:00", first.Dataset.Get("nextTime"));
        Assert.All(first.Dataset.GetAllRecords(), r => Assert.False(r.IsModified));
        var items = await _table.ItemsAsync(first.IdentityId!);
        Assert.Equal("1800", items["playerInfo#credits"]["Value"]);
        // The balance was written twice, as 2500 and then 1800. The count of the whole dataset is
        // also 2: the second device's two keys went up in one synchronisation, and the syncs that
        // only fetched did not raise it.
        Assert.Equal("2", items["playerInfo#credits"]["SyncCount"]);
        Assert.Equal("2", items["playerInfo#"]["SyncCount"]);
    }

    [MotoFact]
    public async Task AConflictKeepsTheValuesOfTheDeviceThatSynchronisesIt()
    {
        (OnlineDevice first, OnlineDevice second) = TwoSyncedDevices("2000");
        // Both devices start from the same synced 2000 and change it apart. The first sends 3000
        // without trouble; the second then meets a changed cloud value, keeps its own 100 and
        // sends that.
        first.Dataset.Put("credits", "3000");
        second.Dataset.Put("credits", "100");

        Assert.Equal("success", first.Sync());
        Assert.Equal("success", second.Sync());

        Assert.Equal(["credits"], second.ConflictKeys);
        Assert.Equal("100", second.Dataset.Get("credits"));
        Assert.Equal("100", await _table.ValueAsync(second.IdentityId!, "credits"));
        // The first device's 3000 was already sent, so it has no change of its own to defend and
        // takes the 100 without a conflict.
        Assert.Equal("success", first.Sync());
        Assert.Equal("100", first.Dataset.Get("credits"));
        Assert.Empty(first.ConflictKeys);
    }

    [MotoFact]
    public async Task AGuestWhoLogsInKeepsTheBalanceAndTheIdentityBecomesTheAccounts()
    {
        // Opened before the device is made, so that lines logged from the first synchronisation on
        // are searched as well.
        using var log = new ConcurrentLog();
        OnlineDevice device = Device();
        device.Dataset.Put("credits", "3700");
        Assert.Equal("success", device.Sync());
        // Read before the login, to show afterwards that the same identity was linked to the
        // account and not replaced by another.
        string guest = device.IdentityId!;
        Assert.Null(_identities.UserOf(guest));

        const string token = "bob/EAAGsecret0123456789";
        device.Credentials.AddLogin(Provider, token);
        device.Dataset.Put("FacebookId", "bob");
        Assert.Equal("success", device.Sync());

        Assert.Equal(guest, device.IdentityId);
        Assert.Equal("bob", _identities.UserOf(guest));
        Assert.Equal("3700", device.Dataset.Get("credits"));
        Assert.Equal("3700", await _table.ValueAsync(guest, "credits"));

        // This device has never held the balance, so it can get it only through the identity that
        // Bob's login leads to.
        OnlineDevice other = Device();
        other.Credentials.AddLogin(Provider, "bob/other-device");
        Assert.Equal("success", other.Sync());
        Assert.Equal("3700", other.Dataset.Get("credits"));

        // The token went to the identity service, and nowhere else: not into a log line, not to disk.
        Assert.Contains(_identities.Bodies, b => b.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("EAAGsecret", StringComparison.Ordinal));
        string[] files = Directory.GetFiles(Path.GetDirectoryName(device.Store.FilePath!)!);
        // With no files the loop below would pass without having checked anything.
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            // The device's store is still open at this point, so the file is opened with sharing
            // that tolerates another handle that writes to it.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.DoesNotContain("EAAGsecret", reader.ReadToEnd(), StringComparison.Ordinal);
        }
    }

    [MotoFact]
    public void AGuestOnASecondDeviceJoinsTheAccountsIdentityAndTheMergeIsReported()
    {
        (OnlineDevice first, _) = TwoSyncedDevices("3700");
        OnlineDevice late = Device();
        // PutDefault marks 2000 as a starting value that gives way to the cloud's. A value set
        // with Put would count as the player's change.
        late.Dataset.PutDefault("credits", "2000");
        Assert.Equal("success", late.Sync());
        string guest = late.IdentityId!;

        late.Credentials.AddLogin(Provider, "alice/late");
        Assert.Equal("success", late.Sync());

        // The account already has an identity from the first two devices, so the guest's cannot
        // become the account's as it does for Bob; the device moves over to the existing one.
        Assert.NotEqual(guest, late.IdentityId);
        Assert.Equal(first.IdentityId, late.IdentityId);
        Assert.Equal(["playerInfo"], late.MergedNames);

        // The guest's starting balance was never the player's choice: the account's replaces it.
        Assert.Equal("3700", late.Dataset.Get("credits"));
    }

    [MotoFact]
    public async Task ASecondAccountOnTheDeviceStartsFromItsOwnRecord()
    {
        (OnlineDevice alice, _) = TwoSyncedDevices("4200");
        OnlineDevice carolsPhone = Device();
        carolsPhone.Dataset.Put("credits", "900");
        carolsPhone.Credentials.AddLogin(Provider, "carol/phone");
        Assert.Equal("success", carolsPhone.Sync());

        // What the game does when another account logs in: forget the identity, drop the local
        // record, log in, fill in the starting values, synchronise.
        alice.Credentials.Clear();
        alice.Dataset.Delete();
        alice.Credentials.AddLogin(Provider, "carol/desktop");
        // Were this a Put, the 2000 would conflict with Carol's 900 and win, since a conflict
        // keeps the values of the device that synchronises.
        alice.Dataset.PutDefault("credits", "2000");
        Assert.Equal("success", alice.Sync());

        Assert.Equal(carolsPhone.IdentityId, alice.IdentityId);
        Assert.Equal("900", alice.Dataset.Get("credits"));
        // Alice's cloud record survives: the local record was deleted after her identity was
        // forgotten, and the next sync ran under Carol's.
        Assert.Equal("4200", await _table.ValueAsync(_identities.IdentityOf("alice")!, "credits"));
    }

    [MotoFact]
    public void ADatasetDeletedOnlineIsDeletedOnTheOtherDevicesAtTheirNextSync()
    {
        (OnlineDevice first, OnlineDevice second) = TwoSyncedDevices("2000");
        // Built by hand to call the remote directly, so the deletion happens online without
        // passing through the first device's own dataset.
        var identity = new CloudIdentity(PoolId, MotoServer.Region, first.IdentityId, first.Credentials.Logins);

        first.Remote.DeleteDatasetAsync(identity, "playerInfo", CancellationToken.None).GetAwaiter().GetResult();
        Assert.Equal("success", second.Sync());

        Assert.Equal(1, second.Deletions);
        Assert.Empty(second.Dataset.GetAllRecords());
        // A deletion does not close the dataset: the same object takes new values and synchronises
        // them again.
        second.Dataset.Put("credits", "2000");
        Assert.Equal("success", second.Sync());
        Assert.Equal("2000", second.Dataset.Get("credits"));
    }

    [MotoFact]
    public void TheTemporaryKeysAreRenewedBeforeTheyExpireAndNotBefore()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        // Must be set before the first synchronisation, which fetches the keys. Half of two
        // minutes is 60 seconds, so the advance of 61 seconds below lands just inside the time for
        // renewal.
        _identities.KeyLifetime = TimeSpan.FromMinutes(2);
        OnlineDevice device = Device(clock);
        device.Dataset.Put("credits", "2000");
        Assert.Equal("success", device.Sync());
        int fetched = KeyFetches();

        device.Dataset.Put("credits", "1990");
        Assert.Equal("success", device.Sync());
        // The clock has not moved, so the keys in hand are used again and the count stays as it
        // was.
        Assert.Equal(fetched, KeyFetches());

        // Within the last half of the keys' life (the renewal margin is longer than that here).
        clock.Advance(TimeSpan.FromSeconds(61));
        device.Dataset.Put("credits", "1980");
        Assert.Equal("success", device.Sync());
        Assert.Equal(fetched + 1, KeyFetches());
    }

    private int KeyFetches() => _identities.Calls.Count(c => c == "GetCredentialsForIdentity");

    /// <summary>
    /// Leaves both devices under Alice's identity with the same balance and nothing unsent, so that
    /// whatever a test changes next is the only difference. The checks inside make a failed setup
    /// show here and not later in the test.
    /// </summary>
    private (OnlineDevice First, OnlineDevice Second) TwoSyncedDevices(string credits)
    {
        OnlineDevice first = Device();
        OnlineDevice second = Device();
        first.Dataset.Put("credits", credits);
        first.Credentials.AddLogin(Provider, "alice/1");
        Assert.Equal("success", first.Sync());
        second.Credentials.AddLogin(Provider, "alice/2");
        Assert.Equal("success", second.Sync());
        Assert.Equal(credits, second.Dataset.Get("credits"));
        return (first, second);
    }

    /// <summary>
    /// Devices of one test share the table, the identity service and the HTTP client. The optional
    /// clock lets a test move time forward for the remote.
    /// </summary>
    private OnlineDevice Device(TimeProvider? remoteTime = null)
    {
        var device = new OnlineDevice(
            PoolId,
            new CloudRemoteOptions
            {
                Region = MotoServer.Region,
                TableName = _table.Name,
                IdentityEndpoint = _identities.Address,
                RecordsEndpoint = _moto.Endpoint,
                Retry = Quick,
            },
            _http,
            remoteTime);
        _owned.Add(device);
        return device;
    }
}
