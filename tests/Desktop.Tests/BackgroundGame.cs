using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The built game started in the background, whose printed lines the test waits on, and which it signals or stops.</summary>
internal sealed class BackgroundGame : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    /// <param name="arguments">The game's command line.</param>
    /// <param name="defaultSignals">
    /// Start the game with the hang-up, interrupt and terminate signals at their default handling. A process
    /// started in the background of a shell, or under nohup, inherits some of them ignored, and the runtime (rightly)
    /// keeps ignoring those; GNU env resets them.
    /// </param>
    public BackgroundGame(string[] arguments, bool defaultSignals = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(defaultSignals ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(GameProcess.HostAssembly);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, line) => Keep(line.Data);
        _process.ErrorDataReceived += (_, line) => Keep(line.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output => string.Join('\n', _lines);

    /// <summary>Waits until the game printed a line containing <paramref name="text"/>; fails past the limit.</summary>
    public void WaitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (!_lines.Any(line => line.Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(_process.HasExited && !_lines.Any(line => line.Contains(text, StringComparison.Ordinal)), $"The game ended before it printed \"{text}\":\n{Output}");
            Assert.True(clock.Elapsed < GameProcess.Timeout, $"The game did not print \"{text}\" within {GameProcess.Timeout.TotalSeconds} s:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Sends a POSIX signal (1 hang-up, 2 interrupt, 15 terminate) to the game, as the shell's kill does.</summary>
    public void Signal(int signal)
    {
        var start = new ProcessStartInfo("kill") { UseShellExecute = false };
        start.ArgumentList.Add("-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(_process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using Process kill = Process.Start(start)!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits for the game to end and returns its exit code; fails past the limit.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(GameProcess.Timeout), $"The game did not end:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }
}
