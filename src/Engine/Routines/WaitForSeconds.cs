namespace Engine.Routines;

/// <summary>Yielded by a routine: resume in the first later frame at which the frame times summed since reach the duration.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>
    /// How far short of a duration summed frame times may fall and still reach it: single-precision frame
    /// times do not land on a round number exactly, so ten 0.1 s frames make 1 s and 120 frames of 1/60 s make 2 s.
    /// </summary>
    public const double Tolerance = 1e-6;

    public float Seconds { get; } = seconds;

    /// <summary>
    /// The one rule by which every duration of the game ends, this wait's and the framework's tweens, timers and
    /// fades alike: the frame times counted, summed in double precision, reach the duration less <see cref="Tolerance"/>.
    /// </summary>
    public static bool IsOver(double counted, double duration) => counted >= duration - Tolerance;
}
