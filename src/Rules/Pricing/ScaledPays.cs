namespace Game.Rules.Pricing;

/// <summary>
/// The pays a way above one may take: every pay is the base pay times one factor f, rounded down or up, so a pay
/// never falls below the base pay (unless f is below 1) and a better hand still pays more. A whole multiplier over the
/// base pays is too coarse for a way's wager (one step moves the return by a fifth to a half).
/// </summary>
public static class ScaledPays
{
    /// <summary>
    /// Standard errors of the upper estimate kept between it and its ceiling. The upper estimate lies above best play
    /// on average already (the greatest of noisy means), so one error more keeps best play under the ceiling with
    /// room; two would hold the lower bound more than a point and a half under it on most ways.
    /// </summary>
    public const double SafetyErrors = 1;

    /// <summary>The least factor tried when no factor of 1 or more keeps a way within its ceiling.</summary>
    public const double LowestFactor = 0.5;

    /// <summary>Candidates found per pass over the choices.</summary>
    private const int BatchSize = 32;

    /// <summary>Pays for one way, and a factor that rounds to them (the middle of the step they were found in).</summary>
    public readonly record struct Choice(Payouts Pays, double Factor);

    /// <summary>
    /// The pays base pay × f, each rounded down or up (and at least 1), for any f from <paramref name="lowest"/> on
    /// (below 1 only up to 1), whose return per
    /// credit of <paramref name="wager"/> in <paramref name="sample"/> plus <see cref="SafetyErrors"/>
    /// standard errors is at most <paramref name="ceiling"/>, highest mean first.
    /// </summary>
    public static IEnumerable<Choice> Candidates(Payouts basePays, IPaySample sample, int wager, double ceiling, double lowest = 1)
    {
        ArgumentNullException.ThrowIfNull(basePays);
        ArgumentNullException.ThrowIfNull(sample);
        ArgumentOutOfRangeException.ThrowIfLessThan(wager, 1);
        WinningHandType[] paying = WinningHandTypeMethods.StrongestFirst.Reverse()
            .Where(t => t != WinningHandType.None && basePays[t] > 0).ToArray();
        int[] bases = paying.Select(t => basePays[t]).ToArray();

        // Rounding down costs less than one credit per hand type, so past this factor every
        // choice returns more than the ceiling.
        double beyond = ((ceiling * wager) + paying.Sum(sample.Share)) / paying.Sum(t => sample.Share(t) * basePays[t]);

        // Within a step between consecutive factors at which some base pay × f is whole, every
        // type's two roundings stay the same; the steps together cover every choice.
        double top = lowest < 1 ? 1 : beyond;
        double[] steps = bases.SelectMany(b => Enumerable.Range((int)Math.Floor(b * lowest) + 1, Math.Max(0, (int)Math.Ceiling(b * top) - (int)Math.Floor(b * lowest))).Select(k => (double)k / b))
            .Append(lowest).Where(f => f <= top).Distinct().Order().ToArray();

        // The choices are ranked by mean, then by the order of the scan; each pass finds the next batch.
        (double Mean, long Index) after = (double.PositiveInfinity, -1);
        while (true)
        {
            var batch = new List<(double Mean, long Index, int[] Pays, double Factor)>(BatchSize + 1);
            int[] pays = new int[WinningHandTypeMethods.Count];
            long index = 0;
            for (int s = 0; s + 1 < steps.Length; s++)
            {
                double factor = (steps[s] + steps[s + 1]) / 2;
                for (int roundings = 0; roundings < 1 << paying.Length; roundings++, index++)
                {
                    for (int i = 0; i < paying.Length; i++)
                    {
                        pays[(int)paying[i]] = (int)Math.Floor(bases[i] * factor) + ((roundings >> i) & 1);
                    }

                    if (lowest < 1 && paying.Any(t => pays[(int)t] < 1))
                    {
                        continue;
                    }

                    double mean = sample.Mean(pays);
                    if (!Ranks(mean, index, after) || (batch.Count == BatchSize && !Ranks(batch[^1].Mean, batch[^1].Index, (mean, index))))
                    {
                        continue;
                    }

                    if ((mean + (SafetyErrors * sample.StandardError(pays))) / wager > ceiling || !KeepsOrder(paying, bases, pays))
                    {
                        continue;
                    }

                    int at = batch.FindIndex(b => Ranks(b.Mean, b.Index, (mean, index)));
                    batch.Insert(at < 0 ? batch.Count : at, (mean, index, (int[])pays.Clone(), factor));
                    if (batch.Count > BatchSize)
                    {
                        batch.RemoveAt(BatchSize);
                    }
                }
            }

            if (batch.Count == 0)
            {
                yield break;
            }

            foreach ((double _, long _, int[] chosen, double factor) in batch)
            {
                yield return new Choice(ToPayouts(chosen), factor);
            }

            after = (batch[^1].Mean, batch[^1].Index);
        }
    }

    /// <summary>True when a choice of <paramref name="mean"/> found at <paramref name="index"/> ranks after <paramref name="other"/>.</summary>
    private static bool Ranks(double mean, long index, (double Mean, long Index) other) =>
        mean < other.Mean || (mean == other.Mean && index > other.Index);

    private static Payouts ToPayouts(int[] pays)
    {
        var payouts = new Payouts();
        for (int t = 1; t < pays.Length; t++)
        {
            payouts[(WinningHandType)t] = pays[t];
        }

        return payouts;
    }

    /// <summary>
    /// True when of every two paying hand types the one pays more exactly when its base pay does: the sample's
    /// combinations were paid in the base pays' order, and every hand's best stays the same.
    /// </summary>
    private static bool KeepsOrder(WinningHandType[] paying, int[] bases, int[] pays)
    {
        for (int i = 1; i < paying.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (Math.Sign(pays[(int)paying[i]] - pays[(int)paying[j]]) != Math.Sign(bases[i] - bases[j]))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
