using Game.Rules;

namespace Game.Stats;

/// <summary>
/// One hand of the ledger as the export writes it: its round (when it was dealt, the table, paytable, way,
/// hands in play, the bet of the whole round, the dealt row and hold mask, the values of the best hold and of
/// the hold taken where known) and its own result.
/// </summary>
internal sealed record LedgerHand(
    DateTimeOffset DealtAt,
    long RoundId,
    int HandIndex,
    string Table,
    string Paytable,
    int Way,
    int HandsInPlay,
    long Bet,
    string Dealt,
    int HeldMask,
    string Final,
    WinningHandType Result,
    long Pay,
    double? BestValue,
    double? HeldValue);
