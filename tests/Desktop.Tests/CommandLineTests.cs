/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, by
 * what it printed and, in one test, by its log file. Every run goes through GameProcess.Run with
 * an environment that names no display. xUnit creates a new instance of the class for each case,
 * so each case has its own temporary folder, which Dispose removes afterwards.
 */
namespace Desktop.Tests;

/// <summary>The game's command line, run without a display so no window ever opens.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Null stands for a variable the game must not find at all; the first test relies on that when
    /// it expects "DISPLAY is not set". The dictionary is shared, so a test that needs more
    /// variables copies it.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-cli-");

    public void Dispose() => _folder.Delete(recursive: true);

    [LinuxFact]
    public void WithoutADisplayTheGameExitsWithCode2AndSaysWhyInTheConsoleAndTheLog()
    {
        // The folder does not exist yet: the game has to create it, with its logs folder, before
        // the log can be read below.
        string data = Path.Combine(_folder.FullName, "data");

        GameProcess.Result result = GameProcess.Run(["--data-dir", data], NoDisplay);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("No display: DISPLAY is not set", result.Error, StringComparison.Ordinal);
        Assert.Contains("No display: DISPLAY is not set", File.ReadAllText(Path.Combine(data, "logs", "game.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--width", "100", "--width must be between 480 and 16384, got 100")]
    [InlineData("--height", "tall", "'tall'")]
    [InlineData("--frames", "0", "--frames must be at least 1, got 0")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot must name a .png file, got 'shot.jpg'")]
    [InlineData("--scene", "NoSuchScene", "There is no scene 'NoSuchScene'; the scenes are: ")]
    [InlineData("--autoplay", "0", "--autoplay must be at least 1 hand, got 0")]
    [InlineData("--time-scale", "0", "--time-scale must be a plain number from 0.1 to 1000, such as 2 or 0.5; got '0'")]
    [InlineData("--time-scale", "0.09", "got '0.09'")]
    [InlineData("--time-scale", "1000.5", "got '1000.5'")]
    [InlineData("--time-scale", "1e-30", "--time-scale must be a plain number from 0.1 to 1000, such as 2 or 0.5; got '1e-30'")]
    [InlineData("--time-scale", "1,5", "got '1,5'")]
    [InlineData("--time-scale", "-2", "got '-2'")]
    [InlineData("--time-scale", "Infinity", "got 'Infinity'")]
    [InlineData("--time-scale", "fast", "got 'fast'")]
    [InlineData("--headless", "true", "--headless runs an autoplay without a window; give --autoplay N with it")]
    [InlineData("--speed", "turbo", "--speed sets the autoplay's speed; give --autoplay N with it")]
    [InlineData("--speed", "warp", "--speed must be normal, fast or turbo, got 'warp'")]
    public void BadInputIsRefusedWithCode2AndAMessageNamingIt(string option, string value, string message)
    {
        GameProcess.Result result = GameProcess.Run([option, value, "--data-dir", Path.Combine(_folder.FullName, "data")], NoDisplay);

        Assert.True(result.ExitCode == 2, result.ToString());
        // Code 2 is also how a start without a display ends, so the exit code alone would not show
        // that the option was refused. The message tells the two apart.
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A reading that followed the language would take "1,5" as 1.5 in German and "2,5" as 2.5 in
    /// French, both within 0.1 to 1000, and accept them.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "1,5", "got '1,5'")]
    [InlineData("de_DE.UTF-8", "1,5", "got '1,5'")]
    [InlineData("de_DE.UTF-8", "1000.5", "got '1000.5'")]
    [InlineData("fr_FR.UTF-8", "2,5", "got '2,5'")]
    public void TheTimeScaleIsReadTheSameWhateverTheLanguage(string language, string value, string message)
    {
        // LC_ALL takes precedence over LANG, so both are set; otherwise an LC_ALL inherited from
        // the test run would hide the language of the case.
        var environment = new Dictionary<string, string?>(NoDisplay) { ["LANG"] = language, ["LC_ALL"] = language };

        GameProcess.Result result = GameProcess.Run(["--time-scale", value, "--data-dir", Path.Combine(_folder.FullName, "data")], environment);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void FrameTimesAreRefusedWithoutAWindowToShowFrames()
    {
        // Autoplay is given because --headless without it is refused with a different message.
        GameProcess.Result result = GameProcess.Run(["--autoplay", "1", "--headless", "--frame-stats", "frames.txt", "--data-dir", Path.Combine(_folder.FullName, "data")], NoDisplay);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--headless shows no frames, so it cannot measure them with --frame-stats", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOptionAndExits0()
    {
        GameProcess.Result result = GameProcess.Run(["--help"], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Assert.All tries every name before it fails, so one run reports all the missing options.
        // A new option is covered once its name is added to this list.
        Assert.All(
            new[] { "--width", "--height", "--fullscreen", "--data-dir", "--scene", "--screenshot", "--frames", "--autoplay", "--time-scale", "--headless", "--speed", "--frame-stats" },
            option => Assert.Contains(option, result.Output, StringComparison.Ordinal));
    }
}
