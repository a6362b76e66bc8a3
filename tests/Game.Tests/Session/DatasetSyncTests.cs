/*
 * Checks how a dataset reconciles the device's changes with the cloud's, using a fake cloud and a
 * device whose queue the test pumps by hand. Most tests start from a device already synced at 2000
 * credits, change one side or both, sync, and compare the reported outcome, the device's record
 * and the cloud's value. A requested sync does nothing until the device is pumped, so hooks and
 * handlers must be set before that. BeforeCall injects failures or rival writes ahead of a cloud
 * call, and PushGate holds a push open so that a test can act while it is under way.
 */
using Engine;
using Game.Session;

namespace Game.Tests.Session;

public sealed class DatasetSyncTests
{
    [Fact]
    public void APutIsStoredAtOnceAsAChangeNotYetInTheCloud()
    {
        using var device = new TestDevice(new FakeCloud());
        // Moves the clock away from its starting time, so that a stamp taken when the device was
        // created would not pass for the time of the Put.
        device.Time.Advance(TimeSpan.FromSeconds(3));

        device.Dataset.Put("credits", "2000");

        DatasetRecord record = device.Dataset.GetRecord("credits")!;
        Assert.Equal("2000", record.Value);
        Assert.True(record.IsModified);
        // A count of 0 marks a value the cloud has not yet acknowledged; the first accepted push
        // makes it 1, as the next test shows.
        Assert.Equal(0, record.SyncCount);
        Assert.Equal(device.Time.GetUtcNow(), record.DeviceLastModified);
        Assert.Null(device.Dataset.Get("nextTime"));
    }

    [Fact]
    public void SynchronisingReturnsAtOnceAndReportsExactlyOneSuccessOnALaterPump()
    {
        var cloud = new FakeCloud();
        using var device = new TestDevice(cloud);
        device.Dataset.Put("credits", "2000");

        device.Dataset.SynchronizeOnConnectivity();

        // The request alone must not reach the cloud or raise an event. Both wait for the pump, so
        // a caller is never re-entered by its own request.
        Assert.Empty(cloud.Calls);
        Assert.Empty(device.Outcomes);

        device.Pump();

        Assert.Equal(["success"], device.Outcomes);
        string identity = device.Credentials.IdentityId!;
        Assert.Equal("2000", cloud.ValueOf(identity, "playerInfo", "credits"));
        DatasetRecord record = device.Dataset.GetRecord("credits")!;
        Assert.False(record.IsModified);
        Assert.Equal(1, record.SyncCount);
    }

    [Fact]
    public void ASyncPullsBeforeItPushesAndKeepsBothSidesChanges()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        // The other writer touches a different key from the device, so the two changes can be
        // merged without a conflict and no handler is needed.
        cloud.WriteFromElsewhere(identity, "playerInfo", "FacebookId", "1234");
        device.Dataset.Put("credits", "1900");
        // Drops the calls made by the setup sync. The identity is already known by now, which is
        // why the sync below shows no GetId.
        cloud.Calls.Clear();

        device.Sync();

        Assert.Equal(["Pull", "Push"], cloud.Calls);
        Assert.Equal("1234", device.Dataset.Get("FacebookId"));
        Assert.Equal("1900", cloud.ValueOf(identity, "playerInfo", "credits"));
        // The setup push made the count 1 and this push makes it 2. The write to FacebookId in
        // between does not raise the count of credits.
        Assert.Equal(2, device.Dataset.GetRecord("credits")!.SyncCount);
        Assert.All(device.Dataset.GetAllRecords(), r => Assert.False(r.IsModified));
    }

    [Fact]
    public void AConflictResolvedWithTheDevicesRecordsPutsTheDevicesValueInTheCloud()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        cloud.WriteFromElsewhere(identity, "playerInfo", "credits", "4000");
        device.Dataset.Put("credits", "1500");
        IReadOnlyList<SyncConflict>? seen = null;
        // Both sides have moved on from 2000, to 4000 in the cloud and 1500 here. The handler must
        // supply the records to keep through Resolve and also return true, which lets the sync go
        // on to push them.
        device.Dataset.OnSyncConflict = (dataset, conflicts) =>
        {
            seen = conflicts;
            dataset.Resolve([.. conflicts.Select(c => c.LocalRecord)]);
            return true;
        };

        device.Sync();

        // The setup sync succeeded too, so a single entry here means the list holds the outcomes
        // of the latest Sync and not of the device's whole life.
        Assert.Equal(["success"], device.Outcomes);
        SyncConflict conflict = Assert.Single(seen!);
        Assert.Equal(("4000", "1500"), (conflict.RemoteRecord.Value, conflict.LocalRecord.Value));
        Assert.Equal("1500", device.Dataset.Get("credits"));
        Assert.Equal("1500", cloud.ValueOf(identity, "playerInfo", "credits"));
        Assert.False(device.Dataset.GetRecord("credits")!.IsModified);
    }

    [Fact]
    public void AnUnresolvedConflictFailsTheSyncAndKeepsTheDevicesValueForTheNextOne()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        cloud.WriteFromElsewhere(identity, "playerInfo", "credits", "4000");
        device.Dataset.Put("credits", "1500");
        // Taken after the Put, so it is the pending change itself that must survive. No conflict
        // handler is set, which leaves the conflict unresolved.
        DatasetRecord before = device.Dataset.GetRecord("credits")!;

        device.Sync();

        Assert.StartsWith("failure: The conflicts of the dataset \"playerInfo\" were not resolved", Assert.Single(device.Outcomes));
        Assert.Equal(before, device.Dataset.GetRecord("credits"));
        Assert.Equal("4000", cloud.ValueOf(identity, "playerInfo", "credits"));
    }

    [Theory]
    [InlineData("GetId")]
    [InlineData("Pull")]
    [InlineData("Push")]
    public void ASyncThatFailsAtAnyStepReportsOneFailureAndLeavesTheRecordUnchanged(string failingCall)
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        // Gives the pull something new to bring in. When the push then fails, the pulled nextTime
        // must not stay behind on the device, or the comparison with the earlier records would
        // fail.
        cloud.WriteFromElsewhere(identity, "playerInfo", "nextTime", "2025-03-04T17:06:09+00:00");
        device.Dataset.Put("credits", "1900");
        // The setup sync has already obtained an identity, so a further sync would skip GetId and
        // the failure would not happen. Adding a login makes the next sync ask for the identity
        // again.
        if (failingCall == "GetId")
        {
            device.Credentials.AddLogin("graph.facebook.com", "token-a");
        }

        IReadOnlyList<DatasetRecord> before = device.Dataset.GetAllRecords();
        // Throws before the chosen call takes effect, so the cloud still holds 2000 after a failed
        // push.
        cloud.BeforeCall = call =>
        {
            if (call == failingCall)
            {
                throw new TimeoutException("The cloud did not answer.");
            }
        };

        device.Sync();

        Assert.Equal(["failure: The cloud did not answer."], device.Outcomes);
        Assert.Equal(before, device.Dataset.GetAllRecords());
        Assert.Equal("2000", cloud.ValueOf(identity, "playerInfo", "credits"));

        // With the failure gone, the same pending change must go through without a new Put: 1900
        // was kept and is still marked as modified.
        cloud.BeforeCall = null;
        device.Sync();

        Assert.Equal("success", device.Outcomes[^1]);
        // Reads the identity afresh, because in the GetId case the login can have moved the device
        // to another one than the setup returned.
        Assert.Equal("1900", cloud.ValueOf(device.Credentials.IdentityId!, "playerInfo", "credits"));
    }

    [Fact]
    public void APushRefusedAsStalePullsAgainAndThenSucceeds()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        device.Dataset.Put("credits", "1900");
        // Limits the interference to the first push. Without it every push would find the cloud
        // ahead, and the sync would run out of attempts as in the next test.
        bool raced = false;
        cloud.BeforeCall = call =>
        {
            // Another device writes between this device's pull and its push.
            if (call == "Push" && !raced)
            {
                raced = true;
                cloud.WriteFromElsewhere(identity, "playerInfo", "nextTime", "2025-03-04T17:06:09+00:00");
                // This write makes the device's view of credits stale, so the push is refused. The
                // second pull brings 3000 in as a conflict, the handler keeps 1900, and the second
                // push is accepted. The nextTime written above has no local rival and simply
                // arrives.
                cloud.WriteFromElsewhere(identity, "playerInfo", "credits", "3000");
            }
        };
        KeepDeviceValuesOnConflict(device.Dataset);
        cloud.Calls.Clear();

        device.Sync();

        Assert.Equal(["Pull", "Push", "Pull", "Push"], cloud.Calls);
        Assert.Equal(["success"], device.Outcomes);
        Assert.Equal("1900", cloud.ValueOf(identity, "playerInfo", "credits"));
        Assert.Equal("2025-03-04T17:06:09+00:00", device.Dataset.Get("nextTime"));
        // Compared with the cloud's own count, since the rival write raised it too. A device left
        // with an older count would be refused at its next push.
        Assert.Equal(cloud.SyncCountOf(identity, "playerInfo", "credits"), device.Dataset.GetRecord("credits")!.SyncCount);
    }

    [Fact]
    public void ACloudThatStaysAheadEndsTheSyncAfterABoundedNumberOfAttempts()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        device.Dataset.Put("credits", "1900");
        DatasetRecord before = device.Dataset.GetRecord("credits")!;
        int pushes = 0;
        // Writes a new value ahead of each push, 3001, then 3002, then 3003, so that no attempt
        // can catch up. The counter also records how many attempts were made.
        cloud.BeforeCall = call =>
        {
            if (call == "Push")
            {
                pushes++;
                cloud.WriteFromElsewhere(identity, "playerInfo", "credits", $"{3000 + pushes}");
            }
        };
        KeepDeviceValuesOnConflict(device.Dataset);

        device.Sync();

        Assert.Equal(Dataset.MaxSyncAttempts, pushes);
        Assert.Contains("gave up after 3 attempts", Assert.Single(device.Outcomes), StringComparison.Ordinal);
        // Although the handler resolved the conflicts along the way, giving up must leave the
        // record as it was, still pending and with its old count.
        Assert.Equal(before, device.Dataset.GetRecord("credits"));
    }

    [Fact]
    public void AStartingValueGivesWayToTheCloudsValueButAPlayersValueDoesNot()
    {
        var cloud = new FakeCloud();
        using var device = new TestDevice(cloud);
        // Yields the identity that belongs to the token, so the cloud can be filled before the
        // device has logged in.
        string identity = cloud.AccountIdentity("token-b");
        cloud.WriteFromElsewhere(identity, "playerInfo", "credits", "7000");
        cloud.WriteFromElsewhere(identity, "playerInfo", "FacebookId", "b");
        device.Credentials.AddLogin("graph.facebook.com", "token-b");
        // The handler below keeps the device's value in any conflict, so 2000 would win if a
        // default were treated as one. Ending at 7000 shows that a default yields before the
        // handler has a say. FacebookId, set with Put in the same sync, is the contrast: there the
        // device's value wins.
        device.Dataset.PutDefault("credits", "2000");
        device.Dataset.Put("FacebookId", "b-on-this-device");
        KeepDeviceValuesOnConflict(device.Dataset);

        device.Sync();

        Assert.Equal(["success"], device.Outcomes);
        Assert.Equal("7000", device.Dataset.Get("credits"));
        Assert.Equal("7000", cloud.ValueOf(identity, "playerInfo", "credits"));
        Assert.Equal("b-on-this-device", cloud.ValueOf(identity, "playerInfo", "FacebookId"));
    }

    [Fact]
    public void AStartingValueIsSentWhenTheCloudHasNone()
    {
        var cloud = new FakeCloud();
        using var device = new TestDevice(cloud);
        // Yielding to the cloud does not make a default local only: with no value there to yield
        // to, it is pushed and its modified mark cleared like any other change.
        device.Dataset.PutDefault("credits", "2000");

        device.Sync();

        Assert.Equal("2000", cloud.ValueOf(device.Credentials.IdentityId!, "playerInfo", "credits"));
        Assert.False(device.Dataset.GetRecord("credits")!.IsModified);
    }

    [Fact]
    public void TwoDevicesOnOneIdentitySeeEachOthersValues()
    {
        var cloud = new FakeCloud();
        using var first = new TestDevice(cloud);
        using var second = new TestDevice(cloud);
        first.Credentials.AddLogin("graph.facebook.com", "token-a");
        second.Credentials.AddLogin("graph.facebook.com", "token-a");
        first.Dataset.Put("credits", "2500");
        first.Sync();

        // The second device must take in 2500 before it writes 2400. Otherwise its write would
        // meet a cloud value it had not seen, and these devices have no conflict handler.
        second.Sync();
        second.Dataset.Put("credits", "2400");
        second.Sync();
        first.Sync();

        Assert.Equal(first.Credentials.IdentityId, second.Credentials.IdentityId);
        Assert.Equal("2400", first.Dataset.Get("credits"));
        Assert.Equal(["success"], first.Outcomes);
    }

    [Fact]
    public void RequestsMadeWhileASyncRunsAreServedByOneMoreSyncWithOneEventEach()
    {
        // The push waits on this gate, so the requests below arrive while the first sync is still
        // unfinished.
        var cloud = new FakeCloud { PushGate = new TaskCompletionSource() };
        using var device = DeviceWithPushUnderWay(cloud, "2000");
        Assert.Equal(["GetId", "Pull", "Push"], cloud.Calls);

        device.Dataset.Put("credits", "1990");
        device.Dataset.SynchronizeOnConnectivity();
        device.Dataset.Put("credits", "1980");
        device.Dataset.SynchronizeOnConnectivity();
        device.Pump();
        Assert.Empty(device.Outcomes);

        // The gate stays completed, so the following push passes straight through. Three requests
        // end in three success events but only two pushes: the first carries 2000, and the one
        // after it carries the latest value, 1980, for both waiting requests.
        cloud.PushGate.SetResult();
        device.Pump();

        Assert.Equal(["GetId", "Pull", "Push", "Pull", "Push"], cloud.Calls);
        Assert.Equal(["success", "success", "success"], device.Outcomes);
        Assert.Equal("1980", cloud.ValueOf(device.Credentials.IdentityId!, "playerInfo", "credits"));
    }

    [Fact]
    public void AValueWrittenWhileItsPushIsUnderWayStaysMarkedForTheNextSync()
    {
        var cloud = new FakeCloud { PushGate = new TaskCompletionSource() };
        using var device = DeviceWithPushUnderWay(cloud, "2000");

        device.Dataset.Put("credits", "1900");
        cloud.PushGate.SetResult();
        device.Pump();

        DatasetRecord record = device.Dataset.GetRecord("credits")!;
        Assert.Equal(["success"], device.Outcomes);
        // The accepted push carried 2000, so the count rises to 1, but the mark must stay because
        // 1900 has not been sent. Clearing it would leave the newer value on this device only.
        Assert.Equal(("1900", true, 1L), (record.Value, record.IsModified, record.SyncCount));

        cloud.PushGate = null;
        device.Sync();

        Assert.Equal("1900", cloud.ValueOf(device.Credentials.IdentityId!, "playerInfo", "credits"));
        Assert.False(device.Dataset.GetRecord("credits")!.IsModified);
    }

    [Fact]
    public void ASyncUnderWayWhenTheRecordIsReplacedFailsAndWritesNothingIntoTheNewRecord()
    {
        var cloud = new FakeCloud { PushGate = new TaskCompletionSource() };
        using var device = DeviceWithPushUnderWay(cloud, "3300");

        // Replaces the record while the push of 3300 is held. The late answer belongs to the old
        // record: applying it would clear the mark or raise the count of a value the cloud has
        // never received, so the new 2000 must stay modified at count 0.
        device.Credentials.Clear();
        device.Dataset.Delete();
        device.Dataset.Put("credits", "2000");
        cloud.PushGate.SetResult();
        device.Pump();

        Assert.Contains("was replaced on this device", Assert.Single(device.Outcomes), StringComparison.Ordinal);
        DatasetRecord record = device.Dataset.GetRecord("credits")!;
        Assert.Equal(("2000", true, 0L), (record.Value, record.IsModified, record.SyncCount));
    }

    [Fact]
    public void ADeviceWithNoCloudKeepsItsChangesAndReportsNothing()
    {
        using var device = new TestDevice(cloud: null);
        device.Dataset.Put("credits", "2000");

        device.Sync();

        Assert.False(device.Manager.IsOnline);
        // Being offline is neither a success nor a failure, so no event is raised. The change
        // stays marked as modified, and the log is the only place that tells why nothing was sent.
        Assert.Empty(device.Outcomes);
        Assert.True(device.Dataset.GetRecord("credits")!.IsModified);
        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Cloud sync is off", StringComparison.Ordinal));
    }

    [Fact]
    public void OutcomesOfWorkFinishedOnAnotherThreadArriveOnTheMainThread()
    {
        var cloud = new FakeCloud { PushGate = new TaskCompletionSource(), FinishOnGateThread = true };
        using var device = new TestDevice(cloud);
        // The test's own thread plays the main thread, since it is the one that pumps the queue.
        int mainThread = Environment.CurrentManagedThreadId;
        var handlerThreads = new List<int>();
        device.Dataset.OnSyncSuccess += (_, _) => handlerThreads.Add(Environment.CurrentManagedThreadId);
        device.Dataset.Put("credits", "2000");
        device.Dataset.SynchronizeOnConnectivity();
        device.Pump();

        // The cloud's answer comes in on a worker thread, as a network reply would.
        var worker = new Thread(() => cloud.PushGate.SetResult());
        worker.Start();
        worker.Join();
        // The rest of the sync may still be running after the worker has ended, so one pump could
        // come too early. SpinUntil evaluates its condition on the calling thread, which keeps the
        // pumping, and with it the handlers, on this thread.
        bool arrived = SpinWait.SpinUntil(
            () =>
            {
                device.Queue.Pump();
                return handlerThreads.Count > 0;
            },
            TimeSpan.FromSeconds(10));

        Assert.True(arrived);
        Assert.Equal([mainThread], handlerThreads);
        Assert.False(device.Dataset.GetRecord("credits")!.IsModified);
    }

    [Fact]
    public void LoggingInMovesAGuestsRecordToTheAccountsIdentityWithTheDevicesValues()
    {
        var cloud = new FakeCloud();
        using var device = new TestDevice(cloud);
        device.Dataset.Put("credits", "2600");
        device.Sync();
        string guest = device.Credentials.IdentityId!;
        string account = cloud.AccountIdentity("token-a");
        // Gives the account a value of its own, so that moving the guest's 2600 there is a real
        // conflict for the handler and not a plain copy.
        cloud.WriteFromElsewhere(account, "playerInfo", "credits", "900");
        KeepDeviceValuesOnConflict(device.Dataset);

        device.Credentials.AddLogin("graph.facebook.com", "token-a");
        device.Sync();

        Assert.NotEqual(guest, device.Credentials.IdentityId);
        Assert.Equal(account, device.Credentials.IdentityId);
        Assert.Equal("2600", cloud.ValueOf(account, "playerInfo", "credits"));
        Assert.Equal("2600", device.Dataset.Get("credits"));
    }

    [Fact]
    public void TheCachedIdentityIsKeptAcrossRunsAndForgottenByClear()
    {
        var cloud = new FakeCloud();
        using var folder = new TempFolder();
        string identity;
        // The first device is disposed before the second opens the same folder, so the second can
        // know the identity only from what was stored there. It is compared before any sync, which
        // rules out a fresh GetId.
        using (var first = new TestDevice(cloud, folder.Path))
        {
            first.Dataset.Put("credits", "2000");
            first.Sync();
            identity = first.Credentials.IdentityId!;
        }

        using var again = new TestDevice(cloud, folder.Path);
        Assert.Equal(identity, again.Credentials.IdentityId);
        // Adds a login so that Clear has one to forget; otherwise the check for empty logins would
        // prove nothing.
        again.Credentials.AddLogin("graph.facebook.com", "token-a");

        again.Credentials.Clear();

        Assert.Null(again.Credentials.IdentityId);
        Assert.Empty(again.Credentials.Logins);
    }

    [Theory]
    [InlineData(true, null, "success")]
    [InlineData(false, "2000", "failure: The dataset \"playerInfo\" was deleted in the cloud and the deletion was not accepted.")]
    public void ADatasetDeletedInTheCloudIsDeletedHereWhenTheHandlerAccepts(
        bool accept, string? creditsAfter, string outcome)
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        cloud.DeleteDataset(identity, "playerInfo");
        // The handler's answer decides both results: true removes the local credits and the sync
        // succeeds, while false keeps 2000 and ends the sync as a failure.
        device.Dataset.OnDatasetDeleted = _ => accept;

        device.Sync();

        Assert.Equal([outcome], device.Outcomes);
        Assert.Equal(creditsAfter, device.Dataset.Get("credits"));
    }

    [Fact]
    public void MergedDatasetsAreOfferedToTheHandlerBeforeTheSyncGoesOn()
    {
        var cloud = new FakeCloud();
        using var device = SyncedDevice(cloud, out string identity);
        cloud.MergeInto(identity, "playerInfo", "playerInfo.merged-1");
        IReadOnlyList<string>? offered = null;
        device.Dataset.OnDatasetMerged = (_, names) =>
        {
            offered = names;
            return true;
        };
        // A pending change shows that the sync goes on after the handler accepts: 1800 can reach
        // the cloud only through a push that follows.
        device.Dataset.Put("credits", "1800");

        device.Sync();

        Assert.Equal(["playerInfo.merged-1"], offered);
        Assert.Equal("success", device.Outcomes[^1]);
        Assert.Equal("1800", cloud.ValueOf(device.Credentials.IdentityId!, "playerInfo", "credits"));
    }

    /// <summary>A device whose credits of 2000 are in the cloud after one sync: where most syncs here start.</summary>
    private static TestDevice SyncedDevice(FakeCloud cloud, out string identity)
    {
        var device = new TestDevice(cloud);
        device.Dataset.Put("credits", "2000");
        device.Sync();
        // Can be read only after the sync, which is what obtains the identity from the cloud.
        identity = device.Credentials.IdentityId!;
        return device;
    }

    /// <summary>A device whose first sync of the credits is held at the cloud's push gate until the test opens it.</summary>
    private static TestDevice DeviceWithPushUnderWay(FakeCloud cloud, string credits)
    {
        var device = new TestDevice(cloud);
        device.Dataset.Put("credits", credits);
        device.Dataset.SynchronizeOnConnectivity();
        // The request only queues the sync; this pump carries it through GetId and Pull up to the
        // held push. The caller has to set PushGate beforehand, or the push would complete here.
        device.Pump();
        return device;
    }

    /// <summary>Resolves every conflict with the device's records, as the game does.</summary>
    private static void KeepDeviceValuesOnConflict(Dataset dataset) =>
        dataset.OnSyncConflict = (conflicted, conflicts) =>
        {
            conflicted.Resolve([.. conflicts.Select(c => c.LocalRecord)]);
            return true;
        };
}
