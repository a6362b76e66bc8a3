/*
 * Plays hands on devices logged in to one account and checks that their separate wins and losses
 * add up instead of overwriting each other. Device builds each one on the shared fake identity
 * service and the test's own table; the tests then make the records diverge by going offline,
 * playing during a sync or cutting a request. The scenario, cut, random and free-minute tests end
 * in SyncAllAndCheckAsync, which syncs all the devices given and compares cloud and balances with
 * Start plus the sum of OwnPlay. The others check exact balances, ledger entries, events or log
 * lines themselves.
 */
using Game.Online;
using Game.Session;

namespace Game.Tests.Session.Online;

/// <summary>
/// Devices of one player, each with its own data folder, playing and synchronising the record through the records
/// service of moto_server: after they have synced, the cloud's "credits" holds the start plus every hand, grant and
/// refill of every device, and every device shows that balance.
/// </summary>
// A collection of its own by name, so that it starts first: its tests wait on a local server, one after another.
[Collection(nameof(MergedPlayTests))]
public sealed class MergedPlayTests : IClassFixture<MotoServer>, IAsyncLifetime
{
    /// <summary>
    /// Given to both the fake identity service and the devices, which have to agree on it.
    /// </summary>
    private const string PoolId = "us-east-1:5b1e7c0a-93d4-4e2b-8f61-7a2c9d0e4b13";
    /// <summary>
    /// The balance a new device opens with. The figures in the test of a balance below 0 hold only
    /// for 2000: 2000 - 1600 - 1500 = -1100.
    /// </summary>
    private const int Start = BalanceBook.RefillAmount;

    private const string GetId = "AWSCognitoIdentityService.GetId";
    private const string GetKeys = "AWSCognitoIdentityService.GetCredentialsForIdentity";
    private const string Query = "DynamoDB_20120810.Query";
    private const string Write = "DynamoDB_20120810.TransactWriteItems";

    /// <summary>
    /// Two tries at most. The cut tests build on this: two faults use up the sync, while a single
    /// one leaves a try that can succeed.
    /// </summary>
    private static readonly RetryPolicy Quick = new()
    {
        MaxAttempts = 2,
        FirstDelay = TimeSpan.FromMilliseconds(5),
        MaxDelay = TimeSpan.FromMilliseconds(20),
        AttemptTimeout = TimeSpan.FromSeconds(10),
    };

    private readonly MotoServer _moto;
    private readonly HttpClient _http = new();
    /// <summary>
    /// The part of a token before the slash is the account, so "alice/first" and "alice/second"
    /// lead to the same identity while the tokens differ.
    /// </summary>
    private readonly FakeIdentityService _identities = new(PoolId, token => token.Split('/')[0]);
    /// <summary>
    /// Devices to dispose at the end of the test; those made with keep: false are left to the test
    /// itself.
    /// </summary>
    private readonly List<PlayingDevice> _devices = [];
    private CloudTable _table = null!;

    public MergedPlayTests(MotoServer moto)
    {
        _moto = moto;
    }

    /// <summary>The scenarios: each plays its devices through a story and then syncs them all.</summary>
    public static TheoryData<string> Scenarios => new()
    {
        "two devices alternating online",
        "one offline while the other plays, then reconnecting",
        "both offline, the first reconnecting first",
        "both offline, the second reconnecting first",
        "hands played while a sync runs",
        "a guest record joined to an account's",
    };

    /// <summary>
    /// Each request of the protocol, cut on its way there or on its answer's way back, on every try of the sync or
    /// (the last) only once, so that the retried write meets the cloud that already took it.
    /// </summary>
    public static TheoryData<string, Fault, bool> Cuts => new()
    {
        { GetId, Fault.DroppedConnection, false },
        { GetKeys, Fault.DroppedConnection, false },
        { Query, Fault.DroppedConnection, false },
        { Query, Fault.ServerError, false },
        { Write, Fault.DroppedConnection, false },
        { Write, Fault.ServerError, false },
        { Query, Fault.AnswerLost, false },
        { Write, Fault.AnswerLost, false },
        { Write, Fault.AnswerLost, true },
    };

    public async ValueTask InitializeAsync()
    {
        if (MotoServer.IsInstalled)
        {
            _table = new CloudTable(_moto, await _moto.CreateTableAsync());
        }
    }

    public ValueTask DisposeAsync()
    {
        // Devices go first, as they still use the table, the identity service and the HttpClient.
        foreach (PlayingDevice device in _devices)
        {
            device.Dispose();
        }

        _table?.Dispose();
        _identities.Dispose();
        _http.Dispose();
        return ValueTask.CompletedTask;
    }

    [MotoTheory]
    [MemberData(nameof(Scenarios))]
    public async Task AfterSyncingTheCloudAndEveryDeviceHoldTheStartPlusEveryDevicesPlay(string scenario)
    {
        (PlayingDevice first, PlayingDevice second) = (Device("first"), Device("second"));
        first.LogIn("alice/first");
        // In the joining scenario the second device has to start as a guest, so its login comes
        // later, inside the switch.
        if (scenario != "a guest record joined to an account's")
        {
            second.LogIn("alice/second");
        }

        // The scenario texts double as case labels, so a text and its label must be changed
        // together.
        switch (scenario)
        {
            case "two devices alternating online":
                // The first device plays turns 0 and 2, the second 1 and 3. Each turn stakes 15
                // and turn 1 pays 40, so the end is 2000 - 60 + 40 = 1980.
                for (int turn = 0; turn < 4; turn++)
                {
                    PlayingDevice device = turn % 2 == 0 ? first : second;
                    device.PlayHand(10, turn == 1 ? 40 : 0);
                    device.PlayHand(5, 0);
                    Assert.Equal("success", device.Sync());
                }

                break;
            case "one offline while the other plays, then reconnecting":
                Assert.Equal("success", first.Sync());
                Assert.Equal("success", second.Sync());
                first.GoOffline();
                first.PlayHand(21, 0);
                // The failed sync must keep the lost 21 on the device. The grant below is added to
                // it before the device is online again.
                Assert.StartsWith("failure: ", first.Sync(), StringComparison.Ordinal);
                second.PlayHand(10, 0);
                Assert.Equal("success", second.Sync());
                first.GrantFreeCredits();
                first.GoOnline();
                break;
            case "both offline, the first reconnecting first":
            case "both offline, the second reconnecting first":
                Assert.Equal("success", first.Sync());
                Assert.Equal("success", second.Sync());
                first.GoOffline();
                second.GoOffline();
                first.PlayHand(21, 0);
                first.PlayHand(10, 50);
                second.PlayHand(10, 0);
                second.GrantFreeCredits();
                Assert.StartsWith("failure: ", second.Sync(), StringComparison.Ordinal);
                // Both labels share this body and the end of the text picks who reconnects first.
                // The sum must be the same either way, although the late device has to merge with
                // a cloud that the early one has changed.
                PlayingDevice early = scenario.EndsWith("the first reconnecting first", StringComparison.Ordinal) ? first : second;
                PlayingDevice late = early == first ? second : first;
                early.GoOnline();
                Assert.Equal("success", early.Sync());
                late.GoOnline();
                Assert.Equal("success", late.Sync());
                break;
            case "hands played while a sync runs":
                first.PlayHand(10, 0);
                // The sync is running while the next hands are played, so they may miss what it
                // sends. They must survive it and go out with a later sync: 2000 - 10 + 15 - 25 -
                // 5 = 1975.
                first.StartSync();
                second.PlayHand(25, 0);
                second.StartSync();
                first.PlayHand(5, 20);
                second.PlayHand(5, 0);
                Assert.Equal("success", first.FinishSync());
                Assert.Equal("success", second.FinishSync());
                break;
            case "a guest record joined to an account's":
                first.PlayHand(100, 300);
                Assert.Equal("success", first.Sync());
                second.PlayHand(50, 0);
                second.RefillWhenOut();
                second.PlayHand(20, 60);
                Assert.Equal("success", second.Sync());
                string guest = second.IdentityId!;
                // The token's account is "alice", so the device leaves its guest identity for the
                // one the first device has. What it played as a guest has to come along into the
                // account's record.
                second.Record.FBHasLoggedIn("alice/second", "alice", PlayingDevice.Provider);
                Assert.Equal("success", second.Sync());
                Assert.NotEqual(guest, second.IdentityId);
                Assert.Equal(first.IdentityId, second.IdentityId);
                break;
        }

        await SyncAllAndCheckAsync(first, second);
    }

    [MotoTheory]
    [MemberData(nameof(Cuts))]
    public async Task ASyncCutAtAnyRequestLeavesBothRecordsAsTheyWereOrMerged(string request, Fault fault, bool once)
    {
        (PlayingDevice first, PlayingDevice second) = (Device("first"), Device("second"));
        first.LogIn("alice/first");
        second.LogIn("alice/second");
        Assert.Equal("success", first.Sync());
        // After this the cloud holds a loss of 10 that the first device has not seen, and the
        // first device has an unsent loss of 20. The cut sync therefore has something to fetch and
        // something to send.
        second.PlayHand(10, 0);
        Assert.Equal("success", second.Sync());
        first.PlayHand(25, 5);
        // A device that has synced would not send GetId. The replaced device never syncs again, so
        // its unsent hand is missing from the cloud and from the expected sum alike: 2000 - 10 - 7
        // = 1983, against 1970 in the other cases.
        if (request == GetId)
        {
            // A device whose identity is still to be found.
            PlayingDevice third = Device("third");
            third.LogIn("alice/third");
            third.PlayHand(7, 0);
            first = third;
        }

        // Read under the second device's identity, which is the account's, because a third device
        // has no identity of its own yet.
        Dictionary<string, Dictionary<string, string?>> cloudBefore = await _table.ItemsAsync(second.IdentityId!);
        DatasetRecord[] deviceBefore = [.. first.Record.PlayerInfo.GetAllRecords()];
        // Each device has one proxy for the identity service and one for the records service; the
        // fault must be set on the one this request passes through.
        FaultProxy proxy = request.StartsWith("AWSCognito", StringComparison.Ordinal) ? first.IdentityProxy : first.RecordsProxy;
        // As many faults as tries makes the sync fail if it sends this request; a single fault
        // lets the retry through.
        proxy.Fail(fault, request, times: once ? 1 : Quick.MaxAttempts);

        string outcome = first.Sync();

        Dictionary<string, Dictionary<string, string?>> cloudAfter = await _table.ItemsAsync(second.IdentityId!);
        if (outcome != "success")
        {
            // Nothing half-written: the device as it was, and the cloud as it was or with the whole write.
            Assert.Equal(deviceBefore, first.Record.PlayerInfo.GetAllRecords());
            // With AnswerLost the cloud can take the write while the device hears only of a
            // failure, so a changed cloud is accepted for that fault alone.
            Assert.True(
                Same(cloudBefore, cloudAfter) || fault == Fault.AnswerLost,
                $"The cloud changed after a sync that failed at {request} ({fault}).");
        }

        proxy.Heal();
        // Where the cloud already took the write, sending the same play again must not count it
        // twice, or the sum here would be off.
        await SyncAllAndCheckAsync(first, second);
    }

    [MotoFact]
    public async Task ThreeDevicesWithInterleavedHandsSyncsAndCutConnectionsConvergeToTheSumOfTheirPlay()
    {
        // A failure reports its seed, and setting MERGE_SEED to it repeats the same devices,
        // actions and stakes. The timing of syncs in the background is not governed by it.
        int seed = Environment.GetEnvironmentVariable("MERGE_SEED") is { } given
            ? int.Parse(given, System.Globalization.CultureInfo.InvariantCulture)
            : Random.Shared.Next();
        var random = new Random(seed);
        PlayingDevice[] devices = [Device("first"), Device("second"), Device("third")];
        for (int i = 0; i < devices.Length; i++)
        {
            devices[i].LogIn($"alice/{i}");
        }

        var steps = new List<string>();
        try
        {
            for (int step = 0; step < 40; step++)
            {
                PlayingDevice device = devices[random.Next(devices.Length)];
                // Of the ten values, 0 to 3 play a hand, 4 to 7 have one action each, and 8 and 9
                // sync.
                int action = random.Next(10);
                // Noted before the action runs, so the step that throws is the last one in the
                // message.
                steps.Add($"{device}: {action}");
                switch (action)
                {
                    case <= 3:
                        // Upper bounds are exclusive: the stake is 1 to 25, and about one hand in
                        // three pays 0 to 99.
                        device.PlayHand(random.Next(1, 26), random.Next(3) == 0 ? random.Next(0, 100) : 0);
                        break;
                    case 4:
                        device.GrantFreeCredits();
                        break;
                    case 5:
                        device.GoOffline();
                        break;
                    case 6:
                        device.GoOnline();
                        break;
                    case 7:
                        device.StartSync();
                        device.PlayHand(random.Next(1, 10), 0);
                        // The outcome is not checked here or in the plain sync below, because the
                        // device may be offline; only the final sum counts.
                        device.FinishSync();
                        break;
                    default:
                        device.Sync();
                        break;
                }
            }

            await SyncAllAndCheckAsync(devices);
        }
        catch (Exception exception)
        {
            // Wraps any failure, a failed assertion included, so that the seed and steps are
            // reported with it.
            throw new InvalidOperationException(
                $"The devices did not converge (seed {seed}; run again with MERGE_SEED={seed}). Steps: {string.Join(", ", steps)}", exception);
        }
    }

    [MotoTheory]
    [InlineData("one after the other", 1)]
    [InlineData("both at once", 1)]
    [InlineData("the second offline", 2)]
    public async Task AFreeMinuteThatEndsOnTwoDevicesAtOnceIsGrantedOnceWhileBothAreOnline(string how, int grants)
    {
        // One clock for both devices, so a single Advance ends the free minute on both at the same
        // moment.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        (PlayingDevice first, PlayingDevice second) = (Device("first", clock), Device("second", clock));
        first.LogIn("alice/first");
        second.LogIn("alice/second");
        Assert.Equal(60, first.Timer.CheckTime());
        Assert.Equal("success", first.Sync());
        Assert.Equal("success", second.Sync());
        // Still 60, as the clock has not moved. It is asked after both syncs, so the two devices
        // enter the same minute.
        Assert.Equal(60, second.Timer.CheckTime());
        if (how == "the second offline")
        {
            second.GoOffline();
        }

        clock.Advance(TimeSpan.FromMinutes(1));
        first.StartSync();
        // The tick falls between the start and the finish of a sync, when the device must settle
        // its claim to the grant with the cloud.
        first.Timer.Tick();
        // Here both syncs start before either is finished. In the other cases the first is through
        // before the second begins.
        if (how == "both at once")
        {
            second.StartSync();
            second.Timer.Tick();
            first.FinishSync();
            second.FinishSync();
        }
        else
        {
            first.FinishSync();
            second.StartSync();
            second.Timer.Tick();
            second.FinishSync();
        }

        // However the syncs ended, no claim may be left pending.
        Assert.False(first.Timer.IsClaiming);
        Assert.False(second.Timer.IsClaiming);
        // No hands are played, so OwnPlay holds nothing but grants. Online, one device gets the
        // credits; an offline one cannot learn of the other's grant and makes its own, which gives
        // 2.
        Assert.Equal(grants * FreeCreditTimer.FreeCredits, first.OwnPlay + second.OwnPlay);
        await SyncAllAndCheckAsync(first, second);
        Assert.Equal(first.Record.PlayerInfo.Get("nextTime"), second.Record.PlayerInfo.Get("nextTime"));
    }

    [MotoFact]
    public void ACopyOfADataFolderPlayingUnderTheSameDeviceIdIsReportedAndTheLargerTotalKept()
    {
        // Using variables are disposed in reverse order, so the folders, declared first, go after
        // the devices that have them open. That is also why the devices are made with keep: false:
        // DisposeAsync would run too late.
        using var original = new TempFolder();
        using var copy = new TempFolder();
        // Closed before the copy is made, so that the files are no longer in use and hold the
        // synced loss of 5.
        using (PlayingDevice before = Device("before", dataFolder: original.Path, keep: false))
        {
            before.LogIn("alice/before");
            before.PlayHand(5, 0);
            Assert.Equal("success", before.Sync());
        }

        foreach (string file in Directory.GetFiles(original.Path))
        {
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }

        using PlayingDevice first = Device("first", dataFolder: original.Path, keep: false);
        using PlayingDevice second = Device("second", dataFolder: copy.Path, keep: false);
        // The device id is stored in the folder, so the copy carries it too.
        Assert.Equal(first.Record.DeviceId, second.Record.DeviceId);
        first.LogIn("alice/first");
        second.LogIn("alice/second");
        first.PlayHand(10, 0);
        second.PlayHand(30, 0);
        Assert.Equal("success", second.Sync());
        // Opened after the second device's sync, so the warning found below comes from the first
        // device's.
        using var log = new ConcurrentLog();

        Assert.Equal("success", first.Sync());

        Assert.Contains(log.Lines, l => l.Level == Engine.LogLevel.Warning && l.Message.Contains("another copy of this data folder plays under the same device id", StringComparison.Ordinal));
        // The folders now stand at losses of 15 and 35 under one device id, so these are rival
        // totals, not parts of a sum. The 35 is kept: 2000 - 35 = 1965, where adding every hand
        // would give 1955.
        Assert.Equal(Start - 5 - 30, first.Balance);
    }

    [MotoFact]
    public void AMergeThatChangesTheBalanceIsOneEntryOfTheLedgerAndCountedIntoTheBalanceEvent()
    {
        (PlayingDevice first, PlayingDevice second) = (Device("first"), Device("second"));
        first.LogIn("alice/first");
        second.LogIn("alice/second");
        Assert.Equal("success", first.Sync());
        Assert.Equal("success", second.Sync());
        first.PlayHand(30, 0);
        first.PlayHand(10, 50);
        Assert.Equal("success", first.Sync());
        var changes = new List<BalanceChange>();
        // Subscribed after the earlier syncs, so the list holds only what the next ones change.
        second.Book.BalanceChanged += changes.Add;
        using var log = new ConcurrentLog();

        Assert.Equal("success", second.Sync());

        // The two hands, -30 and +40, arrive as a single change of +10 and not one by one.
        Assert.Equal([new BalanceChange(Start, Start + 10, HandLedger.Merge)], changes);
        Assert.Equal([("merge", 10L, (long)Start + 10)], Entries(second, "merge"));
        Assert.Contains(log.Lines, l => l.Message == "merged from other devices: +10");

        // A sync that brings nothing new books nothing.
        Assert.Equal("success", second.Sync());
        Assert.Single(Entries(second, "merge"));
    }

    [MotoFact]
    public async Task AMergedBalanceBelow0IsCorrectedTo0WithAnEntryOfItsOwnAndTheRefillIsOffered()
    {
        (PlayingDevice first, PlayingDevice second) = (Device("first"), Device("second"));
        first.LogIn("alice/first");
        second.LogIn("alice/second");
        Assert.Equal("success", first.Sync());
        Assert.Equal("success", second.Sync());
        // Each stake is covered on its own device, leaving 500 and 400. Only the merge takes the
        // sum below 0.
        Assert.True(first.PlayHand(1500, 0));
        Assert.True(second.PlayHand(1600, 0));
        Assert.Equal("success", first.Sync());
        int offers = 0;
        second.Book.RanOutByMerge += () => offers++;

        Assert.Equal("success", second.Sync());

        Assert.Equal(0, second.Balance);
        Assert.Equal(1, offers);
        // The merge books 400 - 1500 = -1100, then a "set" of +1100 brings the balance to 0.
        // Skip(1) passes over a "set" entry booked before this sync.
        Assert.Equal([("merge", -1500L, -1100L), ("set", 1100L, 0L)], Entries(second, "merge", "set").Skip(1));
        Assert.Equal("success", second.Sync());
        // The correction has to travel as well: the first device goes from 500 by -1600 and +1100
        // to 0, not to -1100.
        Assert.Equal("success", first.Sync());
        Assert.Equal(0, first.Balance);
        Assert.Equal("0", await _table.ValueAsync(first.IdentityId!, "credits"));
        Assert.True(second.Book.Refill());
        Assert.Equal(Start, second.Balance);
    }

    [MotoFact]
    public async Task ACloudRecordWrittenBeforeTotalsWereKeptIsReadAsTheBase()
    {
        using OnlineDevice older = new(PoolId, Options(), _http);
        // A bare dataset with "credits" alone stands for a record without totals per device.
        older.Dataset.Put("credits", "3700");
        older.Credentials.AddLogin(PlayingDevice.Provider, "alice/older");
        Assert.Equal("success", older.Sync());

        PlayingDevice device = Device("newer");
        // Played before the login, so the device has a loss of 10 of its own when it first meets
        // the cloud's record.
        device.PlayHand(10, 0);
        device.LogIn("alice/newer");
        Assert.Equal("success", device.Sync());

        Assert.Equal(older.IdentityId, device.IdentityId);
        // The cloud's 3700 takes the place of the device's own start of 2000, and only its play is
        // added: 3700 - 10 = 3690.
        Assert.Equal(3690, device.Balance);
        Assert.Equal("3700", await _table.ValueAsync(device.IdentityId!, "base"));
        Assert.Equal("3690", await _table.ValueAsync(device.IdentityId!, "credits"));
        Assert.Equal("success", older.Sync());
        // "credits" is kept up to date beside the base, so a device that reads only that key still
        // sees the merged balance.
        Assert.Equal("3690", older.Dataset.Get("credits"));
    }

    /// <summary>
    /// Reads the device's ledger from its SQLite store in the order of booking and keeps the rows
    /// of the given kinds; with no kinds the list is empty.
    /// </summary>
    private static List<(string Kind, long Amount, long Balance)> Entries(PlayingDevice device, params string[] kinds)
    {
        var entries = new List<(string, long, long)>();
        using Microsoft.Data.Sqlite.SqliteCommand command = device.Store.Command("SELECT kind, amount, balance FROM entries ORDER BY id");
        using Microsoft.Data.Sqlite.SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (kinds.Contains(reader.GetString(0)))
            {
                entries.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
            }
        }

        return entries;
    }

    /// <summary>
    /// For a plain OnlineDevice: it reaches both services directly, with no fault proxy between.
    /// </summary>
    private CloudRemoteOptions Options() => new()
    {
        Region = MotoServer.Region,
        TableName = _table.Name,
        IdentityEndpoint = _identities.Address,
        RecordsEndpoint = _moto.Endpoint,
        Retry = Quick,
    };

    /// <summary>Every device online and synced twice round, then the cloud and every device hold the start plus all play.</summary>
    private async Task SyncAllAndCheckAsync(params PlayingDevice[] devices)
    {
        // All go online before the first sync, since a device left offline would fail the check
        // for "success".
        foreach (PlayingDevice device in devices)
        {
            device.GoOnline();
        }

        // In the first round an early device syncs before the later ones have sent their play. The
        // second round brings it the rest.
        for (int round = 0; round < 2; round++)
        {
            foreach (PlayingDevice device in devices)
            {
                Assert.Equal("success", device.Sync());
            }
        }

        // OwnPlay is each device's own count of its hands, grants and refills, so the expected sum
        // does not depend on what was merged.
        long expected = Start + devices.Sum(device => device.OwnPlay);
        string identity = devices[0].IdentityId!;
        Assert.Equal(CreditTotals.Text(expected), await _table.ValueAsync(identity, "credits"));
        foreach (PlayingDevice device in devices)
        {
            Assert.Equal(identity, device.IdentityId);
            Assert.Equal(expected, device.Balance);
            Assert.Equal(CreditTotals.Text(expected), device.StoredCredits);
            // A balance can be right while a value still waits to be sent, so this is checked
            // separately.
            Assert.False(device.Record.PlayerInfo.HasUnsentChanges, $"{device} has values not yet sent.");
        }
    }

    /// <summary>
    /// Dictionaries compare by reference, so the contents are walked. With equal item counts one
    /// direction is enough: an added item would change the count, and a replaced one would miss its
    /// key.
    /// </summary>
    private static bool Same(Dictionary<string, Dictionary<string, string?>> before, Dictionary<string, Dictionary<string, string?>> after) =>
        before.Count == after.Count && before.All(item => after.TryGetValue(item.Key, out var other) && item.Value.Count == other.Count && item.Value.All(a => other.GetValueOrDefault(a.Key) == a.Value));

    /// <param name="keep">Whether the test class disposes the device at its end; a test that disposes it itself says no.</param>
    private PlayingDevice Device(string name, TimeProvider? clock = null, string? dataFolder = null, bool keep = true)
    {
        // All devices of a test share the table, the identity service and the HttpClient, so they
        // meet only through the cloud's record.
        var device = new PlayingDevice(name, PoolId, _identities.Address, _moto.Endpoint, _table.Name, _http, Quick, clock, dataFolder);
        if (keep)
        {
            _devices.Add(device);
        }

        return device;
    }
}
