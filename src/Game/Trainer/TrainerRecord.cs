using System.Globalization;
using Engine.Platform;

namespace Game.Trainer;

/// <summary>
/// The trainer's count for this run of the game: the draws it judged, the mistakes among them and what they
/// cost in credits (with the standard error the sampled values bring; 0 when every value was exact).
/// Kept in the runtime's state, so every table and the lobby read the same count.
/// </summary>
public sealed class TrainerRecord
{
    private double _costVariance;

    public int Decisions { get; private set; }

    public int Mistakes { get; private set; }

    public double TotalCost { get; private set; }

    /// <summary>The standard error of <see cref="TotalCost"/>.</summary>
    public double CostError => Math.Sqrt(_costVariance);

    public void Add(HoldDecision decision)
    {
        ArgumentNullException.ThrowIfNull(decision);
        Decisions++;
        if (decision.IsMistake)
        {
            Mistakes++;
            TotalCost += decision.Cost;
            _costVariance += decision.StandardError * decision.StandardError;
        }
    }

    /// <summary>The count as the lobby shows it.</summary>
    /// <summary>Per rule of the chart trained on (by its text, the tier first): the deals it decided, the holds that missed it, and what they cost against it.</summary>
    public IReadOnlyDictionary<string, RuleMisses> MissesByRule => _byRule;

    private readonly Dictionary<string, RuleMisses> _byRule = [];

    /// <summary>The key of a rule of a tier's chart in <see cref="MissesByRule"/>: "STANDARD: HIGH PAIR".</summary>
    public static string KeyOf(Game.Rules.Strategy.StrategyTier tier, Game.Rules.Strategy.HoldRule rule) => tier.ToString().ToUpperInvariant() + ": " + rule;

    /// <summary>Counts a hold checked by the chart under the rule that decided the deal.</summary>
    public void AddByChart(HoldDecision decision, ChartJudgement chart)
    {
        ArgumentNullException.ThrowIfNull(decision);
        ArgumentNullException.ThrowIfNull(chart);
        string key = KeyOf(chart.Tier, chart.ChartRule);
        RuleMisses counted = _byRule.TryGetValue(key, out RuleMisses? found) ? found : new RuleMisses(0, 0, 0);
        _byRule[key] = chart.IsMistake
            ? counted with { Opportunities = counted.Opportunities + 1, Misses = counted.Misses + 1, Cost = counted.Cost + Math.Max(0, chart.ChartValue - decision.HeldValue) }
            : counted with { Opportunities = counted.Opportunities + 1 };
    }

    public string Summary()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        string decisions = Decisions == 1 ? "1 DECISION" : NumberText.Format(Decisions, NumberText.Credits, c) + " DECISIONS";
        string mistakes = Mistakes == 1 ? "1 MISTAKE" : NumberText.Format(Mistakes, NumberText.Credits, c) + " MISTAKES";
        string cost = CardNames.Credits(TotalCost) + (_costVariance > 0 ? " " + CardNames.Error(CostError) : "");
        return $"TRAINER: {decisions} · {mistakes} · COST {cost}";
    }
}
