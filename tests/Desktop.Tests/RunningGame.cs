using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>The desktop game running on a virtual screen while a test drives it; its progress is read from its log.</summary>
internal sealed class RunningGame : IDisposable
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(40);

    private readonly Process _process;
    private readonly string _logPath;
    private int _readUpTo;

    private RunningGame(Process process, string logPath)
    {
        _process = process;
        _logPath = logPath;
    }

    public string Log => File.Exists(_logPath) ? ReadShared(_logPath) : "";

    /// <summary>The most memory the game has held so far, in megabytes (Linux only).</summary>
    public long PeakMegabytes
    {
        get
        {
            string? line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
    }

    public static RunningGame Start(VirtualScreen screen, string dataFolder, IEnumerable<string> arguments)
    {
        string alsa = Directory.CreateDirectory(Path.Combine(dataFolder, "..", "alsa")).FullName;
        File.WriteAllBytes(Path.Combine(alsa, "libasound.so.2"), []);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(GameProcess.HostAssembly);
        foreach (string argument in arguments.Concat(["--data-dir", dataFolder]))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = screen.Display;
        start.Environment["LP_NUM_THREADS"] = "4";
        start.Environment["LD_LIBRARY_PATH"] = alsa;
        Process process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new RunningGame(process, Path.Combine(dataFolder, "logs", "game.log"));
    }

    /// <summary>Waits for a log line, written after the one last waited for, that contains the text; returns that line.</summary>
    public string WaitFor(string text)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < StepTimeout)
        {
            string log = Log;
            int found = log.IndexOf(text, _readUpTo, StringComparison.Ordinal);
            if (found >= 0)
            {
                int lineStart = log.LastIndexOf('\n', found) + 1;
                int lineEnd = log.IndexOf('\n', found);
                _readUpTo = lineEnd < 0 ? log.Length : lineEnd;
                return log[lineStart.._readUpTo];
            }

            Assert.False(_process.HasExited, $"The game exited (code {(_process.HasExited ? _process.ExitCode : 0)}) before it logged '{text}'.\n{log}");
            Thread.Sleep(50);
        }

        Assert.Fail($"The game did not log '{text}' within {StepTimeout.TotalSeconds} s.\n{Log}");
        return "";
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
