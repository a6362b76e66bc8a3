/*
 * Passes the command-line arguments to BenchmarkDotNet's switcher, which picks among this
 * assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Framework.Bench.TweenFrameBenchmark).Assembly).Run(args);
