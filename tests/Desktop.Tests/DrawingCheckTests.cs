
namespace Desktop.Tests;

/// <summary>
/// The drawing of a real window checked frame by frame. Nothing here counts on frame times, so it runs beside
/// the window tests that do rather than after them.
/// </summary>
public sealed class DrawingCheckTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-drawing-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The window draws most of each frame from cached layers, patched, grown, copied from a base and faded while
    /// copied; a few played hands (a window a little wider than the canvas, so with bars; the clock at twice its
    /// pace, so every animation in fewer frames) check every frame against the same frame drawn whole.
    /// </summary>
    [RealWindowFact]
    public void EveryFrameDrawnFromTheCachedLayersIsTheFrameDrawnWhole()
    {
        string[] arguments = ["--scene", "CometPoker", "--autoplay", "3", "--speed", "turbo", "--time-scale", "2", "--check-drawing", "--width", "500", "--height", "270", "--data-dir", Path.Combine(_folder.FullName, "data")];

        GameProcess.Result result = RealWindow.Run(arguments, _folder.FullName, output.WriteLine);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"Drawing checked on [1-9]\d* frames: 0 differed", result.Output);
    }
}
