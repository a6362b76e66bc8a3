using Game.Rules;

namespace Game.Trainer;

/// <summary>
/// One hold of the dealt hand with its value in credits at the bet in play: exact (<see cref="Exact"/>
/// holds the fraction per credit, <see cref="StandardError"/> is 0) or sampled (with its standard error).
/// </summary>
/// <param name="Hold">The cards kept: bit i keeps hand card i.</param>
public sealed record AdviceLine(int Hold, double Credits, double StandardError, HoldValue? Exact);
