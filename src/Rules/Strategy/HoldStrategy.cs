namespace Game.Rules.Strategy;

/// <summary>
/// An ordered list of hold rules for one game: for a dealt hand, the first rule that matches some hold of it
/// decides, holding the cards it matches (by its tie-break when several sets match). The last rule holds something
/// in every hand ("DISCARD EVERYTHING"), so every hand is decided.
/// </summary>
public sealed class HoldStrategy
{
    public HoldStrategy(StrategyGame game, IReadOnlyList<HoldRule> rules)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        ArgumentNullException.ThrowIfNull(rules);
        if (rules.Count == 0 || !rules[^1].AlwaysMatches)
        {
            throw new ArgumentException("The last rule of a strategy is \"DISCARD EVERYTHING\" (or \"BEST HOLD\"), so every hand is decided.", nameof(rules));
        }

        if (!game.DeucesWild && rules.FirstOrDefault(r => r.Deuces != 0) is { } deuces)
        {
            throw new ArgumentException("\"" + deuces + "\" counts deuces, which are not wild in " + game.Game + ".", nameof(rules));
        }

        Rules = [.. rules];
    }

    public StrategyGame Game { get; }

    public IReadOnlyList<HoldRule> Rules { get; }

    /// <summary>Reads a strategy for <paramref name="game"/> from its text (<see cref="StrategyText"/>).</summary>
    public static HoldStrategy Parse(string text, StrategyGame game) => new(game, StrategyText.ParseRules(text));

    /// <summary>The text of the strategy, a rule a line.</summary>
    public override string ToString() => StrategyText.Format(Rules);

    /// <summary>
    /// The rule that decides <paramref name="cards"/> and the holds it allows. <paramref name="ranking"/>, the
    /// values of the hand's holds, is needed only by "BEST HOLD".
    /// </summary>
    public StrategyDecision Decide(ReadOnlySpan<CardID> cards, HoldRanking? ranking = null)
    {
        Span<HeldShape> shapes = stackalloc HeldShape[SubsetCounts.HoldCount];
        for (int hold = 0; hold < shapes.Length; hold++)
        {
            shapes[hold] = HeldShape.Of(cards, hold, Game);
        }

        var holds = new List<int>();
        for (int r = 0; r < Rules.Count; r++)
        {
            HoldRule rule = Rules[r];
            if (rule.Kind == PatternKind.BestHold)
            {
                if (ranking is null)
                {
                    throw new InvalidOperationException("\"BEST HOLD\" needs the values of the hand's holds.");
                }

                return new StrategyDecision(r, rule, [.. ranking.Ranked.TakeWhile(v => HoldValue.Compare(v, ranking.Best) == 0).Select(v => v.Hold)]);
            }

            for (int hold = 0; hold < shapes.Length; hold++)
            {
                if (!rule.Matches(shapes[hold], Game))
                {
                    continue;
                }

                int preference = holds.Count == 0 ? 0 : rule.Prefer(shapes[hold], shapes[holds[0]]);
                if (preference > 0)
                {
                    holds.Clear();
                }

                if (preference >= 0)
                {
                    holds.Add(hold);
                }
            }

            if (holds.Count > 0)
            {
                return new StrategyDecision(r, rule, holds);
            }
        }

        throw new InvalidOperationException("No rule decided the hand, though the last always does.");
    }

    /// <summary>The first rule of the strategy that matches hold <paramref name="hold"/> of <paramref name="cards"/>, or -1 (the rule the player's hold "is").</summary>
    public int RuleOfHold(ReadOnlySpan<CardID> cards, int hold)
    {
        HeldShape shape = HeldShape.Of(cards, hold, Game);
        for (int r = 0; r < Rules.Count; r++)
        {
            if (Rules[r].Matches(shape, Game))
            {
                return r;
            }
        }

        return -1;
    }
}
