using Game.Rules;
using Game.Table;

namespace Game.Table;

/// <summary>
/// Proposes the cards to hold after a deal: finds every hold pattern the five dealt cards contain and picks
/// the one whose statistics in the selected way promise the highest average pay. The strategy therefore
/// follows the paytable's figures; the code only recognises the patterns, with the same checks the paytable
/// analysis uses.
/// </summary>
internal sealed class AutoHold
{
    private CardRow? _handRow;
    private readonly Evaluator _evaluator;
    private List<Card>? _holdCards;

    public AutoHold() => _evaluator = new Evaluator();

    /// <summary>The pattern chosen by the last run.</summary>
    public HoldType HighestHoldType { get; private set; }

    /// <summary>The average pay of the pattern chosen by the last run; 0 when nothing qualified.</summary>
    public float HighestAveragePay { get; private set; }

    /// <summary>
    /// Marks the chosen cards of the row held for a hand at <paramref name="way"/> of <paramref name="paytable"/>.
    /// Jacks or Better holds by the way's pattern statistics where it has them; the other games, whose hands the patterns were
    /// not made for, hold the best cards found by valuing every hold exactly at the single hand's pays (every
    /// way's pays are those scaled, and the ways were priced for that hold). Returns the chosen pattern, or
    /// <see cref="HoldType.Toss"/> for an exact hold, which follows no pattern. At the maximum <paramref name="wager"/>
    /// the exact hold values a royal at the paytable's progressive meter.
    /// </summary>
    public HoldType Evaluate(CardRow handRow, Paytable paytable, Way way, int wager = 1)
    {
        ArgumentNullException.ThrowIfNull(handRow);
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(way);
        // The pattern statistics are worked out for the way's own pays: a player's paytable has none, and at a
        // progressive meter they undervalue the royal, so those hands take the exact hold.
        if (paytable.Game == PokerGame.JacksOrBetter && HasStatistics(way.Scenarios) && !ProgressiveRoyal.Applies(paytable, way, wager))
        {
            return Evaluate(handRow, way.Scenarios);
        }

        // The single hand's pays, its royal at the progressive meter where the meter pays it.
        Way single = ProgressiveRoyal.InForce(paytable, paytable.Ways.FirstOrDefault(w => w.Id == 1) ?? way, way.Id == 1 ? wager : 1);
        (int hold, double expectedPay) = BestHoldSearch.Find(handRow.CardIDs, single.Payouts, paytable.Game);
        _handRow = handRow;
        HighestHoldType = HoldType.Toss;
        HighestAveragePay = (float)expectedPay;
        _holdCards = [];
        for (int slot = 0; slot < CardRow.HandSize; slot++)
        {
            if ((hold & (1 << slot)) != 0)
            {
                _holdCards.Add(handRow.Cards[slot]!);
                handRow.Cards[slot]!.Held = true;
            }
        }

        string held = string.Concat(Enumerable.Range(0, CardRow.HandSize).Select(slot => (hold & (1 << slot)) != 0 ? '1' : '0'));
        Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Exact hold of {paytable.Game}: {held} (first card first), expected pay {expectedPay:F4} per credit"));
        return HoldType.Toss;
    }

    /// <summary>Whether <paramref name="scenarios"/> hold statistics at all: some pattern has a chance above 0.</summary>
    public static bool HasStatistics(HoldScenarios scenarios)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        for (int type = 0; type <= (int)HoldType.RoyalFlush; type++)
        {
            if (scenarios[(HoldType)type].Probability > 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Marks the chosen cards of the row held and returns the chosen pattern. Cards not chosen are left as
    /// they are; the caller starts from a freshly dealt row.
    /// </summary>
    public HoldType Evaluate(CardRow handRow, HoldScenarios scenarios)
    {
        ArgumentNullException.ThrowIfNull(handRow);
        ArgumentNullException.ThrowIfNull(scenarios);
        _holdCards = null;
        _handRow = handRow;
        HighestAveragePay = 0f;
        HighestHoldType = HoldType.Toss;

        _evaluator.Input = new HandInput(handRow.CardIDs);
        WinningHandType made = _evaluator.Evaluate().WinType;
        Span<int> masks = stackalloc int[HoldPatterns.PatternCount];
        HoldPatterns.Find(_handRow.CardIDs, made, masks);
        HoldType chosen = HoldPatterns.Choose(HoldPatterns.Offered(masks), scenarios);

        int mask = masks[(int)chosen];
        bool tossChosen = chosen == HoldType.Toss && scenarios.Toss.Probability > 0f && scenarios.Toss.AveragePay > 0f;
        if (mask == 0)
        {
            // Either the toss promised more than every pattern, or no pattern qualified: nothing is held.
            HighestAveragePay = tossChosen ? scenarios.Toss.AveragePay : 0f;
            return HoldType.Toss;
        }

        HighestHoldType = chosen;
        HighestAveragePay = scenarios[chosen].AveragePay;
        _holdCards = [];
        for (int slot = 0; slot < CardRow.HandSize; slot++)
        {
            if ((mask & (1 << slot)) != 0)
            {
                _holdCards.Add(_handRow.Cards[slot]!);
            }
        }

        foreach (Card card in _holdCards)
        {
            card.Held = true;
        }

        return chosen;
    }
}
