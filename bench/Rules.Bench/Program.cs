using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Rules.Bench;

/// <summary>
/// Runs the rules benchmarks. "--cores N" pins the measured process to the first N processors
/// (for example 8, the analysis target machine); other arguments go to BenchmarkDotNet.
/// "--estimate-accuracy DEALS" measures the sampled hint against the exact one instead.
/// </summary>
internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--estimate-accuracy" && int.TryParse(args[1], out int deals) && deals > 0)
        {
            EstimateAccuracy.Run(deals);
            return;
        }

        Job job = Job.ShortRun;
        int at = Array.IndexOf(args, "--cores");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int cores) && cores is > 0 and < 63)
        {
            job = job.WithAffinity((IntPtr)((1L << cores) - 1)).WithId(cores + " cores");
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddJob(job));
    }
}
