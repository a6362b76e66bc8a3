using TestKit;

namespace Desktop.Tests;

/// <summary>The game in its real window, on a virtual display of the test's own and with silent audio.</summary>
internal static class RealWindow
{
    /// <summary>
    /// What the game's window needs besides the display: raylib's audio on its null device, and four render
    /// threads for the software renderer, so several windows on one machine do not take every core.
    /// </summary>
    public static Dictionary<string, string?> Environment(VirtualDisplay display, string folder)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["LP_NUM_THREADS"] = "4" };
        SilentAudio.AddTo(environment, Path.Combine(folder, "alsa"));
        return environment;
    }

    /// <summary>
    /// Runs the game to its end in a window on a virtual display of its own, its files in <paramref name="folder"/>.
    /// A run whose display was lost under it goes again on a new display.
    /// </summary>
    public static GameProcess.Result Run(IEnumerable<string> arguments, string folder, Action<string>? note = null)
        => VirtualDisplay.Run(
            display =>
            {
                GameProcess.Result result = GameProcess.Run(arguments, Environment(display, folder));
                VirtualDisplay.FailIfNoConnection(result.ToString());
                return result;
            },
            note);
}
