namespace Game.Session;

/// <summary>
/// How two copies of the player's record merge, key by key, so that no device's play overwrites another's: a device's
/// running total takes the larger copy, the free-credit due time the later, the base the cloud's (the one the other
/// devices count from), and "credits" is worked out again from the merged base and totals.
/// </summary>
internal static class PlayerRecordMerge
{
    /// <summary>The value a key changed both on the device and in the cloud takes.</summary>
    public static string? Resolve(string key, string? device, string? cloud)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (CreditTotals.IsTotalKey(key))
        {
            return CreditTotals.MergeTotal(device, cloud);
        }

        return key switch
        {
            CreditTotals.BaseKey => cloud ?? device,
            FreeCreditTimer.NextTimeKey => Later(device, cloud),
            _ => device,
        };
    }

    /// <summary>
    /// The values worked out from the merged record: "credits" as the base plus every device's totals. A cloud record
    /// written before totals were kept (a "credits" and no base) is read as the base, in place of the device's own
    /// starting base.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Derive(RecordMerge merge)
    {
        ArgumentNullException.ThrowIfNull(merge);
        var derived = new Dictionary<string, string>(StringComparer.Ordinal);
        CreditTotals totals = CreditTotals.Read(merge.Merged);
        long? baseAmount = totals.Base;
        if (merge.CloudSentAll && OlderCloudBalance(merge.CloudChanges) is { } older)
        {
            baseAmount = older;
            derived[CreditTotals.BaseKey] = CreditTotals.Text(older);
        }

        baseAmount ??= CreditTotals.ParseAmount(merge.Merged.GetValueOrDefault(BalanceBook.CreditsKey));
        if (baseAmount is { } start)
        {
            derived[BalanceBook.CreditsKey] = CreditTotals.Text(start + totals.Sum);
        }

        return derived;
    }

    /// <summary>The later of two due times; a text that does not read loses to one that does.</summary>
    public static string? Later(string? device, string? cloud)
    {
        bool deviceReads = DueTimeText.TryParse(device, out DateTimeOffset deviceDue);
        bool cloudReads = DueTimeText.TryParse(cloud, out DateTimeOffset cloudDue);
        if (deviceReads && cloudReads)
        {
            return cloudDue > deviceDue ? cloud : device;
        }

        return cloudReads ? cloud : device;
    }

    /// <summary>The cloud's balance when the whole of its record came and it keeps no base and no totals.</summary>
    private static long? OlderCloudBalance(IReadOnlyList<DatasetRecord> cloud)
    {
        if (cloud.Any(record => record.Value is not null && (record.Key == CreditTotals.BaseKey || CreditTotals.IsTotalKey(record.Key))))
        {
            return null;
        }

        return CreditTotals.ParseAmount(cloud.FirstOrDefault(record => record.Key == BalanceBook.CreditsKey)?.Value);
    }
}
