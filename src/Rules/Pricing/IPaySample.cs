
namespace Game.Rules.Pricing;

/// <summary>A sample of hands that prices any set of pays in one order: the mean pay per hand and its standard error.</summary>
public interface IPaySample
{
    /// <summary>The share of hands paid <paramref name="type"/>.</summary>
    double Share(WinningHandType type);

    /// <summary>The mean pay per hand at <paramref name="pays"/>, indexed by <see cref="WinningHandType"/>.</summary>
    double Mean(ReadOnlySpan<int> pays);

    /// <summary>The standard error of <see cref="Mean"/>.</summary>
    double StandardError(ReadOnlySpan<int> pays);
}
