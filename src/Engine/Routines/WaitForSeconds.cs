namespace Engine.Routines;

/// <summary>Yielded by a routine: resume in the first later frame at which the frame times summed since reach the duration.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
