using BenchmarkDotNet.Attributes;
using Game.Rules;

namespace Rules.Bench;

/// <summary>The tables of the hint, built once at start-up: every hand classified and the per-subset counts.</summary>
[MemoryDiagnoser]
public class AdvisorTablesBenchmarks
{
    [Benchmark]
    public HoldAdvisor BuildAdvisorTables() => HoldAdvisor.Build();
}
