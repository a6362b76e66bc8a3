namespace Engine.Raylib;

/// <summary>How the desktop host opens its window and runs its frames.</summary>
public sealed class RaylibHostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string Title { get; init; } = "Video Poker";

    /// <summary>The window's client size in pixels before any resizing.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>
    /// Shrinks the window to fit the monitor (keeping its shape) when the size asked for would not fit: set when the
    /// player left the size at its default, so a size given on purpose is kept as given.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Starts fullscreen (borderless, at the monitor's size); F11 toggles it at any time.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>A PNG shown as the window's icon in the task bar and the window switcher (null or missing: the system's own).</summary>
    public string? IconPath { get; init; }

    /// <summary>The TrueType font labels use when they name none.</summary>
    public required string DefaultFontPath { get; init; }

    /// <summary>The canvas is cleared to this colour before each frame is drawn.</summary>
    public Color Backdrop { get; init; } = Color.FromHex("#0B3A2C");

    /// <summary>Exit after this many frames (0 or less: run until the window closes).</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to write the canvas as a PNG after the last of <see cref="FrameLimit"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Steps every frame by this time instead of the measured one; a screenshot run uses it so the picture
    /// after N frames is the same on a fast and a slow machine.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Where to write each frame's time in milliseconds when the window closes (null: not measured).</summary>
    public string? FrameStatsPath { get; init; }

    /// <summary>
    /// Draws every frame a second time, whole, into a texture and compares it with the frame shown, which comes
    /// partly from the cached layers; each difference is logged as an error. Slow: for checking the drawing.
    /// </summary>
    public bool CheckDrawing { get; init; }

    /// <summary>The longest frame time the engine is stepped with: a stall (a dragged window, a debugger) must not make the game leap.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;
}
