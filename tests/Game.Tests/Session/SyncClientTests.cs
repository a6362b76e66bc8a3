/*
 * Checks the player's balance from the device's record and ledger through to a fake cloud. A test
 * seeds a record where it needs one, opens a SessionWorld on the temporary folder, changes the
 * balance through the session and plays on so that the requested synchronisation runs. It then
 * compares the record, the credits label, the log and the value the cloud holds for the current
 * identity. Opening a second world on the same folder plays the part of restarting the game, and a
 * world opened without a FakeCloud plays offline.
 */
using Engine;
using Engine.Platform;
using Foundation.Framework;
using Game.Session;

namespace Game.Tests.Session;

public sealed class SyncClientTests : IDisposable
{
    private const string Provider = "graph.facebook.com";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// A list, since a test that restarts the game opens more than one world on the same folder.
    /// </summary>
    private readonly List<SessionWorld> _worlds = [];

    /// <summary>
    /// Worlds are closed before the folder that holds their records is disposed.
    /// </summary>
    public void Dispose()
    {
        foreach (SessionWorld world in _worlds)
        {
            world.Dispose();
        }

        _folder.Dispose();
    }

    [Fact]
    public void TheBalanceSurvivesClosingAndReopeningTheGame()
    {
        SessionWorld first = Open();
        Assert.True(first.Session.Debit(150));
        first.Session.Credit(40);
        first.Dispose();
        // The test has closed this world itself, so it leaves the list and Dispose does not close
        // it again.
        _worlds.Remove(first);

        SessionWorld again = Open();

        // 2000 - 150 + 40 = 1890, read back from the folder by a world that never saw the two
        // changes.
        Assert.Equal(1890, again.Session.NumCredits);
        Assert.Equal("1,890", again.CreditsLabel.Text);
    }

    [Fact]
    public void TheMetersGetAWorkingSessionFromARegistryThatHadNone()
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        // The setup has to be installed before the first Services.Get, which creates the session;
        // that is how the record lands in the temporary folder.
        SessionSetup.Install(runtime, new SessionSetup { DataFolder = _folder.Path });

        SyncClient session = Services.Get<SyncClient>(runtime)!;

        Assert.True(session.Debit(25));
        Assert.Equal(1975, session.NumCredits);
        Assert.Equal("1975", session.PlayerInfo!.Get("credits"));
        // No SessionWorld looks after this session, so its scene object is destroyed and one frame
        // of zero length is run before the folder goes.
        SceneObject.Destroy(Services.For(runtime).SceneObject);
        runtime.Step(0f);
    }

    /// <summary>
    /// Each row starts from the opening 2000: setting gives 750, crediting 2000 + 750 = 2750 and
    /// debiting 2000 - 750 = 1250.
    /// </summary>
    [Theory]
    [InlineData("SetCredit", 750u, "Set Credit Amount: 750", 750)]
    [InlineData("Credit", 750u, "Credit Add Amount: 750", 2750)]
    [InlineData("Debit", 750u, "Credit Subtract Amount: 750", 1250)]
    public void EachCreditOperationLogsStoresAndAsksForASync(string operation, uint amount, string firstLine, int balance)
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Play(1);
        // Clears what opening and the first synchronisation logged, so that the first two info
        // lines belong to the operation under test.
        world.Log.Clear();

        _ = operation switch
        {
            "SetCredit" => Run(() => world.Session.SetCredit(amount)),
            "Credit" => Run(() => world.Session.Credit(amount)),
            _ => world.Session.Debit(amount),
        };

        Assert.Equal([firstLine, $"--success, {balance}"], world.InfoLines.Take(2));
        Assert.Equal($"{balance}", world.Record.Get("credits"));
        Assert.Equal(NumberText.Format(balance, NumberText.Credits), world.CreditsLabel.Text);
        // The record and the label have changed within the call; the cloud is compared only after
        // this, when the requested synchronisation has run.
        world.Play(1);
        Assert.Equal($"{balance}", cloud.ValueOf(world.Session.Credentials!.IdentityId!, "playerInfo", "credits"));
    }

    [Fact]
    public void ClosingTheGameSendsTheLastChangeBeforeItEnds()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Play(1);
        Assert.True(world.Session.Debit(35));

        // No frame runs again: the close itself sends the change.
        Game.Content.GameContent.SettleBeforeExit(world.Runtime);

        Assert.Equal("1965", cloud.ValueOf(world.Session.Credentials!.IdentityId!, "playerInfo", "credits"));
        // A completed push also clears the record's unsent mark, which is what tells the next
        // start that nothing is left over.
        Assert.False(world.Record.HasUnsentChanges);
    }

    [Fact]
    public void ACloseThatCannotReachTheCloudWaits2SecondsLogsItAndTheNextStartSendsItFirst()
    {
        var cloud = new FakeCloud();
        // Each look at the exit clock moves it on a quarter second: the wait ends by the clock, not by sleeping out its time.
        var exitClock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider { AutoAdvanceAmount = TimeSpan.FromMilliseconds(250) };
        // Built directly because Open takes no exit clock. The world is therefore not in the list,
        // and the test closes it itself.
        var first = new SessionWorld(_folder.Path, cloud, exitClock: exitClock);
        first.Play(1);
        string identity = first.Session.Credentials!.IdentityId!;
        // The gate is not completed yet, so a push waits on it: the cloud neither accepts nor
        // refuses the change while the game closes.
        cloud.PushGate = new TaskCompletionSource();
        Assert.True(first.Session.Debit(35));

        // With 250 ms added at each look, 8 looks use up the 2 s limit. The result is false
        // because the push had not finished by then.
        Assert.False(first.Session.PushBeforeExit(Game.Content.GameContent.ExitPushLimit));

        Assert.Contains(first.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("The player's record could not be sent to the cloud within 2 s of closing", StringComparison.Ordinal));
        Assert.True(first.Record.HasUnsentChanges);
        // The cloud still holds the opening balance sent by the first Play, while the device has
        // 2000 - 35 = 1965.
        Assert.Equal("2000", cloud.ValueOf(identity, "playerInfo", "credits"));
        first.Dispose();
        // The gate is completed before it is dropped so that nothing is left waiting on it; with
        // no gate, the pushes of the next start go straight through.
        cloud.PushGate.SetResult();
        cloud.PushGate = null;

        SessionWorld again = Open(cloud);
        again.Play(1);

        Assert.Equal("1965", cloud.ValueOf(identity, "playerInfo", "credits"));
        Assert.Equal(1965, again.Session.NumCredits);
    }

    [Fact]
    public void ARefusedDebitStoresNothing()
    {
        SessionWorld world = Open();
        world.Log.Clear();

        // One more than the opening 2000, the smallest debit that has to be refused.
        Assert.False(world.Session.Debit(2001));

        Assert.Equal("2000", world.Record.Get("credits"));
        Assert.DoesNotContain(world.InfoLines, l => l.StartsWith("--success", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover text that is no number, the first value above the int maximum, the largest
    /// long, and a value far below the int minimum. The third still fits a long, so reading the
    /// text as a long is not enough to accept it. A negative value within range takes another path:
    /// it counts as 0, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("12abc", "is not a whole number")]
    [InlineData("2147483648", "is too large for a balance (the largest is 2,147,483,647)")]
    [InlineData("9223372036854775807", "is too large for a balance (the largest is 2,147,483,647)")]
    [InlineData("-99999999999", "is too far below 0 for a balance")]
    public void AStoredBalanceThatDoesNotReadIsKeptBesideTheRecordForItsOwnerAloneAndTheBalanceRestartsAt2000(string stored, string what)
    {
        SessionWorld.Seed(_folder.Path, ("credits", stored));

        SessionWorld world = Open();

        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("2000", world.Record.Get("credits"));
        // The unreadable text is written to one file of its own before it is lost from the record,
        // where 2000 now stands; the warning has to name that very file.
        string kept = Assert.Single(Directory.GetFiles(_folder.Path, "credits.unreadable-*.txt"));
        Assert.Equal(stored, File.ReadAllText(kept));
        Assert.Contains(
            world.Log.Lines,
            l => l.Level == LogLevel.Warning
                 && l.Message == $"The stored balance \"{stored}\" {what}; the balance is reset to 2000. The text was kept in \"{kept}\".");
        // Unix file modes cannot be read on Windows, so the check that only the owner may read and
        // write the file runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        }
    }

    [Fact]
    public void ANegativeStoredBalanceCountsAs0AndIsBookedSo()
    {
        SessionWorld.Seed(_folder.Path, ("credits", "-40"));

        SessionWorld world = Open();

        Assert.Equal(0, world.Session.NumCredits);
        Assert.Equal("0", world.Record.Get("credits"));
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "The stored balance -40 is below 0; it counts as 0.");
        // The corrected balance is a true 0 and not a hidden debt: the refill is granted and
        // brings exactly 2000, not 1960.
        Assert.True(world.Session.Book.Refill());
        Assert.Equal(2000, world.Session.NumCredits);
    }

    /// <summary>A debt stored over books that stand elsewhere: the correction is what takes the books to 0, so the entries still sum to the balance.</summary>
    [Theory]
    [InlineData(3456L, "-50")]
    [InlineData(0L, "-40")]
    [InlineData(1L, "-2147483648")]
    public void ANegativeStoredBalanceIsCorrectedTo0FromTheBooksBalance(long booked, string stored)
    {
        // The ledger entry is written first and the store closed again, so that seeding the record
        // and opening the world start from finished files.
        using (LocalStore store = LocalStore.Open(_folder.Path, TimeProvider.System))
        {
            // With 0 the ledger stays empty, which tests a debt stored over books without any
            // entry.
            if (booked != 0)
            {
                new HandLedger(store, TimeProvider.System).InsertEntry(HandLedger.Set, booked, booked);
            }
        }

        SessionWorld.Seed(_folder.Path, ("credits", stored));

        SessionWorld world = Open();

        Assert.Equal(0, world.Session.NumCredits);
        LocalStore record = world.Session.Store!;
        Assert.Equal(0L, record.ReadScalar("SELECT coalesce(sum(amount), 0) FROM entries"));
        Assert.Equal(0L, record.ReadScalar("SELECT balance FROM entries ORDER BY id DESC LIMIT 1"));
        // The correction is measured from the books and not from the stored text. With 3456 booked
        // and -50 stored its amount is -3456, and 3456 - 3456 = 0; an amount of 50 would leave the
        // entries summing to 3506. With nothing booked an entry of amount 0 is still expected.
        Assert.Equal(-booked, record.ReadScalar("SELECT amount FROM entries ORDER BY id DESC LIMIT 1"));
        // Counts the entries whose balance differs from the sum of all amounts up to and including
        // their own. A result of 0 means the running balance holds at every entry, not just at the
        // last.
        Assert.Equal(0L, record.ReadScalar("SELECT count(*) FROM entries e WHERE e.balance != (SELECT sum(amount) FROM entries f WHERE f.id <= e.id)"));
    }

    [Fact]
    public void AnAccountOwnedRecordDoesNotSynchroniseWhileLoggedOut()
    {
        var cloud = new FakeCloud();
        // The seeded FacebookId makes this the record of account A, although nobody is logged in.
        SessionWorld.Seed(_folder.Path, ("credits", "3000"), ("FacebookId", "A"));
        SessionWorld world = Open(cloud);
        world.Play(1);
        // Counted after the first Play, so that calls made while opening do not blur the
        // comparison below.
        int calls = cloud.Calls.Count;

        world.Session.Synchronize();
        world.Play(1);

        Assert.Contains("Must be logged in to synchronize data", world.InfoLines);
        Assert.False(world.Session.IsSyncPending);
        Assert.Equal(calls, cloud.Calls.Count);
    }

    [Fact]
    public void AGuestRecordAlwaysSynchronises()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Play(1);

        world.Session.Synchronize();
        // The request only sets the flag; the synchronisation runs in the Play that follows and
        // clears it.
        Assert.True(world.Session.IsSyncPending);
        world.Play(1);

        Assert.False(world.Session.IsSyncPending);
        Assert.DoesNotContain("Must be logged in to synchronize data", world.InfoLines);
    }

    [Fact]
    public void ALoginByTheAccountThatOwnsTheRecordKeepsTheRecordAndBalance()
    {
        var cloud = new FakeCloud();
        SessionWorld.Seed(_folder.Path, ("credits", "3300"), ("FacebookId", "A"));
        SessionWorld world = Open(cloud);

        LogInAs(world, "token-a", "A");
        world.Play(1);

        Assert.Equal(3300, world.Session.NumCredits);
        Assert.Equal("A", world.Record.Get("FacebookId"));
        // The id that logs in equals the stored FacebookId, so the record is not replaced and goes
        // to the cloud under the account's identity.
        Assert.DoesNotContain("New user detected", world.InfoLines);
        Assert.Equal(cloud.AccountIdentity("token-a"), world.Session.Credentials!.IdentityId);
        Assert.Equal("3300", cloud.ValueOf(cloud.AccountIdentity("token-a"), "playerInfo", "credits"));
    }

    [Fact]
    public void AGuestsFirstLoginMakesTheGuestRecordTheAccounts()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        // The guest's record has no FacebookId, so the first account to log in takes it over with
        // its 2600 instead of starting from 2000.
        world.Session.SetCredit(2600);
        world.Play(1);

        LogInAs(world, "token-a", "A");
        world.Play(1);

        string account = cloud.AccountIdentity("token-a");
        Assert.Equal(2600, world.Session.NumCredits);
        Assert.Equal("2600", cloud.ValueOf(account, "playerInfo", "credits"));
        Assert.Equal("A", cloud.ValueOf(account, "playerInfo", "FacebookId"));
    }

    /// <summary>
    /// The change of account takes two stages. The login call at once replaces A's record by a
    /// fresh one with 2000 credits, no owner and a synchronisation pending; only after that
    /// synchronisation is the new FacebookId written.
    /// </summary>
    [Fact]
    public void ALoginByAnotherAccountStartsAFreshRecordAndWritesItsIdAfterTheFirstSync()
    {
        var cloud = new FakeCloud();
        SessionWorld.Seed(_folder.Path, ("credits", "3300"), ("FacebookId", "A"));
        SessionWorld world = Open(cloud);
        world.Play(1);

        LogInAs(world, "token-b", "B");

        Assert.Contains("New user detected", world.InfoLines);
        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("2,000", world.CreditsLabel.Text);
        Assert.Null(world.Record.Get("FacebookId"));
        Assert.True(world.Session.IsSyncPending);

        world.Play(2);

        Assert.False(world.Session.IsSyncPending);
        Assert.Equal("B", world.Record.Get("FacebookId"));
        Assert.Equal(cloud.AccountIdentity("token-b"), world.Session.Credentials!.IdentityId);
        // The id was written after the synchronisation had run, so it takes another one to bring
        // it to the cloud.
        world.Session.Synchronize();
        world.Play(1);
        Assert.Equal("B", cloud.ValueOf(cloud.AccountIdentity("token-b"), "playerInfo", "FacebookId"));
    }

    [Fact]
    public void AnotherAccountsBalanceInTheCloudIsKeptWhenItLogsInOnThisDevice()
    {
        var cloud = new FakeCloud();
        string accountB = cloud.AccountIdentity("token-b");
        // Gives B a balance in the cloud before this device has ever seen the account.
        cloud.WriteFromElsewhere(accountB, "playerInfo", "credits", "7000");
        cloud.WriteFromElsewhere(accountB, "playerInfo", "FacebookId", "B");
        SessionWorld.Seed(_folder.Path, ("credits", "3300"), ("FacebookId", "A"));
        SessionWorld world = Open(cloud);
        world.Play(1);

        LogInAs(world, "token-b", "B");
        world.Play(2);

        // The 2000 of the fresh record is a starting value and must give way to the cloud's 7000.
        // Pushing it would wipe out what B had won elsewhere.
        Assert.Equal(7000, world.Session.NumCredits);
        Assert.Equal("7,000", world.CreditsLabel.Text);
        Assert.Equal("7000", cloud.ValueOf(accountB, "playerInfo", "credits"));
    }

    [Fact]
    public void AConflictIsResolvedWithTheDevicesValues()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Play(1);
        string identity = world.Session.Credentials!.IdentityId!;
        // Changes the cloud's value behind the device's back. With the debit below both sides have
        // changed since the last synchronisation, which is what makes a conflict.
        cloud.WriteFromElsewhere(identity, "playerInfo", "credits", "4000");

        world.Session.Debit(100);
        world.Play(1);

        Assert.Contains("OnSyncConflict", world.InfoLines);
        // The device's 2000 - 100 = 1900 wins outright; the 4000 is neither kept nor reduced to
        // 3900.
        Assert.Equal(1900, world.Session.NumCredits);
        Assert.Equal("1900", cloud.ValueOf(identity, "playerInfo", "credits"));
    }

    [Fact]
    public void AFailedSyncIsLoggedOnceForARunOfFailuresAndLeavesTheRecordAndThePendingFlagAsTheyWere()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Play(1);
        // Makes every call to the cloud fail until the hook is removed further down.
        cloud.BeforeCall = _ => throw new HttpRequestException("The network is unreachable.");
        world.Session.Debit(300);
        // The debit has already asked for a synchronisation, so this is the second request waiting
        // for the same Play.
        world.Session.Synchronize();
        // Taken after the debit and before the failures, so equality later shows that failing
        // changed nothing in the record.
        IReadOnlyList<DatasetRecord> before = world.Record.GetAllRecords();
        world.Log.Clear();

        world.Play(1);

        // Two requests failed together, and another after them: one line and one exception for the run.
        world.Session.Synchronize();
        world.Play(1);
        Assert.Equal(
            [new LogLine(LogLevel.Info, "Sync failed for dataset : playerInfo")],
            world.Log.Lines.Where(l => l.Message.StartsWith("Sync failed", StringComparison.Ordinal)));
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("The network is unreachable.", StringComparison.Ordinal));
        Assert.Equal(before, world.Record.GetAllRecords());
        Assert.Equal(1700, world.Session.NumCredits);
        Assert.True(world.Session.IsSyncPending);

        cloud.BeforeCall = null;
        world.Session.Synchronize();
        world.Play(1);
        Assert.False(world.Session.IsSyncPending);
        // The count covers the whole run: two failures in the first Play and one in the second. It
        // is logged once a synchronisation succeeds.
        Assert.Contains("The player's record synchronises again, after 3 failed synchronisation(s).", world.InfoLines);
        Assert.Equal("1700", cloud.ValueOf(world.Session.Credentials!.IdentityId!, "playerInfo", "credits"));
    }

    [Fact]
    public void ADatasetDeletedInTheCloudAndMergedDatasetsAreAcceptedWithTheirLogLines()
    {
        var cloud = new FakeCloud();
        SessionWorld world = Open(cloud);
        world.Session.SetCredit(3000);
        world.Play(1);
        string identity = world.Session.Credentials!.IdentityId!;

        // Merge and deletion each get a synchronisation and a Play of their own, so that each is
        // met and accepted separately.
        cloud.MergeInto(identity, "playerInfo", "playerInfo.merged");
        world.Session.Synchronize();
        world.Play(1);
        cloud.DeleteDataset(identity, "playerInfo");
        world.Session.Synchronize();
        world.Play(1);

        Assert.Contains("playerInfo Dataset needs merge", world.InfoLines);
        Assert.Contains("playerInfo Dataset has been deleted", world.InfoLines);
        // Accepting the deletion gives up the 3000 on the device too, and the balance starts over
        // at 2000.
        Assert.Equal(2000, world.Session.NumCredits);
    }

    [Fact]
    public void OfflinePlayAsksTheCloudNothingAndKeepsEveryChangeOnTheDevice()
    {
        SessionWorld world = Open();
        world.Session.Debit(500);

        world.Play(1);

        Assert.Contains(world.Log.Lines, l => l.Message.StartsWith("Cloud sync is off", StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Lines, l => l.Message.StartsWith("Sync failed", StringComparison.Ordinal));
        // No push takes place offline, so the changed value keeps its mark as modified.
        Assert.True(world.Record.GetRecord("credits")!.IsModified);
    }

    /// <summary>What the social login does once an account has signed in.</summary>
    private static void LogInAs(SessionWorld world, string token, string id)
    {
        // The flag is set before the call because a record owned by an account synchronises only
        // while logged in.
        world.Facebook.IsLoggedIn = true;
        world.Session.FBHasLoggedIn(token, id, Provider);
    }

    /// <summary>
    /// Gives an operation without a result the value that an arm of the switch expression needs.
    /// </summary>
    private static bool Run(Action action)
    {
        action();
        return true;
    }

    [Fact]
    public void EveryChangeOfTheBalanceIsAnnouncedOnceWithTheKindOfItsEntry()
    {
        SessionWorld world = Open();
        var changes = new List<BalanceChange>();
        // Subscribed after opening, so the opening balance is not among the changes.
        world.Session.BalanceChanged += changes.Add;
        IReadOnlyList<Game.Rules.CardID> royal = Game.Rules.CardShorthand.ParseAll("AH KH QH JH TH");
        long won = world.Session.Book.Deal(new RoundStart("CometPoker", "test", 1, 1, 5, royal, 31))!.Value;
        world.Session.Book.Settle(won, 31, [new HandOutcome(0, [royal], Game.Rules.WinningHandType.RoyalFlush, 20)]);
        long lost = world.Session.Book.Deal(new RoundStart("CometPoker", "test", 1, 1, 5, royal, 31))!.Value;
        // A lost hand pays 0 and leaves the balance alone, so it announces nothing: the two rounds
        // give three changes, not four.
        world.Session.Book.Settle(lost, 0, [new HandOutcome(0, [royal], Game.Rules.WinningHandType.None, 0)]);
        world.Session.SetCredit(0);
        world.Session.Book.Refill();
        // Long enough for the free 100 to arrive, the last change in the list.
        world.Play(60);

        Assert.Equal(
            [
                new BalanceChange(2000, 1995, HandLedger.Bet),
                new BalanceChange(1995, 2015, HandLedger.Pay),
                new BalanceChange(2015, 2010, HandLedger.Bet),
                new BalanceChange(2010, 0, HandLedger.Set),
                new BalanceChange(0, 2000, HandLedger.Refill),
                new BalanceChange(2000, 2100, HandLedger.Free),
            ],
            changes);
    }

    /// <summary>
    /// Registers the world for Dispose and reads Session for its effect. It plays nothing, so a
    /// test that needs the first synchronisation done calls Play itself.
    /// </summary>
    private SessionWorld Open(FakeCloud? cloud = null)
    {
        var world = new SessionWorld(_folder.Path, cloud);
        _worlds.Add(world);
        _ = world.Session;
        return world;
    }
}
