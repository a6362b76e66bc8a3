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

        List<int[]> combinations = Input.Combinations;
        if (combinations.Count == 0)
        {
            throw new InvalidOperationException("The hand input has no combination to evaluate.");
        }

        var bestType = WinningHandType.None;
        int bestIndex = 0;
        CardID[] best = Input.IdentitiesOf(combinations[0]);
        for (int i = 0; i < combinations.Count; i++)
        {
            CardID[] ids = Input.IdentitiesOf(combinations[i]);
            WinningHandType type = HandClassifier.Classify(ids, Game);
            if (Order.Beats(type, bestType))
            {
                bestType = type;
                bestIndex = i;
                best = ids;
            }

            if (type == bestType && BeatsOnHighCards(ids, best))
            {
                bestIndex = i;
                best = ids;
            }
        }

        Result = new HandResult(bestType, best, combinations[bestIndex]) { Game = Game };
        return Result;
    }

    public void Reset()
    {
        Input = null;
        Result = null;
    }

    public bool CheckFlush(CardID[] combo) => HandClassifier.CheckFlush(combo);

    public bool CheckStraight(CardID[] combo) => HandClassifier.CheckStraight(combo);

    public bool CheckFullHouse(CardID[] combo) => HandClassifier.CheckFullHouse(combo);

    public bool CheckTwoPair(CardID[] combo) => HandClassifier.CheckTwoPair(combo);

    public bool CheckJacksOrBetter(CardID[] combo) => HandClassifier.CheckJacksOrBetter(combo);

    public int FindMode(CardID[] combo) => HandClassifier.FindMode(combo);

    public int FindValueCount(CardID[] combo, CardValue value) => HandClassifier.FindValueCount(combo, value);

    public int FindSuitCount(CardID[] combo, CardSuit suit) => HandClassifier.FindSuitCount(combo, suit);

    public int FindPairCount(CardID[] combo) => HandClassifier.FindPairCount(combo);

    public CardValue LowestValue(CardID[] combo) => HandClassifier.LowestValue(combo);

    public CardValue HighestValue(CardID[] combo) => HandClassifier.HighestValue(combo);

    /// <summary>
    /// Whether <paramref name="challenger"/> has the higher cards: both sorted highest first, the
    /// first differing card decides by value, then by suit. Equal rows keep the earlier one.
    /// </summary>
    private static bool BeatsOnHighCards(CardID[] challenger, CardID[] best)
    {
        CardID[] a = [.. best];
        CardID[] b = [.. challenger];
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
