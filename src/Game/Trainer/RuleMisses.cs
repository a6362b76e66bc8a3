namespace Game.Trainer;

/// <summary>One chart rule in training: the deals it decided, the holds that did not follow it, and their cost against it in credits.</summary>
public sealed record RuleMisses(int Opportunities, int Misses, double Cost);
