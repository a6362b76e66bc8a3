using Game.Rules;

namespace Game.Stats;

/// <summary>
/// What the statistics read of one paytable's rounds one by one: the hand rows of its ways bets by the type each makes
/// as one hand, the misses by rule of the chart trained on (null where no chart ships), and what went wrong, if anything.
/// </summary>
internal sealed record PaytableDetail(IReadOnlyDictionary<WinningHandType, long> HandRows, ChartMisses? Misses, string? Problem);
