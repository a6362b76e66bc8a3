using Game.Rules;

namespace Game.Table;

/// <summary>
/// Scores a <see cref="HandInput"/>: classifies every combination by the game's rules and keeps the
/// one the way pays first (<see cref="Order"/>: the best-paying type, of equal pays the stronger hand),
/// breaking ties between equal types by the highest cards. The rules themselves live in
/// <see cref="HandClassifier"/>, which works on card identities.
/// </summary>
internal class Evaluator
{
    public Evaluator()
    {
    }

    public Evaluator(HandInput input, PokerGame game = PokerGame.JacksOrBetter, PayOrder? order = null)
    {
        Input = input;
        Game = game;
        Order = order ?? PayOrder.ByStrength;
    }

    public HandInput? Input { get; set; }

    /// <summary>The game whose rules classify the combinations.</summary>
    public PokerGame Game { get; set; }

    /// <summary>Which of two types is paid: that of the way's pays, or the stronger hand when no pays are given.</summary>
    public PayOrder Order { get; set; } = PayOrder.ByStrength;

    /// <summary>The result of the last <see cref="Evaluate"/>.</summary>
    public HandResult? Result { get; private set; }

    /// <summary>Scores every combination of <see cref="Input"/>, stores the best in <see cref="Result"/> and returns it.</summary>
    public HandResult Evaluate()
    {
        if (Input is null)
        {
            throw new InvalidOperationException("The evaluator has no hand input.");
        }

        List<CardRow> combinations = Input.Combinations;
        if (combinations.Count == 0)
        {
            throw new InvalidOperationException("The hand input has no combination to evaluate.");
        }

        var bestType = WinningHandType.None;
        int bestIndex = 0;
        for (int i = 0; i < combinations.Count; i++)
        {
            WinningHandType type = HandClassifier.Classify(combinations[i].CardIDs, Game);
            if (Order.Beats(type, bestType))
            {
                bestType = type;
                bestIndex = i;
            }

            if (type == bestType && BeatsOnHighCards(combinations[i], combinations[bestIndex]))
            {
                bestIndex = i;
            }
        }

        Result = new HandResult(bestType, combinations[bestIndex]) { Game = Game };
        return Result;
    }

    public void Reset()
    {
        Input = null;
        Result = null;
    }

    public bool CheckFlush(CardRow combo) => HandClassifier.CheckFlush(IdsOf(combo));

    public bool CheckStraight(CardRow combo) => HandClassifier.CheckStraight(IdsOf(combo));

    public bool CheckFullHouse(CardRow combo) => HandClassifier.CheckFullHouse(IdsOf(combo));

    public bool CheckTwoPair(CardRow combo) => HandClassifier.CheckTwoPair(IdsOf(combo));

    public bool CheckJacksOrBetter(CardRow combo) => HandClassifier.CheckJacksOrBetter(IdsOf(combo));

    public int FindMode(CardRow combo) => HandClassifier.FindMode(IdsOf(combo));

    public int FindValueCount(CardRow combo, CardValue value) => HandClassifier.FindValueCount(IdsOf(combo), value);

    public int FindSuitCount(CardRow combo, CardSuit suit) => HandClassifier.FindSuitCount(IdsOf(combo), suit);

    public int FindPairCount(CardRow combo) => HandClassifier.FindPairCount(IdsOf(combo));

    public CardValue LowestValue(CardRow combo) => HandClassifier.LowestValue(IdsOf(combo));

    public CardValue HighestValue(CardRow combo) => HandClassifier.HighestValue(IdsOf(combo));

    private static CardID[] IdsOf(CardRow combo)
    {
        ArgumentNullException.ThrowIfNull(combo);
        return combo.CardIDs;
    }

    /// <summary>
    /// Whether <paramref name="challenger"/> has the higher cards: both sorted highest first, the
    /// first differing card decides by value, then by suit. Equal rows keep the earlier one.
    /// </summary>
    private static bool BeatsOnHighCards(CardRow challenger, CardRow best)
    {
        CardID[] a = best.CardIDs;
        CardID[] b = challenger.CardIDs;
        Array.Sort(a);
        Array.Sort(b);
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i])
            {
                // The ordering sorts the greater card first, so a negative comparison means B is greater.
                return b[i].CompareTo(a[i]) < 0;
            }
        }

        return false;
    }
}
