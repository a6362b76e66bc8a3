using Engine;

namespace Game.Desktop;

/// <summary>Counts the errors logged in the whole run, from the start, for the verdict of an autoplay.</summary>
internal sealed class ErrorCounter
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    /// <summary>The log sink; raylib's audio thread may log too.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref _count);
        }
    }
}
