using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Stats.Bench;

/// <summary>Runs the statistics benchmarks; arguments go to BenchmarkDotNet (for example --filter '*').</summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args is ["--parts"])
        {
            string path = MillionHandLedger.Copy();
            using var c = MillionHandLedger.Open(path, readOnly: true);
            long today = MillionHandLedger.LastDeal(c) / 86_400_000 * 86_400_000;
            var st = new Game.Stats.PlayStatistics(c);
            var scope = new Game.Stats.LedgerScope(Since: today);
            for (int i = 0; i < 2; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                var sum = st.Summary(scope);
                System.Console.WriteLine($"summary {sw.Elapsed.TotalMilliseconds:F1} {sum.Rounds}");
                sw.Restart();
                st.HandTallies(scope);
                System.Console.WriteLine($"tallies {sw.Elapsed.TotalMilliseconds:F1}");
                sw.Restart();
                st.Balance(scope, 1);
                System.Console.WriteLine($"balance {sw.Elapsed.TotalMilliseconds:F1}");
            }
            File.Delete(path);
            return;
        }
        if (args is ["--quick"])
        {
            var b = new ScreenQueryBenchmarks();
            foreach (string scope in ScreenQueryBenchmarks.Scopes)
            {
                b.Scope = scope;
                b.Setup();
                for (int i = 0; i < 3; i++)
                {
                    b.PlayASession();
                    var sw = System.Diagnostics.Stopwatch.StartNew();
                    b.OpenTheScreen();
                    System.Console.WriteLine($"{scope}: {sw.Elapsed.TotalMilliseconds:F1} ms");
                }
                b.Cleanup();
            }
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(Job.ShortRun));
    }
}
