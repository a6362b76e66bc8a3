using System.Globalization;

namespace Game.Session;

/// <summary>
/// The balance as the record keeps it so that every device's play can be merged: the base the record started from,
/// and for each device the credits it has added and taken, each a running total that only grows. The balance is
/// the base plus every device's added less every device's taken, so two copies of the record merge key by key —
/// the larger total of each device wins — and nothing is lost or counted twice.
/// </summary>
internal sealed class CreditTotals
{
    public const string BaseKey = "base";
    public const string AddedPrefix = "added:";
    public const string TakenPrefix = "taken:";

    private readonly Dictionary<string, long> _totals;

    private CreditTotals(long? baseAmount, Dictionary<string, long> totals)
    {
        Base = baseAmount;
        _totals = totals;
    }

    /// <summary>The balance the record started from; null when the record has none yet.</summary>
    public long? Base { get; }

    /// <summary>Every device's running totals, by their key in the record ("added:ID", "taken:ID").</summary>
    public IReadOnlyDictionary<string, long> Totals => _totals;

    /// <summary>The base plus every device's added less every device's taken; null without a base.</summary>
    public long? Credits => Base is { } start ? start + Sum : null;

    /// <summary>Every device's added less every device's taken.</summary>
    public long Sum => _totals.Sum(total => total.Key.StartsWith(AddedPrefix, StringComparison.Ordinal) ? total.Value : -total.Value);

    public static string AddedKey(string deviceId) => AddedPrefix + deviceId;

    public static string TakenKey(string deviceId) => TakenPrefix + deviceId;

    /// <summary>Whether the key holds a device's running total, which merges to the larger of two.</summary>
    public static bool IsTotalKey(string key) =>
        (key.StartsWith(AddedPrefix, StringComparison.Ordinal) && key.Length > AddedPrefix.Length)
        || (key.StartsWith(TakenPrefix, StringComparison.Ordinal) && key.Length > TakenPrefix.Length);

    /// <summary>A whole number of credits as the record stores it, or null for a text that is not one.</summary>
    public static long? ParseAmount(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long amount) ? amount : null;

    public static string Text(long amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the totals from the record's values. A total that does not read, or is below 0, counts as 0: the
    /// larger total of another copy still wins over it.
    /// </summary>
    public static CreditTotals Read(IEnumerable<KeyValuePair<string, string?>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        long? baseAmount = null;
        var totals = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach ((string key, string? value) in values)
        {
            if (value is null)
            {
                continue;
            }

            if (key == BaseKey)
            {
                baseAmount = ParseAmount(value);
            }
            else if (IsTotalKey(key))
            {
                totals[key] = Math.Max(0, ParseAmount(value) ?? 0);
            }
        }

        return new CreditTotals(baseAmount, totals);
    }

    public static CreditTotals Read(Dataset dataset)
    {
        ArgumentNullException.ThrowIfNull(dataset);
        return Read(dataset.GetAllRecords().Select(record => new KeyValuePair<string, string?>(record.Key, record.Value)));
    }

    /// <summary>The running total under <paramref name="key"/>, 0 when the record has none.</summary>
    public long Total(string key) => _totals.GetValueOrDefault(key);

    /// <summary>The larger of two copies of one device's running total: the one that has seen more of its play.</summary>
    public static string MergeTotal(string? local, string? remote) =>
        Text(Math.Max(Math.Max(0, ParseAmount(local) ?? 0), Math.Max(0, ParseAmount(remote) ?? 0)));
}
