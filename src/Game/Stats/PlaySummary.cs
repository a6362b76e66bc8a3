using Game.Rules;

namespace Game.Stats;

/// <summary>
/// The figures of a scope of the hand ledger, over its finished rounds. Values of holds are the expected pay
/// in credits the ledger keeps for a round's whole bet; a round counts towards a value only where it is known.
/// </summary>
internal sealed record PlaySummary
{
    public static PlaySummary Empty { get; } = new();

    public long Rounds { get; init; }

    public long TotalBet { get; init; }

    public long TotalPaid { get; init; }

    /// <summary>The highest pay of one hand, and the hand that won it (None when nothing has paid yet).</summary>
    public long BiggestWin { get; init; }

    public WinningHandType BiggestWinHand { get; init; }

    /// <summary>Hands decided: one per result, so a multi-hand round counts each of its hands.</summary>
    public long Hands => Runs.Hands;

    /// <summary>The runs of hands without a win, in the order the hands were decided.</summary>
    public RunState Runs { get; init; }

    /// <summary>The most hands in a row that paid nothing.</summary>
    public long LongestRunWithoutWin => Runs.Longest;

    /// <summary>Rounds whose best-hold value is known, their bets, and the sum of those values.</summary>
    public long BestValueRounds { get; init; }

    public long BestValueBet { get; init; }

    public double BestValueTotal { get; init; }

    /// <summary>Rounds whose value of the hold taken is known, their bets, and the sum of those values.</summary>
    public long HeldValueRounds { get; init; }

    public long HeldValueBet { get; init; }

    public double HeldValueTotal { get; init; }

    /// <summary>Rounds with both values known: the trainer's decisions.</summary>
    public long Decisions { get; init; }

    /// <summary>Decisions whose hold taken was worth less than the best hold.</summary>
    public long Mistakes { get; init; }

    /// <summary>What the mistakes cost, in expected credits: the best-hold values less those of the holds taken.</summary>
    public double MistakeCost { get; init; }

    /// <summary>What came back for each credit bet, in percent; null before anything was bet.</summary>
    public double? ReturnPercent => Percent(TotalPaid, TotalBet);

    /// <summary>The return that best holds would have had on average, in percent, over the rounds where it is known.</summary>
    public double? BestHoldReturnPercent => Percent(BestValueTotal, BestValueBet);

    /// <summary>The return the holds taken had on average, in percent, over the rounds where it is known.</summary>
    public double? HeldReturnPercent => Percent(HeldValueTotal, HeldValueBet);

    /// <summary>The figures of this stretch of play followed by <paramref name="next"/>.</summary>
    public PlaySummary Then(PlaySummary next)
    {
        ArgumentNullException.ThrowIfNull(next);
        bool nextBigger = next.BiggestWin > BiggestWin || (next.BiggestWin == BiggestWin && next.BiggestWinHand > BiggestWinHand);
        return new PlaySummary
        {
            Rounds = Rounds + next.Rounds,
            TotalBet = TotalBet + next.TotalBet,
            TotalPaid = TotalPaid + next.TotalPaid,
            BiggestWin = nextBigger ? next.BiggestWin : BiggestWin,
            BiggestWinHand = nextBigger ? next.BiggestWinHand : BiggestWinHand,
            Runs = Runs.Then(next.Runs),
            BestValueRounds = BestValueRounds + next.BestValueRounds,
            BestValueBet = BestValueBet + next.BestValueBet,
            BestValueTotal = BestValueTotal + next.BestValueTotal,
            HeldValueRounds = HeldValueRounds + next.HeldValueRounds,
            HeldValueBet = HeldValueBet + next.HeldValueBet,
            HeldValueTotal = HeldValueTotal + next.HeldValueTotal,
            Decisions = Decisions + next.Decisions,
            Mistakes = Mistakes + next.Mistakes,
            MistakeCost = MistakeCost + next.MistakeCost,
        };
    }

    private static double? Percent(double part, long whole) => whole > 0 ? part * 100.0 / whole : null;
}
