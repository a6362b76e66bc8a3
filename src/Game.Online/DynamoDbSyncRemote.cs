/*
 * Keeps a player's datasets in one DynamoDB table and guards each write with version conditions.
 * Pulling, pushing and deleting need an identity id, which GetIdentityIdAsync provides;
 * SessionForAsync then reuses the session in _session or builds a new one. Requests go through
 * CallAsync, which renews keys and retries. A write reads the dataset's count, puts the count
 * update first in a transaction and lets TransactAsync translate failed conditions into an outcome
 * that decides whether to try another round. _mergedFrom carries a merge from the look-up to a
 * later pull.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Amazon;
using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;
using Amazon.Runtime;
using Engine;
using Game.Session;

namespace Game.Online;

/// <summary>
/// The player's datasets online: identities and their temporary keys from an identity pool, and
/// the records in one table, an item per record. The partition key <see cref="IdentityIdAttribute"/>
/// is the identity id (so an access policy can hold every identity to its own items); the sort key
/// <see cref="RecordIdAttribute"/> is "dataset#key", and "dataset#" is the dataset's own item with
/// its sync count. Every write goes through one transaction that is conditional on the versions it
/// was based on, so two devices never overwrite each other unseen.
/// </summary>
internal sealed partial class DynamoDbSyncRemote : ISyncRemote, IDisposable
{
    /// <summary>
    /// Both names form the key of the stored items, so changing either one loses sight of the items
    /// already in the table.
    /// </summary>
    public const string IdentityIdAttribute = "IdentityId";
    public const string RecordIdAttribute = "RecordId";

    /// <summary>The most records one write can carry: a transaction holds 100 items, one is the dataset's.</summary>
    public const int MaxRecordsPerWrite = 99;

    private const string ValueAttribute = "Value";
    /// <summary>
    /// Used in two senses: on a record it is that record's version, on the dataset's own item it is
    /// the count of writes to the whole dataset.
    /// </summary>
    private const string SyncCountAttribute = "SyncCount";
    /// <summary>
    /// Holds the dataset's count at the write that last touched the record, not a time. A pull
    /// compares it with the count the device last saw.
    /// </summary>
    private const string ChangedAtAttribute = "ChangedAt";
    private const string LastModifiedAttribute = "LastModified";
    private const string DeviceLastModifiedAttribute = "DeviceLastModified";
    /// <summary>
    /// Stands on the dataset's own item only and holds the count that the deletion produced.
    /// </summary>
    private const string DeletedAtAttribute = "DeletedAt";

    private const string Service = "The records service";
    /// <summary>
    /// DynamoDB's limit for a sort key, in UTF-8 bytes and not in characters.
    /// </summary>
    private const int MaxSortKeyBytes = 1024;
    /// <summary>
    /// Bounds the paging loop, so an answer that goes on naming a next page ends in an error and
    /// not in an endless loop.
    /// </summary>
    private const int MaxPages = 100;

    // Writes of other devices that move the dataset's count between our read and our write.
    private const int MaxCountRounds = 5;

    private readonly CloudRemoteOptions _options;
    private readonly CognitoIdentityClient _identityService;
    private readonly TimeProvider _time;
    private readonly AmazonDynamoDBConfig _config;

    // Identities that the identity service merged a device's former identity into; the next pull
    // under them reports the merge.
    private readonly ConcurrentDictionary<string, string> _mergedFrom = new(StringComparer.Ordinal);

    /// <summary>
    /// Null until an identity is looked up or used, and again after Forget. It is read and replaced
    /// as a whole through Volatile, so a call that took a session keeps working with it while
    /// another call replaces it.
    /// </summary>
    private IdentitySession? _session;

    public DynamoDbSyncRemote(CloudRemoteOptions options, HttpClient http, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(http);
        // Checked before the policy is used, so a bad one fails at construction and not during the
        // first request.
        options.Retry.Validate();
        _options = options;
        _time = time ?? TimeProvider.System;
        _identityService = new CognitoIdentityClient(http, options.IdentityServiceAddress, options.Retry, _time);

        // One retry policy for every request: the library's own retries are turned off.
        _config = new AmazonDynamoDBConfig
        {
            MaxErrorRetry = 0,
            MaxStaleConnectionRetries = 0,
            Timeout = options.Retry.AttemptTimeout,
        };
        // The SDK takes either a region, from which it derives the address, or an explicit
        // address. With an explicit one the region cannot be derived, so it is given separately
        // for signing the requests.
        if (options.RecordsEndpoint is null)
        {
            _config.RegionEndpoint = RegionEndpoint.GetBySystemName(options.Region);
        }
        else
        {
            _config.ServiceURL = options.RecordsEndpoint.AbsoluteUri;
            _config.AuthenticationRegion = options.Region;
        }
    }

    public async Task<string> GetIdentityIdAsync(CloudIdentity identity, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(identity);
        if (identity.IdentityId is null)
        {
            // Asked with no identity: the device forgot its own, so its keys go too.
            Forget();
        }

        string identityId;
        TemporaryCredentials credentials;
        // A known identity goes straight to fetching keys. Only if the service refuses it, or if
        // there is none, is an identity looked up from the logins.
        if (identity.IdentityId is { } known)
        {
            try
            {
                (identityId, credentials) = await _identityService
                    .GetCredentialsForIdentityAsync(known, identity.Logins, cancellationToken)
                    .ConfigureAwait(false);
                if (identityId != known)
                {
                    // Stored under the new id, because the pull that reports the merge runs under
                    // that id.
                    _mergedFrom[identityId] = known;
                    Log.Info("This device's identity was merged into the identity of the account it logged in with.");
                }
            }
            catch (CloudServiceException refused) when (refused.ErrorCode is "NotAuthorizedException" or "ResourceNotFoundException")
            {
                // The cached identity belongs to another account or no longer exists: the logins
                // lead to their own.
                Log.Info($"The cached identity cannot be used with these logins ({refused.ErrorCode}); looking up theirs.");
                (identityId, credentials) = await NewIdentityAsync(identity, cancellationToken).ConfigureAwait(false);
            }
        }
        else
        {
            (identityId, credentials) = await NewIdentityAsync(identity, cancellationToken).ConfigureAwait(false);
        }

        // Reached only after the keys have arrived, so a failed look-up of a known identity leaves
        // the former session in place.
        Replace(new IdentitySession(identityId, identity.Logins, credentials, _time.GetUtcNow(), _options.CredentialsRefreshMargin, _config));
        return identityId;
    }

    /// <summary>
    /// Reads the whole dataset and picks the changes here. With a count of 5 last seen and records
    /// changed at 5, 6 and 7, the last two are returned together with the dataset's present count.
    /// </summary>
    public async Task<DatasetChanges> PullAsync(
        CloudIdentity identity, string datasetName, long sinceSyncCount, CancellationToken cancellationToken)
    {
        string prefix = DatasetPrefix(datasetName);
        IdentitySession session = await SessionForAsync(identity, cancellationToken).ConfigureAwait(false);
        List<Dictionary<string, AttributeValue>> items =
            await QueryDatasetAsync(session, prefix, cancellationToken).ConfigureAwait(false);

        // Both stay 0 when the dataset has no item of its own, that is, when nothing was ever
        // written to it.
        long syncCount = 0;
        long deletedAt = 0;
        var changed = new List<DatasetRecord>();
        foreach (Dictionary<string, AttributeValue> item in items)
        {
            string key = KeyOf(item, prefix);
            // An empty key marks the dataset's own item, which carries the counts and is not a
            // record of the game.
            if (key.Length == 0)
            {
                syncCount = Number(item, SyncCountAttribute, key, required: true);
                deletedAt = Number(item, DeletedAtAttribute, key, required: false);
                continue;
            }

            long changedAt = Number(item, ChangedAtAttribute, key, required: true);
            if (changedAt > sinceSyncCount)
            {
                changed.Add(ReadRecord(item, key));
            }
        }

        // Taking the entry out makes one pull report the merge and later ones not. It happens
        // after the items were read, so a pull that failed earlier leaves the entry for the next.
        IReadOnlyList<string> merged = _mergedFrom.TryRemove(session.IdentityId, out _) ? [datasetName] : [];

        // A device that never saw the dataset (count 0) has nothing that a deletion could void.
        bool deleted = sinceSyncCount > 0 && deletedAt > sinceSyncCount;
        // A deletion that moved the count from 4 to 5 is reported to a device that last saw 4, but
        // not to one that has already pulled at 5.
        return new DatasetChanges(changed, syncCount, deleted, merged);
    }

    /// <summary>
    /// Stores all given records or none. A record that moved on since the device read it gives a
    /// stale result, on which the caller has to pull first; a moved count alone only costs another
    /// round here.
    /// </summary>
    public async Task<PushResult> PushAsync(
        CloudIdentity identity, string datasetName, IReadOnlyList<DatasetRecord> records, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(records);
        string prefix = DatasetPrefix(datasetName);
        // Checked first, because a push cannot be split: two transactions could leave half of the
        // changes stored.
        if (records.Count > MaxRecordsPerWrite)
        {
            throw new CloudServiceException(
                $"The dataset \"{datasetName}\" has {records.Count} changed keys; one write carries at most {MaxRecordsPerWrite}.",
                null,
                isTransient: false);
        }

        // All records are checked before the first request, so a key that does not fit stops the
        // push with nothing sent. The prefix counts towards the limit too: "save#" takes 5 of the
        // 1024 bytes.
        foreach (DatasetRecord record in records)
        {
            if (Encoding.UTF8.GetByteCount(prefix + record.Key) > MaxSortKeyBytes || record.SyncCount < 0)
            {
                throw new CloudServiceException(
                    $"The key \"{record.Key}\" of the dataset \"{datasetName}\" cannot be stored online (too long).", null, isTransient: false);
            }
        }

        IdentitySession session = await SessionForAsync(identity, cancellationToken).ConfigureAwait(false);
        for (int round = 1; round <= MaxCountRounds; round++)
        {
            // Read again in each round, since a round is repeated only after the count moved.
            long count = await ReadDatasetCountAsync(session, prefix, cancellationToken).ConfigureAwait(false);
            long next = count + 1;
            // One time for the whole write, so the stored items and the records returned below
            // agree.
            long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            // The count update has to be the first item: TransactAsync takes index 0 for the
            // dataset and higher ones for records. It also makes two pushes to one dataset collide
            // even when their keys differ.
            var items = new List<TransactWriteItem> { CountUpdate(session.IdentityId, prefix, count, deletion: false) };
            foreach (DatasetRecord record in records)
            {
                items.Add(RecordPut(session.IdentityId, prefix, record, next, now));
            }

            WriteOutcome outcome = await TransactAsync(session, items, cancellationToken).ConfigureAwait(false);
            if (outcome == WriteOutcome.Stored)
            {
                // Repeats what RecordPut stored, without reading it back. With a count of 7, a
                // record at version 3 is stored at version 4 with ChangedAt 8, and the result
                // carries version 4 and count 8.
                DatasetRecord[] stored =
                [
                    .. records.Select(r => r with
                    {
                        SyncCount = r.SyncCount + 1,
                        LastModified = DateTimeOffset.FromUnixTimeMilliseconds(now),
                        IsModified = false,
                        IsDefault = false,
                    }),
                ];
                return PushResult.Accepted(stored, next);
            }

            // Another round would not help, because the record's expected version comes from the
            // caller and stays the same. When only the count moved, the loop goes on.
            if (outcome == WriteOutcome.Stale)
            {
                return PushResult.Stale();
            }
        }

        // Other devices kept writing: the dataset pulls again and retries within its own bounds.
        return PushResult.Stale();
    }

    /// <summary>
    /// Deletes the dataset online: its records go, and every other device that synchronised it is
    /// told at its next synchronisation, which asks the game whether to delete its copy too.
    /// </summary>
    public async Task DeleteDatasetAsync(CloudIdentity identity, string datasetName, CancellationToken cancellationToken)
    {
        string prefix = DatasetPrefix(datasetName);
        IdentitySession session = await SessionForAsync(identity, cancellationToken).ConfigureAwait(false);
        // Unlike a push, each round reads all items again, so it takes up new versions as well as
        // a new count. Either kind of failed condition therefore simply leads to the next round.
        for (int round = 1; round <= MaxCountRounds; round++)
        {
            List<Dictionary<string, AttributeValue>> items =
                await QueryDatasetAsync(session, prefix, cancellationToken).ConfigureAwait(false);
            // Stays 0 for a dataset without an item of its own; the count update then creates that
            // item, marked as deleted.
            long count = 0;
            var writes = new List<TransactWriteItem>();
            foreach (Dictionary<string, AttributeValue> item in items)
            {
                string key = KeyOf(item, prefix);
                if (key.Length == 0)
                {
                    count = Number(item, SyncCountAttribute, key, required: true);
                    continue;
                }

                // Deletes the record only at the version just read. If another device has written
                // it since, the whole transaction is cancelled and nothing is lost unseen.
                writes.Add(new TransactWriteItem
                {
                    Delete = new Delete
                    {
                        TableName = _options.TableName,
                        Key = ItemKey(session.IdentityId, prefix + key),
                        ConditionExpression = "#sc = :sc",
                        ExpressionAttributeNames = new Dictionary<string, string> { ["#sc"] = SyncCountAttribute },
                        ExpressionAttributeValues = new Dictionary<string, AttributeValue> { [":sc"] = Num(Number(item, SyncCountAttribute, key, required: true)) },
                    },
                });
            }

            // Tested before the count update is added: 99 deletions and that update fill the 100
            // items of a transaction.
            if (writes.Count > MaxRecordsPerWrite)
            {
                throw new CloudServiceException(
                    $"The dataset \"{datasetName}\" has more than {MaxRecordsPerWrite} keys to delete at once.", null, isTransient: false);
            }

            // The dataset's own item is kept and marked, not deleted. Its count goes on rising,
            // which is what lets other devices notice the deletion at their next pull.
            writes.Insert(0, CountUpdate(session.IdentityId, prefix, count, deletion: true));
            if (await TransactAsync(session, writes, cancellationToken).ConfigureAwait(false) == WriteOutcome.Stored)
            {
                return;
            }
        }

        // Marked as transient, as a later call can succeed once the other devices stop writing.
        throw new CloudServiceException($"The dataset \"{datasetName}\" kept changing while it was being deleted.", null, isTransient: true);
    }

    /// <summary>Forgets the identity and its temporary keys held in memory.</summary>
    public void Forget()
    {
        // Pending merges go together with the session, so nothing of the former identity is
        // reported to the next one.
        Replace(null);
        _mergedFrom.Clear();
    }

    public void Dispose() => Forget();

    private async Task<(string IdentityId, TemporaryCredentials Credentials)> NewIdentityAsync(
        CloudIdentity identity, CancellationToken cancellationToken)
    {
        string identityId = await _identityService
            .GetIdAsync(identity.IdentityPoolId, identity.Logins, cancellationToken)
            .ConfigureAwait(false);
        (string answered, TemporaryCredentials credentials) = await _identityService
            .GetCredentialsForIdentityAsync(identityId, identity.Logins, cancellationToken)
            .ConfigureAwait(false);
        // The id was named a moment ago for these same logins, so different keys mean that the two
        // answers do not belong together, and neither is used.
        if (answered != identityId)
        {
            throw new CloudServiceException($"{Service}'s identity service gave keys for another identity than the one it named.", null, isTransient: false);
        }

        return (identityId, credentials);
    }

    /// <summary>The session of <paramref name="identity"/>: the one of the last look-up, or a new one (after a restart).</summary>
    private async Task<IdentitySession> SessionForAsync(CloudIdentity identity, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(identity);
        string identityId = identity.IdentityId
                            ?? throw new ArgumentException("The identity has not been looked up yet.", nameof(identity));
        IdentitySession? session = Volatile.Read(ref _session);
        // The logins have to match as well as the id, so a changed token leads to new keys and not
        // to a session made under the old token.
        if (session is not null && session.Matches(identityId, identity.Logins))
        {
            return session;
        }

        (string answered, TemporaryCredentials credentials) = await _identityService
            .GetCredentialsForIdentityAsync(identityId, identity.Logins, cancellationToken)
            .ConfigureAwait(false);
        if (answered != identityId)
        {
            // Only a look-up may move the device to another identity; this one went stale.
            throw new CloudServiceException(
                "The identity service moved this device's identity to another one; it is looked up again when the player logs in.",
                null,
                isTransient: false);
        }

        session = new IdentitySession(identityId, identity.Logins, credentials, _time.GetUtcNow(), _options.CredentialsRefreshMargin, _config);
        // Two calls at the same time may each build a session. Each goes on with its own, and the
        // one stored last serves later calls.
        Replace(session);
        return session;
    }

    private void Replace(IdentitySession? session) => Volatile.Write(ref _session, session);

    /// <summary>
    /// Collects all pages before returning, so the callers see the dataset's own item and its
    /// records in one list.
    /// </summary>
    private async Task<List<Dictionary<string, AttributeValue>>> QueryDatasetAsync(
        IdentitySession session, string prefix, CancellationToken cancellationToken)
    {
        var items = new List<Dictionary<string, AttributeValue>>();
        Dictionary<string, AttributeValue>? start = null;
        for (int page = 0; page < MaxPages; page++)
        {
            // Reads consistently, so a write that finished before is included. The start key is
            // null for the first page and afterwards the last key of the page before.
            var request = new QueryRequest
            {
                TableName = _options.TableName,
                ConsistentRead = true,
                KeyConditionExpression = "#id = :id AND begins_with(#rid, :prefix)",
                ExpressionAttributeNames = new Dictionary<string, string>
                {
                    ["#id"] = IdentityIdAttribute,
                    ["#rid"] = RecordIdAttribute,
                },
                ExpressionAttributeValues = new Dictionary<string, AttributeValue>
                {
                    [":id"] = Text(session.IdentityId),
                    [":prefix"] = Text(prefix),
                },
                ExclusiveStartKey = start,
            };
            QueryResponse response = await CallAsync(session, "Query", (client, token) => client.QueryAsync(request, token), cancellationToken)
                .ConfigureAwait(false);
            // The SDK may leave the list null when a page has no items.
            items.AddRange(response.Items ?? []);
            start = response.LastEvaluatedKey;
            // Null and an empty key both mean that there are no more pages. An empty page with a
            // key does not end the loop.
            if (start is null || start.Count == 0)
            {
                return items;
            }
        }

        // Throws rather than returning what was read so far: a cut list would hide changes from a
        // pull and leave records behind in a deletion.
        throw new CloudServiceException($"{Service} kept sending pages of the dataset past {MaxPages}.", null, isTransient: false);
    }

    private async Task<long> ReadDatasetCountAsync(IdentitySession session, string prefix, CancellationToken cancellationToken)
    {
        var request = new GetItemRequest
        {
            TableName = _options.TableName,
            ConsistentRead = true,
            Key = ItemKey(session.IdentityId, prefix),
        };
        GetItemResponse response = await CallAsync(session, "GetItem", (client, token) => client.GetItemAsync(request, token), cancellationToken)
            .ConfigureAwait(false);
        // A missing item gives 0, the value for which CountUpdate allows the item to be created.
        return response.Item is { Count: > 0 } item ? Number(item, SyncCountAttribute, string.Empty, required: true) : 0;
    }

    private async Task<WriteOutcome> TransactAsync(
        IdentitySession session, List<TransactWriteItem> items, CancellationToken cancellationToken)
    {
        // The same token on every retry of this write: a retry of a write that went through but
        // whose answer was lost is answered as stored instead of being applied twice.
        var request = new TransactWriteItemsRequest
        {
            TransactItems = items,
            ClientRequestToken = Guid.NewGuid().ToString("N"),
        };
        return await CallAsync(
                session,
                "TransactWriteItems",
                async (client, token) =>
                {
                    // Failed conditions become a return value inside the retried call. If they
                    // left it as an exception, IsPassingFault would treat the cancellation as
                    // passing and send the same outdated write again.
                    try
                    {
                        await client.TransactWriteItemsAsync(request, token).ConfigureAwait(false);
                        return WriteOutcome.Stored;
                    }
                    catch (TransactionCanceledException cancelled) when (FailedConditions(cancelled) is { } failed)
                    {
                        // The first item is the dataset's count: when only it failed, another
                        // device wrote other keys in between, and the write is built again on the
                        // new count. A record's failed condition means that record moved on.
                        return failed.Any(index => index > 0) ? WriteOutcome.Stale : WriteOutcome.CountMoved;
                    }
                },
                cancellationToken)
            .ConfigureAwait(false);
    }

    /// <summary>
    /// The reasons stand in the order of the transaction's items, so their indexes tell which
    /// condition failed: [0] alone means the count moved, [0, 2] means that the second record is
    /// stale too. Null, when no condition failed, makes the exception filter let the cancellation
    /// through to the retries.
    /// </summary>
    private static List<int>? FailedConditions(TransactionCanceledException cancelled)
    {
        List<int> failed = [];
        List<CancellationReason> reasons = cancelled.CancellationReasons ?? [];
        for (int i = 0; i < reasons.Count; i++)
        {
            if (reasons[i].Code == "ConditionalCheckFailed")
            {
                failed.Add(i);
            }
        }

        return failed.Count > 0 ? failed : null;
    }

    /// <summary>One request to the table under the session's keys, renewed first when due, with retries.</summary>
    private async Task<T> CallAsync<T>(
        IdentitySession session,
        string operation,
        Func<AmazonDynamoDBClient, CancellationToken, Task<T>> call,
        CancellationToken cancellationToken)
    {
        try
        {
            return await Retrying.RunAsync(
                    $"{Service} ({operation})",
                    _options.Retry,
                    _time,
                    async token =>
                    {
                        // Renewal is part of each attempt, so a retry after a refused key fetches
                        // new ones before it sends again.
                        await RenewIfDueAsync(session, token).ConfigureAwait(false);
                        try
                        {
                            return await call(session.Client, token).ConfigureAwait(false);
                        }
                        catch (AmazonServiceException refused) when (refused.ErrorCode is "ExpiredTokenException" or "UnrecognizedClientException")
                        {
                            // The keys ran out early (a clock off, a revoked session): the next try renews them.
                            session.Expire();
                            throw;
                        }
                    },
                    IsPassingFault,
                    cancellationToken)
                .ConfigureAwait(false);
        }
        catch (AmazonServiceException refused)
        {
            // Reached when the fault is not a passing one or the retries are used up. Callers thus
            // see the service's refusals as CloudServiceException, with the SDK's exception kept
            // inside. It is marked as not transient.
            throw new CloudServiceException(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"{Service} refused {operation} with HTTP {(int)refused.StatusCode}: {refused.ErrorCode} ({refused.Message})"),
                refused.ErrorCode,
                isTransient: false,
                refused);
        }
    }

    private async Task RenewIfDueAsync(IdentitySession session, CancellationToken cancellationToken)
    {
        DateTimeOffset now = _time.GetUtcNow();
        if (!session.IsDue(now))
        {
            return;
        }

        (string answered, TemporaryCredentials credentials) = await _identityService
            .GetCredentialsForIdentityAsync(session.IdentityId, session.Logins, cancellationToken)
            .ConfigureAwait(false);
        // A session belongs to one partition key, so keys of another identity cannot go on serving
        // it.
        if (answered != session.IdentityId)
        {
            throw new CloudServiceException(
                "The identity service moved this device's identity to another one while renewing its keys.", null, isTransient: false);
        }

        session.Renew(credentials, now, _options.CredentialsRefreshMargin);
    }

    /// <summary>
    /// Decides which faults CallAsync tries again. Refused keys count as passing because Expire has
    /// made them due for renewal. A CloudServiceException falls to the last case: it comes from the
    /// identity service, whose client has already done its own retries.
    /// </summary>
    private static bool IsPassingFault(Exception exception) =>
        exception switch
        {
            // Only cancellations that were not conditions failing reach here.
            TransactionCanceledException => true,
            AmazonServiceException refused =>
                (int)refused.StatusCode >= 500
                || refused.StatusCode == HttpStatusCode.TooManyRequests
                || refused.ErrorCode is "ThrottlingException" or "ProvisionedThroughputExceededException"
                    or "RequestLimitExceeded" or "InternalServerError" or "ServiceUnavailable"
                    or "TransactionInProgressException" or "TransactionConflictException"
                    or "ExpiredTokenException" or "UnrecognizedClientException"
                || Retrying.IsNetworkFault(refused),
            AmazonClientException client => Retrying.IsNetworkFault(client),
            _ => false,
        };

    /// <summary>
    /// Raises the dataset's count by one if it is still the one that was read: with 7 read, it sets
    /// 8 on the condition that 7 is stored. An update creates the item if it is missing and leaves
    /// its other attributes alone, so an earlier DeletedAt survives later pushes.
    /// </summary>
    private TransactWriteItem CountUpdate(string identityId, string prefix, long count, bool deletion)
    {
        // Names and values are added only along with the expression that uses them, because
        // DynamoDB refuses a request with unused placeholders.
        var names = new Dictionary<string, string> { ["#sc"] = SyncCountAttribute };
        var values = new Dictionary<string, AttributeValue> { [":next"] = Num(count + 1) };
        string update = "SET #sc = :next";
        if (deletion)
        {
            names["#del"] = DeletedAtAttribute;
            // Takes the same number as the new count, so each device that last saw a lower one
            // finds the deletion.
            update += ", #del = :next";
        }

        string condition;
        // A count of 0 was read either from a missing item or from one that says 0, and the
        // condition allows both. An item created in between by another device has a higher count
        // and fails it.
        if (count == 0)
        {
            names["#rid"] = RecordIdAttribute;
            condition = "attribute_not_exists(#rid) OR #sc = :zero";
            values[":zero"] = Num(0);
        }
        else
        {
            condition = "#sc = :count";
            values[":count"] = Num(count);
        }

        return new TransactWriteItem
        {
            Update = new Update
            {
                TableName = _options.TableName,
                Key = ItemKey(identityId, prefix),
                UpdateExpression = update,
                ConditionExpression = condition,
                ExpressionAttributeNames = names,
                ExpressionAttributeValues = values,
            },
        };
    }

    /// <summary>
    /// Replaces the whole item, so a record without a value also loses the one stored before.
    /// </summary>
    private TransactWriteItem RecordPut(string identityId, string prefix, DatasetRecord record, long changedAt, long now)
    {
        Dictionary<string, AttributeValue> item = ItemKey(identityId, prefix + record.Key);
        // The version grows by one for each write of this record, whereas ChangedAt takes the
        // dataset's new count. A record at version 3 in a dataset at count 7 is stored with 4 and
        // 8.
        item[SyncCountAttribute] = Num(record.SyncCount + 1);
        item[ChangedAtAttribute] = Num(changedAt);
        item[LastModifiedAttribute] = Num(now);
        item[DeviceLastModifiedAttribute] = Num(record.DeviceLastModified.ToUnixTimeMilliseconds());
        if (record.Value is not null)
        {
            // A removed key keeps its item without a value, so that its version goes on counting.
            item[ValueAttribute] = Text(record.Value);
        }

        var names = new Dictionary<string, string>();
        var values = new Dictionary<string, AttributeValue>();
        string condition;
        // Version 0 means that the device knows of no online copy, so the write may only create
        // the item. For a higher version the stored one has to be equal.
        if (record.SyncCount == 0)
        {
            names["#rid"] = RecordIdAttribute;
            condition = "attribute_not_exists(#rid)";
        }
        else
        {
            names["#sc"] = SyncCountAttribute;
            values[":expected"] = Num(record.SyncCount);
            condition = "#sc = :expected";
        }

        // An empty map of values is sent as null, since DynamoDB does not accept an empty one;
        // that is the case for a new record, whose condition needs no value.
        return new TransactWriteItem
        {
            Put = new Put
            {
                TableName = _options.TableName,
                Item = item,
                ConditionExpression = condition,
                ExpressionAttributeNames = names,
                ExpressionAttributeValues = values.Count == 0 ? null : values,
            },
        };
    }

    private static DatasetRecord ReadRecord(Dictionary<string, AttributeValue> item, string key)
    {
        string? value = null;
        // No value attribute means a removed key, which is passed on with a null value so that the
        // device learns of the removal. A value of another type than text is an error.
        if (item.TryGetValue(ValueAttribute, out AttributeValue? stored))
        {
            value = stored.S ?? throw Malformed(key, $"its \"{ValueAttribute}\" is not a text");
        }

        long syncCount = Number(item, SyncCountAttribute, key, required: true);
        // RecordPut stores at least 1, as it adds one to a version that is not negative, so 0
        // cannot come from a push.
        if (syncCount < 1)
        {
            throw Malformed(key, $"its \"{SyncCountAttribute}\" is {syncCount}");
        }

        // Not modified, because the record equals what is stored online.
        return new DatasetRecord(
            key,
            value,
            syncCount,
            Time(item, LastModifiedAttribute, key),
            Time(item, DeviceLastModifiedAttribute, key),
            IsModified: false);
    }

    /// <summary>
    /// With the prefix "save#", the item "save#slot1" gives "slot1" and "save#" gives an empty key,
    /// the dataset's own item.
    /// </summary>
    private static string KeyOf(Dictionary<string, AttributeValue> item, string prefix) =>
        item.TryGetValue(RecordIdAttribute, out AttributeValue? id) && id.S is { } text && text.StartsWith(prefix, StringComparison.Ordinal)
            ? text[prefix.Length..]
            : throw Malformed("(unknown)", $"its \"{RecordIdAttribute}\" is not of the dataset");

    /// <summary>
    /// Accepts digits only: "12" is read, while "-1", " 12" and "1.5" are malformed, as is a number
    /// too large for a long. The result is therefore never negative.
    /// </summary>
    private static long Number(Dictionary<string, AttributeValue> item, string attribute, string key, bool required)
    {
        if (!item.TryGetValue(attribute, out AttributeValue? value))
        {
            // A missing optional attribute counts as 0, which for DeletedAt means that the dataset
            // was never deleted.
            return required ? throw Malformed(key, $"it has no \"{attribute}\"") : 0;
        }

        return value.N is { } text && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long number)
            ? number
            : throw Malformed(key, $"its \"{attribute}\" is not a whole number");
    }

    private static DateTimeOffset Time(Dictionary<string, AttributeValue> item, string attribute, string key)
    {
        long milliseconds = Number(item, attribute, key, required: true);
        // Only the upper end needs a test, as Number gives no negative value; beyond it the
        // conversion would throw an ArgumentOutOfRangeException.
        return milliseconds <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : throw Malformed(key, $"its \"{attribute}\" is out of range");
    }

    private static CloudServiceException Malformed(string key, string what) =>
        new($"{Service} sent the record \"{key}\", which is not one of this game's: {what}.", null, isTransient: false);

    /// <summary>
    /// The pattern allows no '#' in a name, so the first '#' of a sort key ends the dataset's name.
    /// The prefix "save#" thus cannot match the items of "save2", even though a record's key may
    /// hold a '#' itself.
    /// </summary>
    private static string DatasetPrefix(string datasetName)
    {
        ArgumentNullException.ThrowIfNull(datasetName);
        return DatasetNamePattern().IsMatch(datasetName)
            ? datasetName + "#"
            : throw new ArgumentException(
                $"The dataset name \"{datasetName}\" is not 1 to 128 letters, digits, '_', '.', ':' or '-'.", nameof(datasetName));
    }

    /// <summary>
    /// Makes a new dictionary for each call, which RecordPut relies on when it adds the record's
    /// attributes to it.
    /// </summary>
    private static Dictionary<string, AttributeValue> ItemKey(string identityId, string recordId) =>
        new()
        {
            [IdentityIdAttribute] = Text(identityId),
            [RecordIdAttribute] = Text(recordId),
        };

    private static AttributeValue Text(string text) => new() { S = text };

    /// <summary>
    /// DynamoDB takes numbers as text, written here without regard to the machine's language so
    /// that Number can read them back.
    /// </summary>
    private static AttributeValue Num(long number) => new() { N = number.ToString(CultureInfo.InvariantCulture) };

    [GeneratedRegex("^[A-Za-z0-9_.:-]{1,128}$")]
    private static partial Regex DatasetNamePattern();

    /// <summary>
    /// What became of a transaction, as told by the conditions that failed.
    /// </summary>
    private enum WriteOutcome
    {
        Stored,
        /// <summary>
        /// Only the count's condition failed, so the same records can be sent again on a newly read
        /// count.
        /// </summary>
        CountMoved,
        /// <summary>
        /// At least one record's condition failed, whether or not the count's did too.
        /// </summary>
        Stale,
    }

    /// <summary>
    /// One identity with its logins and its current temporary keys, and the table client that
    /// signs with them. The keys are read by the client for each request.
    /// </summary>
    private sealed class IdentitySession : AWSCredentials
    {
        /// <summary>
        /// A copy, so a later change to the caller's dictionary does not alter what Matches
        /// compares or what a renewal sends.
        /// </summary>
        private readonly Dictionary<string, string> _logins;
        /// <summary>
        /// The keys and their renewal time form one immutable value that is swapped as a whole, so
        /// a reader cannot pair new keys with an old time.
        /// </summary>
        private Keys _keys;

        public IdentitySession(
            string identityId,
            IReadOnlyDictionary<string, string> logins,
            TemporaryCredentials credentials,
            DateTimeOffset now,
            TimeSpan margin,
            AmazonDynamoDBConfig config)
        {
            IdentityId = identityId;
            _logins = new Dictionary<string, string>(logins, StringComparer.Ordinal);
            _keys = Keys.From(credentials, now, margin);
            // Created last, because the client is given this object and asks it for keys through
            // GetCredentials; the keys have to be set by then.
            Client = new AmazonDynamoDBClient(this, config);
        }

        public string IdentityId { get; }

        public IReadOnlyDictionary<string, string> Logins => _logins;

        public AmazonDynamoDBClient Client { get; }

        /// <summary>
        /// Equal counts and a match for each given login together mean equal sets, whatever their
        /// order. A guest with no logins matches only a session without any.
        /// </summary>
        public bool Matches(string identityId, IReadOnlyDictionary<string, string> logins) =>
            identityId == IdentityId
            && logins.Count == _logins.Count
            && logins.All(login => _logins.TryGetValue(login.Key, out string? token) && token == login.Value);

        public bool IsDue(DateTimeOffset now) => now >= Volatile.Read(ref _keys).RenewAt;

        public void Renew(TemporaryCredentials credentials, DateTimeOffset now, TimeSpan margin) =>
            Volatile.Write(ref _keys, Keys.From(credentials, now, margin));

        /// <summary>
        /// Moves the renewal time to the earliest possible value, so IsDue is true from then on.
        /// The old keys stay readable until Renew replaces them.
        /// </summary>
        public void Expire()
        {
            Keys keys = Volatile.Read(ref _keys);
            Volatile.Write(ref _keys, keys with { RenewAt = DateTimeOffset.MinValue });
        }

        public override ImmutableCredentials GetCredentials() => Volatile.Read(ref _keys).Credentials;

        private sealed record Keys(ImmutableCredentials Credentials, DateTimeOffset RenewAt)
        {
            public static Keys From(TemporaryCredentials credentials, DateTimeOffset now, TimeSpan margin)
            {
                TimeSpan life = credentials.Expiration - now;
                // The margin is cut to half of the remaining life, or short-lived keys would be
                // due as soon as they arrive. With a margin of 5 minutes, keys for 60 minutes are
                // renewed after 55, and keys for 6 minutes after 3. Keys that have already expired
                // get no margin and are due at once.
                TimeSpan early = life <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromTicks(Math.Min(margin.Ticks, life.Ticks / 2));
                return new Keys(
                    new ImmutableCredentials(credentials.AccessKeyId, credentials.SecretKey, credentials.SessionToken),
                    credentials.Expiration - early);
            }
        }
    }
}
