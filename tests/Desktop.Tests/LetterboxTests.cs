using System.Numerics;
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 2f / 3f, 0f, 0f)]
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218.75f)] // bars above and below
    [InlineData(2560, 1080, 1f, 320f, 0f)] // bars left and right
    public void TheCanvasFitsTheWindowUniformlyAndCentred(int width, int height, float scale, float x, float y)
    {
        Letterbox box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 1e-4f);
        Assert.Equal(x, box.X, 1e-2f);
        Assert.Equal(y, box.Y, 1e-2f);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f, 0f, 1080f)] // the window's top-left is the canvas's top-left, y up
    [InlineData(1280, 720, 640f, 360f, 960f, 540f)]
    [InlineData(1280, 720, 1280f, 720f, 1920f, 0f)]
    [InlineData(1280, 720, 320f, 180f, 480f, 810f)]
    [InlineData(1000, 1000, 500f, 100f, 960f, 1080f)] // over the top bar: clamped to the top edge
    [InlineData(1000, 1000, 500f, 990f, 960f, 0f)] // over the bottom bar
    [InlineData(2560, 1080, 100f, 540f, 0f, 540f)] // over the left bar
    [InlineData(0, 0, 10f, 10f, 0f, 0f)] // a minimised window
    public void ThePointerMapsBackToCanvasUnitsWithYUp(int width, int height, float windowX, float windowY, float canvasX, float canvasY)
    {
        Vector2 canvas = Letterbox.Fit(width, height).ToCanvas(new Vector2(windowX, windowY));

        Assert.Equal(canvasX, canvas.X, 1e-2f);
        Assert.Equal(canvasY, canvas.Y, 1e-2f);
    }
}
