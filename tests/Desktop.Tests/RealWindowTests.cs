
namespace Desktop.Tests;

/// <summary>The real game in a real window: what it draws reaches the screenshot.</summary>
public sealed class RealWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-window-");

    public void Dispose() => _folder.Delete(recursive: true);

    [RealWindowFact]
    public void FrameTimesAreWrittenOneAFrameAndSummedUpAtExit()
    {
        string frames = Path.Combine(_folder.FullName, "frames.txt");
        string[] arguments = ["--scene", "CometPoker", "--frames", "30", "--frame-stats", frames, "--data-dir", Path.Combine(_folder.FullName, "data")];

        GameProcess.Result result = RealWindow.Run(arguments, _folder.FullName, output.WriteLine);

        Assert.True(result.ExitCode == 0, result.ToString());
        string[] lines = File.ReadAllLines(frames);
        Assert.Equal(30, lines.Length);
        Assert.All(lines, line => Assert.True(double.Parse(line, System.Globalization.CultureInfo.InvariantCulture) > 0, line));
        Assert.Contains("30 frames: ", result.Output, StringComparison.Ordinal);
        Assert.Contains(" % over 16.7 ms, median ", result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The screenshot is the 1920 × 1080 canvas whatever the window's size (here a quarter of it), so the
    /// picture is checked at the size the game lays out in.
    /// </summary>
    [RealWindowFact]
    public void TheScreenshotIsTheWholeCanvasOpaqueAndNotOneFlatColour()
    {
        string shot = Path.Combine(_folder.FullName, "shots", "window.png");
        string data = Path.Combine(_folder.FullName, "data");
        string[] arguments = ["--width", "960", "--height", "540", "--screenshot", shot, "--frames", "20", "--data-dir", data];

        // The audio is silent but not absent: the sound path runs on a machine without a sound card.
        GameProcess.Result result = RealWindow.Run(arguments, _folder.FullName, output.WriteLine);

        Assert.True(result.ExitCode == 0, result.ToString());
        PngImage png = PngImage.Read(shot);
        Assert.Equal((1920, 1080), (png.Width, png.Height));

        int seeThrough = Enumerable.Range(0, png.Width * png.Height).Count(i => png.Rgba[(i * 4) + 3] != 255);
        Assert.True(seeThrough == 0, $"{seeThrough} pixels of the canvas are not opaque.");

        var colours = new HashSet<uint>();
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                colours.Add(png.PixelAt(x, y));
            }
        }

        if (colours.Count < 2)
        {
            Assert.Fail($"The screenshot is one flat colour (#{colours.Single():X8}).");
        }

        string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
        if (OperatingSystem.IsLinux())
        {
            Assert.Contains("audio on", log, StringComparison.Ordinal);
        }
    }
}
