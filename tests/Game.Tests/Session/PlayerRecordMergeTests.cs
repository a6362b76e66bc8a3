/*
 * Checks the rules that make one record out of a device's and the cloud's, without a store or a
 * network. PlayerRecordMerge.Resolve settles a single key from its two values, and Derive works
 * out the balance again from the merged whole. The first theory covers Resolve by kind of key, the
 * second covers Derive.
 */
using Game.Session;

namespace Game.Tests.Session;

public sealed class PlayerRecordMergeTests
{
    /// <summary>
    /// Totals and the base take the larger number, whichever side has it, and a missing or
    /// unreadable value loses. Times are compared as instants, not as text: 17:07:00+02:00 is
    /// 15:07:00 UTC and so beats 15:06:30+00:00. The other keys keep the device's value.
    /// </summary>
    [Theory]
    [InlineData("added:a1", "150", "90", "150")]
    [InlineData("taken:a1", "90", "150", "150")]
    [InlineData("taken:a1", "not a number", "40", "40")]
    [InlineData("added:b2", null, "70", "70")]
    [InlineData("base", "2000", "3700", "3700")]
    [InlineData("base", "2000", null, "2000")]
    [InlineData("nextTime", "2025-03-04T17:06:09+02:00", "2025-03-04T17:06:30+02:00", "2025-03-04T17:06:30+02:00")]
    [InlineData("nextTime", "2025-03-04T17:07:00+02:00", "2025-03-04T15:06:30+00:00", "2025-03-04T17:07:00+02:00")]
    [InlineData("nextTime", "garbled", "2025-03-04T17:06:30+02:00", "2025-03-04T17:06:30+02:00")]
    [InlineData("credits", "1990", "2016", "1990")]
    [InlineData("FacebookId", "alice", "bob", "alice")]
    public void AKeyChangedOnBothSidesTakesTheMergeOfTheTwo(string key, string? device, string? cloud, string merged) =>
        Assert.Equal(merged, PlayerRecordMerge.Resolve(key, device, cloud));

    /// <summary>
    /// The balance is the base plus what was added less what was taken, whatever "credits" said
    /// before: 2026 - 21 - 10 = 1995, and 2000 + 300 + 5 - 100 = 2205. The cloud's balance becomes
    /// the base only if the cloud sent everything and has no base: 3700 - 10 = 3690.
    /// </summary>
    public static TheoryData<Dictionary<string, string?>, DatasetRecord[], bool, Dictionary<string, string>> Derivations => new()
    {
        // The base plus every device's totals.
        {
            new() { ["base"] = "2026", ["credits"] = "2005", ["taken:a"] = "21", ["taken:b"] = "10" },
            [], false,
            new() { ["credits"] = "1995" }
        },
        {
            new() { ["base"] = "2000", ["credits"] = "2000", ["added:a"] = "300", ["taken:a"] = "100", ["added:b"] = "5" },
            [], false,
            new() { ["credits"] = "2205" }
        },

        // The whole of a cloud record kept before totals: its balance is the base.
        {
            new() { ["base"] = "2000", ["credits"] = "3700", ["taken:new"] = "10" },
            [Record("credits", "3700")], true,
            new() { ["base"] = "3700", ["credits"] = "3690" }
        },

        // Only the cloud's changes, or a cloud that keeps a base: no older record to read.
        {
            new() { ["base"] = "2000", ["credits"] = "3700", ["taken:new"] = "10" },
            [Record("credits", "3700")], false,
            new() { ["credits"] = "1990" }
        },
        {
            new() { ["base"] = "2500", ["credits"] = "3700", ["taken:new"] = "10" },
            [Record("credits", "3700"), Record("base", "2500")], true,
            new() { ["credits"] = "2490" }
        },
    };

    /// <summary>
    /// The whole dictionaries are compared, so a derived key that the case does not list fails it
    /// as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Derivations))]
    public void TheBalanceIsWorkedOutAgainFromTheMergedRecord(
        Dictionary<string, string?> merged, DatasetRecord[] cloud, bool cloudSentAll, Dictionary<string, string> derived) =>
        Assert.Equal(derived, PlayerRecordMerge.Derive(new RecordMerge(merged, new Dictionary<string, DatasetRecord>(), cloud, cloudSentAll)));

    private static DatasetRecord Record(string key, string value) =>
        new(key, value, 1, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, IsModified: false);
}
