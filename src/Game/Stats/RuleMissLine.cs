namespace Game.Stats;

/// <summary>One rule of a chart over the ledger's rounds: the deals it decided, the holds that did not follow it, and what they cost against it in credits.</summary>
internal sealed record RuleMissLine(string Rule, long Opportunities, long Misses, double Cost);
