using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace TestKit;

/// <summary>
/// An Xvfb server of a test's own, for the real window. Xvfb picks a free display number itself and writes it
/// once it takes connections (<c>-displayfd</c>), so the number is read, never guessed, and nothing races for
/// it. It does not reset when its last client leaves (<c>-noreset</c>): a client connecting during a reset can
/// be refused. <see cref="Run{T}"/> gives a test a display and tries again on a new one when the display was
/// lost under it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Tries in all for one test: the first and up to two more on a new display.</summary>
    public const int Attempts = 3;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    /// <summary>What clients print when they find no X server: the game, xdotool and raylib's window library.</summary>
    private static readonly string[] NoConnectionMessages = ["Cannot connect to the X display", "Can't open display", "Failed to open display"];

    private readonly Process _server;
    private readonly StringBuilder _serverOutput;
    private bool _stopped;

    private VirtualDisplay(Process server, StringBuilder serverOutput, int number)
    {
        _server = server;
        _serverOutput = serverOutput;
        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
        ServerProcessId = server.Id;
    }

    /// <summary>The server's process id.</summary>
    public int ServerProcessId { get; }

    /// <summary>Why no virtual display can be started here, or null when one can.</summary>
    public static string? Unavailable { get; } = !OperatingSystem.IsLinux()
        ? "A virtual display needs Linux with Xvfb."
        : SystemTools.FindOnPath("Xvfb") is null ? "No Xvfb here: install it (apt-get install xvfb) to run the real window." : null;

    /// <summary>The value of DISPLAY for clients of this server.</summary>
    public string Name { get; }

    /// <summary>Whether the server has gone: a client that needed it failed for that reason, not its own.</summary>
    public bool Lost => _stopped || _server.HasExited;

    /// <summary>Starts a server and waits until it takes connections; a server that dies before that is replaced, up to <see cref="Attempts"/> times.</summary>
    public static VirtualDisplay Start()
    {
        if (Unavailable is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        var failures = new List<string>();
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            if (TryStart(out string failure) is { } display)
            {
                return display;
            }

            failures.Add($"attempt {attempt}: {failure}");
        }

        throw new InvalidOperationException("No Xvfb server could be started.\n" + string.Join('\n', failures));
    }

    /// <summary>
    /// Runs the attempt with a display of its own, stopped when the attempt ends. When the attempt fails
    /// because the display was lost (the server died, or a client said it could not connect), it runs again on
    /// a new display, <see cref="Attempts"/> times in all; any other failure is the test's and fails it at once.
    /// Each try that is given up is told to <paramref name="note"/>.
    /// </summary>
    public static T Run<T>(Func<VirtualDisplay, T> attempt, Action<string>? note = null)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        for (int tried = 1; ; tried++)
        {
            using VirtualDisplay display = Start();
            try
            {
                return attempt(display);
            }
            catch (Exception failure) when (tried < Attempts && (display.Lost || SaysNoConnection(failure.Message)))
            {
                note?.Invoke($"Display {display.Name} was lost (try {tried} of {Attempts}), trying again on a new one: {failure.Message}\n{display}");
            }
        }
    }

    /// <inheritdoc cref="Run{T}"/>
    public static void Run(Action<VirtualDisplay> attempt, Action<string>? note = null)
    {
        ArgumentNullException.ThrowIfNull(attempt);
        Run<bool>(
            display =>
            {
                attempt(display);
                return true;
            },
            note);
    }

    /// <summary>
    /// Fails the test's attempt when a client's output says it could not connect to the display, so that
    /// <see cref="Run{T}"/> tries again on a new one rather than take the client's failure for the test's.
    /// </summary>
    public static void FailIfNoConnection(string clientOutput)
    {
        ArgumentNullException.ThrowIfNull(clientOutput);
        if (SaysNoConnection(clientOutput))
        {
            Assert.Fail(clientOutput);
        }
    }

    /// <summary>Whether the text has a client's report that it found no X server.</summary>
    public static bool SaysNoConnection(string text)
        => NoConnectionMessages.Any(message => text.Contains(message, StringComparison.Ordinal));

    /// <summary>Stops the server; it removes its lock file and socket as it goes.</summary>
    public void Dispose()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        Stop(_server);
        _server.Dispose();
    }

    private static VirtualDisplay? TryStart(out string failure)
    {
        var start = new ProcessStartInfo(SystemTools.FindOnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // The display number comes on standard output, the server's complaints on standard error.
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(argument);
        }

        var serverOutput = new StringBuilder();
        Process server = Process.Start(start)!;
        server.ErrorDataReceived += (_, line) =>
        {
            lock (serverOutput)
            {
                serverOutput.AppendLine(line.Data);
            }
        };
        server.BeginErrorReadLine();

        Task<string?> announced = server.StandardOutput.ReadLineAsync();
        if (announced.Wait(StartTimeout) && int.TryParse(announced.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            // Nothing more is expected on standard output; it is drained so the server never blocks on it.
            _ = server.StandardOutput.ReadToEndAsync();
            failure = "";
            return new VirtualDisplay(server, serverOutput, number);
        }

        bool died = server.HasExited;
        Stop(server);
        lock (serverOutput)
        {
            failure = (died ? $"Xvfb exited (code {server.ExitCode}) before it took connections" : $"Xvfb named no display within {StartTimeout.TotalSeconds} s")
                + $":\n{serverOutput}";
        }

        server.Dispose();
        return null;
    }

    /// <summary>Asks the server to end (SIGTERM, so it cleans up after itself) and kills it if it does not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }

        if (SystemTools.FindOnPath("kill") is { } kill)
        {
            using Process? asked = Process.Start(new ProcessStartInfo(kill, ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            asked?.WaitForExit();
        }

        if (!server.WaitForExit(StopTimeout))
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    public override string ToString()
    {
        lock (_serverOutput)
        {
            return $"Xvfb {Name}{(_stopped ? ", stopped" : _server.HasExited ? $", exited (code {_server.ExitCode})" : "")}\n{_serverOutput}";
        }
    }
}
