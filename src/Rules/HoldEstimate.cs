namespace Game.Rules;

/// <summary>The sampled value of one hold: the mean pay per draw and its standard error.</summary>
/// <param name="Hold">The cards kept: bit i keeps the card in slot i.</param>
public readonly record struct HoldEstimate(int Hold, double Mean, double StandardError);
