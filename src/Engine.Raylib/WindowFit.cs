namespace Engine.Raylib;

/// <summary>
/// The size a window opens at on a monitor too small for the size asked for: a window larger than the screen
/// puts the table's DEAL control and the credits out of reach, so it shrinks, keeping its shape.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the monitor a window may take at the most, leaving room for the system's own bars.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The size asked for when it fits within <see cref="MonitorShare"/> of the monitor (or the monitor's size is
    /// unknown), else the largest size of the same shape that does, never below the smallest window.
    /// </summary>
    public static (int Width, int Height) Within(int width, int height, int monitorWidth, int monitorHeight, int minimumWidth, int minimumHeight)
    {
        if (width <= 0 || height <= 0 || monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }

        float room = Math.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        if (room >= 1f)
        {
            return (width, height);
        }

        // Shrink both sides by the same factor so a 16:9 window stays 16:9, but never below the window's minimum.
        float floor = Math.Max((float)minimumWidth / width, (float)minimumHeight / height);
        float scale = Math.Max(room, floor);
        return ((int)MathF.Floor(width * scale), (int)MathF.Floor(height * scale));
    }
}
