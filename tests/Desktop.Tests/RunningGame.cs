using System.Diagnostics;
using System.Globalization;
using TestKit;

namespace Desktop.Tests;

/// <summary>The desktop game running on a virtual display while a test drives it; its progress is read from its log.</summary>
internal sealed class RunningGame : IDisposable
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(40);

    /// <summary>How often the log is read again while a line is awaited.</summary>
    private static readonly TimeSpan LogPoll = TimeSpan.FromMilliseconds(50);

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

    /// <summary>Starts the game in a window on the display, its data and log in <c>data</c> under <paramref name="folder"/>.</summary>
    public static RunningGame Start(VirtualDisplay display, string folder, IEnumerable<string> arguments)
    {
        string data = Path.Combine(folder, "data");
        Process process = Process.Start(GameProcess.StartInfo(arguments.Concat(["--data-dir", data]), RealWindow.Environment(display, folder)))!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new RunningGame(process, Path.Combine(data, "logs", "game.log"));
    }

    /// <summary>Waits for a log line, written after the one last waited for, that contains the text; returns that line.</summary>
    public string WaitFor(string text) => Await($"'{text}'", After(text), StepTimeout)!;

    /// <summary>Like <see cref="WaitFor"/>, but gives up after <paramref name="limit"/> and says whether the line came.</summary>
    public bool TryWaitFor(string text, TimeSpan limit) => Await($"'{text}'", After(text), limit, orFail: false) is not null;

    private Func<string, (int Start, int End)?> After(string text) => log =>
    {
        int found = log.IndexOf(text, _readUpTo, StringComparison.Ordinal);
        return found < 0 ? null : LineAt(log, found);
    };

    /// <summary>
    /// Waits until the log has at least <paramref name="count"/> lines that contain the text, wherever they are,
    /// and returns the last of them: for a line the game writes again each time something happens.
    /// </summary>
    public string WaitForCount(string text, int count)
        => Await($"'{text}' {count} times", log =>
        {
            int found = -1;
            for (int seen = 0; seen < count; seen++)
            {
                found = log.IndexOf(text, found + 1, StringComparison.Ordinal);
                if (found < 0)
                {
                    return null;
                }
            }

            return LineAt(log, found);
        }, StepTimeout)!;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private string? Await(string awaited, Func<string, (int Start, int End)?> find, TimeSpan limit, bool orFail = true)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < limit)
        {
            string log = Log;
            if (find(log) is (int start, int end))
            {
                _readUpTo = Math.Max(_readUpTo, end);
                return log[start..end];
            }

            Assert.False(_process.HasExited, $"The game exited (code {(_process.HasExited ? _process.ExitCode : 0)}) before it logged {awaited}.\n{log}");
            Thread.Sleep(LogPoll);
        }

        Assert.False(orFail, $"The game did not log {awaited} within {limit.TotalSeconds} s.\n{Log}");
        return null;
    }

    /// <summary>The start and end of the line that holds the position.</summary>
    private static (int Start, int End) LineAt(string log, int position)
    {
        int end = log.IndexOf('\n', position);
        return (log.LastIndexOf('\n', position) + 1, end < 0 ? log.Length : end);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
