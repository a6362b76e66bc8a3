namespace Engine.Routines;

/// <summary>Yielded by a routine: resume in the next frame (yielding null does the same).</summary>
public sealed class WaitOneFrame
{
    public static readonly WaitOneFrame Instance = new();

    private WaitOneFrame()
    {
    }
}
