using Game.Rules;

namespace Game.Trainer;

/// <summary>
/// What every hold of the dealt hand is worth at the bet in play, best first: exact on a single way (and
/// on each hand of the multi-hand table), sampled on a bet of several ways, where <see cref="Samples"/>
/// says how many draws stand behind the figures.
/// </summary>
public sealed class HoldAdvice
{
    private readonly AdviceLine[] _ranked;
    private readonly AdviceLine[] _byHold;

    public HoldAdvice(IReadOnlyList<CardID> deal, AdviceLine[] ranked, bool isExact, long samples)
    {
        ArgumentNullException.ThrowIfNull(deal);
        ArgumentNullException.ThrowIfNull(ranked);
        Deal = deal;
        _ranked = ranked;
        _byHold = new AdviceLine[ranked.Length];
        foreach (AdviceLine line in ranked)
        {
            _byHold[line.Hold] = line;
        }

        IsExact = isExact;
        Samples = samples;
    }

    /// <summary>The dealt hand cards in slot order.</summary>
    public IReadOnlyList<CardID> Deal { get; }

    public IReadOnlyList<AdviceLine> Ranked => _ranked;

    public AdviceLine Best => _ranked[0];

    public bool IsExact { get; }

    /// <summary>Draws sampled for every hold; 0 for exact values.</summary>
    public long Samples { get; }

    public AdviceLine Of(int hold) => _byHold[hold];

    /// <summary>The place of <paramref name="hold"/> among the holds, 0 for the best.</summary>
    public int RankOf(int hold) => Array.IndexOf(_ranked, _byHold[hold]);

    /// <summary>
    /// The decision of drawing with <paramref name="held"/>: what it gives up against the best hold. On exact
    /// values a hold worth exactly as much is no mistake; on estimates a hold is a mistake only when it falls
    /// short by more than twice the standard error of the difference.
    /// </summary>
    public HoldDecision Judge(int held)
    {
        AdviceLine best = Best;
        AdviceLine mine = Of(held);
        if (IsExact)
        {
            bool worse = best.Exact is { } b && mine.Exact is { } m && b.IsWorthMoreThan(m);
            return new HoldDecision(Deal, best.Hold, best.Credits, held, mine.Credits, 0, true, worse);
        }

        double error = Math.Sqrt((best.StandardError * best.StandardError) + (mine.StandardError * mine.StandardError));
        double cost = best.Credits - mine.Credits;
        return new HoldDecision(Deal, best.Hold, best.Credits, held, mine.Credits, error, false, held != best.Hold && cost > 2 * error);
    }
}
