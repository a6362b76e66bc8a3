using System.Globalization;
using Game.Table;

namespace Game.Shell;

/// <summary>
/// The outcome of an autoplay run. Bets are what the table's meters took, wins the pays the session booked; credits
/// and debits are what the player's session logged as it committed them (a change refused on a full disk is none). The balance reconciles when the session's record explains
/// the balance, every debit was a bet, and what the session credited beyond the wins and refills is the
/// free-credit timer's, which pays in whole portions.
/// </summary>
public sealed record AutoplayReport(
    string Table,
    int Hands,
    long TotalBet,
    long TotalWon,
    long BalanceBefore,
    long BalanceAfter,
    long Refills,
    int RefillCount,
    long SessionCredits,
    long SessionDebits,
    int ErrorsLogged,
    string? Failure)
{
    /// <summary>What synchronisations brought into the balance from the player's other devices during the run.</summary>
    public long Merged { get; init; }

    /// <summary>The free-credit timer pays this much at a time.</summary>
    public const int FreeCreditPortion = 100;

    /// <summary>The speed the table played at.</summary>
    public DealSpeed Speed { get; init; }

    /// <summary>Game seconds from the first bet until the last win stood on the meters; 0 when no hand was played.</summary>
    public double GameSeconds { get; init; }

    /// <summary>The pace of the run: hands per hour of game time.</summary>
    public double HandsPerHour => GameSeconds > 0 ? Hands * 3600.0 / GameSeconds : 0;

    /// <summary>What the session credited that was neither a win nor a refill.</summary>
    public long FreeCredits => SessionCredits - TotalWon - Refills;

    public double ReturnPercent => TotalBet == 0 ? 0 : 100.0 * TotalWon / TotalBet;

    /// <summary>Dealt hands whose holds were valued (every hand, unless a draw came before the values).</summary>
    public int JudgedHands { get; init; }

    /// <summary>What those hands bet.</summary>
    public long JudgedBet { get; init; }

    /// <summary>The values of their best holds summed, in credits at their bets.</summary>
    public double BestHoldValue { get; init; }

    /// <summary>The standard error of <see cref="BestHoldValue"/>: 0 when every value was exact, else from the sampled ways.</summary>
    public double BestHoldError { get; init; }

    /// <summary>The mean best-hold value per credit bet, in percent: the return the dealt hands promised.</summary>
    public double BestHoldPercent => JudgedBet == 0 ? 0 : 100.0 * BestHoldValue / JudgedBet;

    public bool Reconciles =>
        BalanceBefore - SessionDebits + SessionCredits + Merged == BalanceAfter
        && SessionDebits == TotalBet
        && FreeCredits >= 0
        && FreeCredits % FreeCreditPortion == 0
        && BalanceBefore - TotalBet + TotalWon + FreeCredits + Refills + Merged == BalanceAfter;

    /// <summary>Whether the run went as it should: all hands played, the balance reconciled, no error logged.</summary>
    public bool Succeeded => Failure is null && Reconciles && ErrorsLogged == 0;

    public IEnumerable<string> Lines()
    {
        yield return $"Autoplay at {Table}: {Hands} hands played";
        yield return $"Total bet: {Number(TotalBet)}";
        yield return $"Total won: {Number(TotalWon)}";
        yield return $"Return: {ReturnPercent.ToString("0.00", CultureInfo.InvariantCulture)} %";
        if (JudgedHands > 0)
        {
            string error = BestHoldError > 0 ? " ± " + (100.0 * BestHoldError / JudgedBet).ToString("0.00", CultureInfo.InvariantCulture) : "";
            yield return $"Mean best-hold value: {BestHoldPercent.ToString("0.00", CultureInfo.InvariantCulture)}{error} % of the bet over {JudgedHands.ToString(CultureInfo.InvariantCulture)} dealt hands";
        }

        yield return $"Balance before: {Number(BalanceBefore)}";
        yield return $"Balance after: {Number(BalanceAfter)}";
        yield return $"Free credits: {Number(FreeCredits)}; refills: {Number(Refills)} ({RefillCount.ToString(CultureInfo.InvariantCulture)})";
        string merged = Merged == 0 ? "" : $" + {Number(Merged)} merged from other devices";
        yield return Reconciles
            ? $"Balance reconciles: {Number(BalanceBefore)} - {Number(TotalBet)} + {Number(TotalWon)} + {Number(FreeCredits)} + {Number(Refills)}{merged} = {Number(BalanceAfter)}"
            : $"Balance does NOT reconcile: {Number(BalanceBefore)} - {Number(TotalBet)} + {Number(TotalWon)} + {Number(FreeCredits)} + {Number(Refills)}{merged} != {Number(BalanceAfter)} (session debits {Number(SessionDebits)}, credits {Number(SessionCredits)})";
        yield return $"Errors logged: {ErrorsLogged.ToString(CultureInfo.InvariantCulture)}";
        if (GameSeconds > 0)
        {
            yield return $"Pace at {SpeedControl.StepName(Speed)} speed: {GameSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s of game time, "
                + $"{(GameSeconds / Hands).ToString("0.00", CultureInfo.InvariantCulture)} s a hand, {Number((long)Math.Round(HandsPerHour))} hands an hour";
        }

        if (Failure is not null)
        {
            yield return "Autoplay stopped: " + Failure;
        }
    }

    private static string Number(long value) => value.ToString("#,##0", CultureInfo.InvariantCulture);
}
