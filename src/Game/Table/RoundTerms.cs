using Game.Rules;

namespace Game.Table;

/// <summary>
/// What a deal commits besides the cards: the table, the paytable and way the round is paid on, the shape of the bet
/// and the hands it plays. Every pay of the round follows from these and the cards alone.
/// </summary>
/// <param name="Table">The table's name in the ledger.</param>
/// <param name="Hands">The hands one deal plays: 1, or the multi-hand table's hand row and extra hands.</param>
/// <param name="Mode">What the round is played for: only a round of <see cref="TableMode.Play"/> takes or pays credits.</param>
public sealed record RoundTerms(string Table, Paytable Paytable, Way Way, BetShape Betting, int Hands = 1, TableMode Mode = TableMode.Play)
{
    /// <summary>Pays are multiplied by the wager up to this many bet units; a larger bet is paid by the way's own pays.</summary>
    public const int MultipliedWagers = 5;

    /// <summary>The bet in credits: every hand is played for the wager.</summary>
    public int Credits => Hands * Betting.Wager;

    /// <summary>Whether the round is played for credits: practice and lessons are not, whatever their hands make.</summary>
    public bool PlaysForCredits => Mode == TableMode.Play;

    /// <summary>What the deal takes from the balance: the bet, or nothing on a round that plays for no credits.</summary>
    public int Stake => PlaysForCredits ? Credits : 0;

    /// <summary>Classifies the best combination of <paramref name="input"/> in the paytable's game and prices it on the way.</summary>
    public HandResult Score(HandInput input) => Score(input, Paytable.Game, WayInForce, Betting.Wager);

    /// <summary>The way each hand is paid on: <see cref="Way"/>, its royal paying the progressive meter where the meter applies.</summary>
    public Way WayInForce => ProgressiveRoyal.InForce(Paytable, Way, Betting.Wager);

    /// <summary>
    /// The pay rule: the combination <paramref name="way"/> pays first in <paramref name="game"/> (the best-paying
    /// type, of equal pays the stronger hand), paid at <paramref name="way"/>'s pay for its type
    /// times the wager (a wager above <see cref="MultipliedWagers"/> is paid once); a type the way does not pay is no win.
    /// </summary>
    public static HandResult Score(HandInput input, PokerGame game, Way way, int wager)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(way);
        HandResult result = new Evaluator(input, game, PayOrder.Of(way)).Evaluate();
        if (way.HasWinningHand(result.WinType))
        {
            // Worked out wide: a large pay times the wager must not wrap round to a loss.
            long pay = (long)way.GetValue(result.WinType) * (wager <= MultipliedWagers ? wager : 1);
            result.WinAmount = (int)Math.Min(int.MaxValue, pay);
        }
        else
        {
            result.WinType = WinningHandType.None;
        }

        return result;
    }
}
