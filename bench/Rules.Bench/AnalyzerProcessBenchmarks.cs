using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;

namespace Rules.Bench;

/// <summary>
/// The paytable analyzer as a player of the tool meets it: the whole process, start-up to exit, analyzing one shipped
/// paytable on tables cached by an earlier run, in the plain build (started by the dotnet host) and in the form
/// published ahead of time. Both are made from this checkout in the setup (a build and a native publish, a minute or
/// so), each with a cache of its own.
/// </summary>
public class AnalyzerProcessBenchmarks
{
    private string _folder = "";
    private string _plain = "";
    private string _native = "";
    private string _config = "";

    [GlobalSetup]
    public void Setup()
    {
        string root = RepositoryRoot();
        string project = Path.Combine(root, "tools", "PaytableAnalyzer");
        _folder = Directory.CreateTempSubdirectory("analyzer-bench-").FullName;
        Run("dotnet", ["build", project, "-c", "Release", "-p:PublishAot=false", "-o", Path.Combine(_folder, "plain")], root);
        Run("dotnet", ["publish", project, "-c", "Release", "-o", Path.Combine(_folder, "native")], root);
        _plain = Path.Combine(_folder, "plain", "PaytableAnalyzer.dll");
        _native = Path.Combine(_folder, "native", OperatingSystem.IsWindows() ? "PaytableAnalyzer.exe" : "PaytableAnalyzer");

        // The first shipped paytable alone; the analyzer writes its figures into the file, so it is a copy.
        var shipped = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "src", "Game", "Assets", "App", "Config", "Paytables.json")))!;
        _config = Path.Combine(_folder, "one.json");
        File.WriteAllText(_config, new JsonArray(shipped[0]!.DeepClone()).ToJsonString());

        // A first run of each fills its cache, so that the measured runs read the tables as a player's later runs do.
        AnalyzePlain();
        AnalyzeNative();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int AnalyzePlain() => Run("dotnet", [_plain, _config, "--cache-dir", Path.Combine(_folder, "cache-plain")], _folder);

    [Benchmark]
    public int AnalyzeNative() => Run(_native, [_config, "--cache-dir", Path.Combine(_folder, "cache-native")], _folder);

    private static int Run(string program, IEnumerable<string> arguments, string folder)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");

        // Read on another thread's behalf by the process class, so neither pipe fills while the other is read.
        var error = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, line) => error.AppendLine(line.Data);
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', start.ArgumentList)} failed with exit code {process.ExitCode}:\n{output}\n{error}");
        }

        return output.Length;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "VideoPoker.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The benchmark runs from a checkout of the game: no VideoPoker.slnx above " + AppContext.BaseDirectory + ".");
    }
}
