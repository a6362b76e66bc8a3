namespace PaytableAnalyzer.Strategy;

/// <summary>
/// What one rule of a strategy does over every deal: on how many deals it decides, on how many of those its hold is
/// worth less than the best, and the pay it gives up there in all (in units of 1 / <see cref="Analyzer.DrawWeight"/>
/// per credit).
/// </summary>
internal sealed record RuleFigures(long Decides, long Disagrees, long Loss);
