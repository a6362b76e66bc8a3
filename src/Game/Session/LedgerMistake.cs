using Game.Rules;

namespace Game.Session;

/// <summary>
/// A drawn round of the ledger whose held cards were worth less than the best hold: where and how it was bet, the
/// dealt cards, the held cards, the best hold (null on rounds kept before the ledger kept it) and both values in
/// credits at its bet.
/// </summary>
public sealed record LedgerMistake(
    long Id,
    DateTimeOffset DealtAt,
    string Table,
    string Paytable,
    int Way,
    int Hands,
    int Bet,
    IReadOnlyList<CardID> Dealt,
    int HeldMask,
    int? BestHold,
    double BestValue,
    double HeldValue)
{
    /// <summary>Values this close are equal: the same hold's figures written and read back, or two holds of one worth.</summary>
    public const double Tolerance = 1e-9;

    public double Cost => BestValue - HeldValue;
}
