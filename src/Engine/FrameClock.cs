namespace Engine;

/// <summary>The frame time and the frame count; the host or a test advances it once per frame.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of the current frame (single precision, as the game reads it).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the runtime started, summed in double precision.</summary>
    public double Time { get; private set; }

    /// <summary>Number of the current frame; 0 before the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies every frame time, so autoplay can run the game faster than real time.</summary>
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float seconds)
    {
        DeltaTime = seconds * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
