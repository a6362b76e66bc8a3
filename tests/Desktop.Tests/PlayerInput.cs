using System.Diagnostics;
using System.Globalization;
using TestKit;

namespace Desktop.Tests;

/// <summary>
/// A player's mouse and keyboard on a virtual display, through xdotool: the pointer moves, the button goes
/// down and up, and keys are typed into the focused window, as the X server delivers a person's input.
/// </summary>
internal sealed class PlayerInput(VirtualDisplay display)
{
    /// <summary>Why a test cannot drive the game here, or null when it can.</summary>
    public static string? Unavailable { get; } = VirtualDisplay.Unavailable
        ?? (SystemTools.FindOnPath("xdotool") is null ? "No xdotool here: install it (apt-get install xdotool) to drive the game through real input." : null);

    /// <summary>
    /// How long the button stays down or up between steps. The game reads the button once a frame, so a press
    /// and a release must fall in different frames, and a software-drawn frame on a busy machine can take a fifth
    /// of a second. The game writes no line per frame that could be waited for instead, so this is the one
    /// real-time pause left.
    /// </summary>
    private const int ButtonHold = 200;

    /// <summary>The window that pointer positions are relative to, once <see cref="Focus"/> has found it.</summary>
    public string? Window { get; private set; }

    /// <summary>Gives the window the keyboard focus; without a window manager nothing else does.</summary>
    public void Focus(string windowTitle)
    {
        Window = Xdotool("search", "--sync", "--name", windowTitle).Split('\n')[0];
        Xdotool("windowfocus", "--sync", Window);
    }

    /// <summary>A key as a player types it: down and up with a short hold, as the game reads keys once a frame.</summary>
    public void Key(string key) => Xdotool("key", "--delay", "60", key);

    /// <summary>A click with the left button at a point of the window; <paramref name="holds"/> times the usual hold for a game slower than that.</summary>
    public void Click((int X, int Y) at, int holds = 1)
    {
        MoveTo(at);
        Thread.Sleep(ButtonHold);
        Xdotool("mousedown", "1");
        Thread.Sleep(ButtonHold * holds);
        Xdotool("mouseup", "1");
        Thread.Sleep(ButtonHold);
    }

    /// <summary>A drag with the left button from one point of the window to another in small steps.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        MoveTo(from);
        Thread.Sleep(ButtonHold);
        Xdotool("mousedown", "1");
        Thread.Sleep(ButtonHold);
        for (int step = 1; step <= steps; step++)
        {
            Thread.Sleep(ButtonHold / 2);
            MoveTo((from.X + ((to.X - from.X) * step / steps), from.Y + ((to.Y - from.Y) * step / steps)));
        }

        Thread.Sleep(ButtonHold);
        Xdotool("mouseup", "1");
        Thread.Sleep(ButtonHold);
    }

    /// <summary>Runs xdotool on the display with the given arguments and returns what it printed.</summary>
    public string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo(SystemTools.FindOnPath("xdotool")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display.Name;
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process tool = Process.Start(start)!;
        Task<string> error = tool.StandardError.ReadToEndAsync();
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed on display {display.Name}: {error.Result}");
        return output.Trim();
    }

    /// <summary>Moves the pointer to a point of the focused window (the window is wherever it was placed on the screen).</summary>
    private void MoveTo((int X, int Y) at)
    {
        string[] position = [at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture)];
        Xdotool(Window is null ? ["mousemove", "--sync", .. position] : ["mousemove", "--window", Window, "--sync", .. position]);
    }
}
