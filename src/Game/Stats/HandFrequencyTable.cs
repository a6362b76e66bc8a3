using Game.Rules;

namespace Game.Stats;

/// <summary>
/// The hand frequencies of one paytable in a scope beside those of optimal play: a line for every hand type of the
/// paytable's game (its pay lines, best first), and any other type its hands ended as. Optimal play's rates are
/// those of a single hand played best, so the hands compared are the single ones (way 1, and each hand of the
/// multi-hand table) and, on bets of more ways, the hand row alone (<see cref="HandRowHands"/>, its five final cards
/// as one hand); the ways' own results are counted only. A paytable without known rates is counted only.
/// </summary>
internal sealed record HandFrequencyTable(
    string Paytable,
    IReadOnlyList<HandFrequency> Rows,
    long ComparedHands,
    long HandRowHands,
    long OtherHands,
    bool RatesKnown)
{
    public static HandFrequencyTable Empty { get; } = new("", [], 0, 0, 0, false);

    /// <summary>
    /// The table of <paramref name="paytableId"/> (its definition <paramref name="paytable"/>, null when the game no
    /// longer ships it) from the scope's tallies, with the hand rows of its ways bets by the type they make as one
    /// hand (null or empty: none were read).
    /// </summary>
    public static HandFrequencyTable Of(
        string paytableId,
        Paytable? paytable,
        IReadOnlyList<HandTally> tallies,
        IReadOnlyDictionary<WinningHandType, long>? handRows = null)
    {
        ArgumentNullException.ThrowIfNull(paytableId);
        ArgumentNullException.ThrowIfNull(tallies);
        HandTally[] own = [.. tallies.Where(t => t.Paytable == paytableId)];
        Dictionary<WinningHandType, double>? rates = paytable?.Frequencies;
        handRows ??= new Dictionary<WinningHandType, long>();
        long single = own.Where(t => t.Single).Sum(t => t.Count);
        long other = own.Where(t => !t.Single).Sum(t => t.Count);
        long handRowHands = rates is null ? 0 : handRows.Values.Sum();
        long compared = rates is null ? 0 : single + handRowHands;

        // The game's pay lines, best first; then what else was seen (a type the game no longer pays), best first.
        var hands = new List<WinningHandType>();
        if (paytable is not null)
        {
            hands.AddRange(GameDefinition.Of(paytable.Game).Types.Where(type => type != WinningHandType.None));
        }

        hands.AddRange(own.Where(t => t.Count > 0 && t.Result != WinningHandType.None).Select(t => t.Result)
            .Concat(handRows.Where(pair => pair.Value > 0 && pair.Key != WinningHandType.None).Select(pair => pair.Key))
            .Distinct().Where(type => !hands.Contains(type)).OrderDescending());

        var rows = new List<HandFrequency>();
        foreach (WinningHandType hand in hands)
        {
            long count = own.Where(t => t.Result == hand).Sum(t => t.Count);
            long comparedCount = rates is null ? 0 : own.Where(t => t.Result == hand && t.Single).Sum(t => t.Count) + handRows.GetValueOrDefault(hand);
            double p = rates?.GetValueOrDefault(hand) ?? 0;
            rows.Add(new HandFrequency(hand, count, compared, comparedCount, compared * p, compared * p * (1 - p)));
        }

        return new HandFrequencyTable(paytableId, rows, compared, handRowHands, rates is null ? single + other : other, rates is not null);
    }

    /// <summary>The paytables the tallies hold, the most hands first (then by name): the PAYTABLE choices of a scope.</summary>
    public static IReadOnlyList<string> PaytablesOf(IReadOnlyList<HandTally> tallies)
    {
        ArgumentNullException.ThrowIfNull(tallies);
        return
        [
            .. tallies.GroupBy(t => t.Paytable, StringComparer.Ordinal)
                .Select(group => (Paytable: group.Key, Hands: group.Sum(t => t.Count)))
                .OrderByDescending(pair => pair.Hands)
                .ThenBy(pair => pair.Paytable, StringComparer.Ordinal)
                .Select(pair => pair.Paytable),
        ];
    }
}
