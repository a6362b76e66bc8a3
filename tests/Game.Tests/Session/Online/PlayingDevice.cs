using Engine;
using Game.Online;
using Game.Session;
using Game.Rules;

namespace Game.Tests.Session.Online;

/// <summary>
/// One copy of the game playing online: its own data folder, the player's record with its balance book, timer and
/// record sync as the session wires them, and the real remote reached through two fault proxies of its own (the
/// identity service's and the records service's), so that its connection can be cut alone. It synchronises only when
/// told, as a device that is offline between those times. It counts every credit it adds and takes itself, apart from
/// the record, so a test can check the record against the hands.
/// </summary>
internal sealed class PlayingDevice : IDisposable
{
    public const string Provider = FakeIdentityService.ProviderKey;
    private static readonly TimeSpan LongestSync = TimeSpan.FromSeconds(60);
    private static readonly IReadOnlyList<CardID> SomeHand = CardShorthand.ParseAll("AH KH QH JH TH");

    private readonly TempFolder? _ownFolder;
    private readonly DynamoDbSyncRemote _remote;

    /// <param name="clock">The wall clock of the free-credit timer; the system's by default.</param>
    /// <param name="dataFolder">A data folder of the test's, kept when the device goes; a new one of its own by default.</param>
    public PlayingDevice(
        string name,
        string poolId,
        Uri identityService,
        Uri recordsService,
        string tableName,
        HttpClient http,
        RetryPolicy retry,
        TimeProvider? clock = null,
        string? dataFolder = null)
    {
        clock ??= TimeProvider.System;
        if (dataFolder is null)
        {
            _ownFolder = new TempFolder();
            dataFolder = _ownFolder.Path;
        }

        Name = name;
        IdentityProxy = new FaultProxy(identityService);
        RecordsProxy = new FaultProxy(recordsService);
        Store = LocalStore.Open(dataFolder, TimeProvider.System);
        var credentials = new CloudCredentials(Store, poolId, MotoServer.Region);
        _remote = new DynamoDbSyncRemote(
            new CloudRemoteOptions
            {
                Region = MotoServer.Region,
                TableName = tableName,
                IdentityEndpoint = IdentityProxy.Address,
                RecordsEndpoint = RecordsProxy.Address,
                Retry = retry,
            },
            http);
        var manager = new CloudSyncManager(Store, credentials, _remote, Queue, TimeProvider.System);
        Record = new RecordSync(manager, () => true);
        Book = new BalanceBook(Store, Record.PlayerInfo, clock, dataFolder, () => { }, () => Record.DeviceId);
        Timer = new FreeCreditTimer(Record.PlayerInfo, Book, clock, () => { }) { ClaimMinute = Record.ClaimMinute };
        Record.Follow(Book, Timer);
        Record.PlayerInfo.OnSyncSuccess += (_, _) => Outcomes.Add("success");
        Record.PlayerInfo.OnSyncFailure += (_, e) => Outcomes.Add("failure: " + e.Exception.Message);
        Record.UpdateInformation();
        Book.BalanceChanged += change =>
        {
            if (change.Kind != HandLedger.Merge)
            {
                OwnPlay += change.Amount;
            }
        };
    }

    public string Name { get; }

    public MainThreadQueue Queue { get; } = new();

    public FaultProxy IdentityProxy { get; }

    public FaultProxy RecordsProxy { get; }

    public LocalStore Store { get; }

    public RecordSync Record { get; }

    public BalanceBook Book { get; }

    public FreeCreditTimer Timer { get; }

    public List<string> Outcomes { get; } = [];

    /// <summary>Every credit this device added less every credit it took, by its own count of its hands, grants and refills.</summary>
    public long OwnPlay { get; private set; }

    public int Balance => Book.Balance;

    /// <summary>The record's "credits" on this device.</summary>
    public string? StoredCredits => Record.PlayerInfo.Get("credits");

    public string? IdentityId => Record.Credentials.IdentityId;

    public void LogIn(string token) => Record.AddFederatedLogin(Provider, token);

    /// <summary>A hand: the bet taken with the dealt hand, then the pay. False when the balance did not cover the bet.</summary>
    public bool PlayHand(int bet, int pay)
    {
        if (Book.Deal(new RoundStart("OnlineTable", "test", 1, 1, bet, SomeHand, 31)) is not { } round)
        {
            return false;
        }

        Assert.NotNull(Book.Settle(round, 0, [new HandOutcome(0, [SomeHand], pay > 0 ? WinningHandType.RoyalFlush : WinningHandType.None, pay)]));
        return true;
    }

    public void GrantFreeCredits() => Book.GrantFree(FreeCreditTimer.FreeCredits);

    public void RefillWhenOut()
    {
        Assert.True(Book.Refill());
    }

    /// <summary>Cuts the device off: every request of the protocol meets a dropped connection.</summary>
    public void GoOffline()
    {
        IdentityProxy.Fail(Fault.DroppedConnection, "");
        RecordsProxy.Fail(Fault.DroppedConnection, "");
    }

    public void GoOnline()
    {
        IdentityProxy.Heal();
        RecordsProxy.Heal();
    }

    /// <summary>Asks for a synchronisation without waiting for it: hands can be played while it runs.</summary>
    public void StartSync()
    {
        Outcomes.Clear();
        Record.SynchronizeOnConnectivity();
    }

    /// <summary>Runs the main thread until the synchronisation asked for has reported, and returns what it reported.</summary>
    public string FinishSync()
    {
        bool arrived = SpinWait.SpinUntil(
            () =>
            {
                Queue.Pump();
                return Outcomes.Count > 0 && !Record.PlayerInfo.IsSynchronizing;
            },
            LongestSync);
        Assert.True(arrived, $"The synchronisation of {Name} reported nothing.");
        return Outcomes[^1];
    }

    public string Sync()
    {
        StartSync();
        return FinishSync();
    }

    public override string ToString() => Name;

    public void Dispose()
    {
        Record.Dispose();
        _remote.Dispose();
        IdentityProxy.Dispose();
        RecordsProxy.Dispose();
        Store.Dispose();
        _ownFolder?.Dispose();
    }
}
