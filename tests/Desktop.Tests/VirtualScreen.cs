using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// An Xvfb screen of its own for a test that drives the game through real input: the game runs on it as a
/// player's would, and xdotool moves the pointer, presses the mouse button and types keys into it.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    /// <summary>Why a test cannot drive the game here, or null when it can.</summary>
    public static string? Unavailable { get; } = FindProblem();

    private const int ButtonHold = 150;

    private readonly Process _server;

    private VirtualScreen(Process server, int number)
    {
        _server = server;
        Display = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    public string Display { get; }

    /// <summary>The window that pointer positions are relative to, once <see cref="Focus"/> has found it.</summary>
    public string? Window { get; private set; }

    /// <summary>Starts Xvfb on a free display number; a number another server holds is passed over.</summary>
    public static VirtualScreen Start()
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int number = Random.Shared.Next(200, 30000);
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var start = new ProcessStartInfo(FindOnPath("Xvfb")!)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string argument in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(argument);
            }

            Process server = Process.Start(start)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    // The socket appears a moment before the server takes connections; a first request waits for that.
                    var screen = new VirtualScreen(server, number);
                    screen.Xdotool("getmouselocation");
                    return screen;
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        throw new InvalidOperationException("No Xvfb screen could be started.");
    }

    /// <summary>Runs xdotool on this screen with the given arguments and returns what it printed.</summary>
    public string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo(FindOnPath("xdotool")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = Display;
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        string error = tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {error}");
        return output.Trim();
    }

    /// <summary>Gives the window the keyboard focus; without a window manager nothing else does.</summary>
    public void Focus(string windowTitle)
    {
        Window = Xdotool("search", "--sync", "--name", windowTitle).Split('\n')[0];
        Xdotool("windowfocus", "--sync", Window);
    }

    /// <summary>A key as a player types it: down and up with a short hold, as the game reads keys once a frame.</summary>
    public void Key(string key) => Xdotool("key", "--delay", "60", key);

    /// <summary>
    /// A click with the left button held long enough for the game to see the press in one frame and the release
    /// in a later one: the game reads the button once a frame, and a software-drawn frame can take 100 ms.
    /// </summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(ButtonHold);
        Xdotool("mousedown", "1");
        Thread.Sleep(ButtonHold);
        Xdotool("mouseup", "1");
        Thread.Sleep(ButtonHold);
    }

    /// <summary>A drag with the left button from one point to another in small steps.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 8)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(ButtonHold);
        Xdotool("mousedown", "1");
        Thread.Sleep(ButtonHold);
        for (int step = 1; step <= steps; step++)
        {
            Thread.Sleep(ButtonHold / 2);
            int x = fromX + ((toX - fromX) * step / steps);
            int y = fromY + ((toY - fromY) * step / steps);
            MoveTo(x, y);
        }

        Thread.Sleep(ButtonHold);
        Xdotool("mouseup", "1");
        Thread.Sleep(ButtonHold);
    }

    /// <summary>Moves the pointer to a point of the focused window (the window is wherever it was placed on the screen).</summary>
    private void MoveTo(int x, int y)
    {
        string[] position = [x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];
        Xdotool(Window is null ? ["mousemove", "--sync", .. position] : ["mousemove", "--window", Window, "--sync", .. position]);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    private static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "Driving the game through real input needs Linux with Xvfb and xdotool.";
        }

        if (FindOnPath("Xvfb") is null)
        {
            return "No Xvfb here: install it (apt-get install xvfb xauth) to drive the game through real input.";
        }

        return FindOnPath("xdotool") is null ? "No xdotool here: install it (apt-get install xdotool) to drive the game through real input." : null;
    }

    private static string? FindOnPath(string tool)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
