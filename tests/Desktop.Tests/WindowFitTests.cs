using Engine.Raylib;

namespace Desktop.Tests;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: kept as asked
    [InlineData(1280, 720, 1422, 800, 1279, 719)] // just too large at 90 %: the largest 16:9 that fits
    [InlineData(1280, 720, 800, 600, 720, 405)] // an 800 × 600 screen: the width decides, 16:9 kept
    [InlineData(1280, 720, 1280, 1024, 1152, 648)]
    [InlineData(1280, 720, 400, 300, 480, 270)] // never below the smallest window
    [InlineData(1280, 720, 0, 0, 1280, 720)] // the monitor's size unknown: kept
    public void AWindowTooLargeForTheMonitorShrinksKeepingItsShape(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        (int Width, int Height) fitted = WindowFit.Within(width, height, monitorWidth, monitorHeight, 480, 270);

        Assert.Equal((fittedWidth, fittedHeight), fitted);
    }
}
