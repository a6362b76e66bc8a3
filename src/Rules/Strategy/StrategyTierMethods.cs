namespace Game.Rules.Strategy;

/// <summary>The limits of each <see cref="StrategyTier"/>.</summary>
public static class StrategyTierMethods
{
    /// <summary>The most lines a chart of the tier has, "DISCARD EVERYTHING" included.</summary>
    public static int MaxLines(this StrategyTier tier) => tier switch
    {
        StrategyTier.Beginner => 15,
        StrategyTier.Standard => 25,
        _ => 40,
    };

    /// <summary>The most qualifiers one rule of the tier has.</summary>
    public static int MaxQualifiers(this StrategyTier tier) => tier switch
    {
        StrategyTier.Beginner => 0,
        StrategyTier.Standard => 1,
        _ => 2,
    };

    /// <summary>The tier's name as the charts and the screen show it.</summary>
    public static string Name(this StrategyTier tier) => tier.ToString().ToUpperInvariant();
}
