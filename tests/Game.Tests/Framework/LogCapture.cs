/*
 * Registers itself as a log sink on construction and keeps lines in the order written until it is
 * disposed.
 */
using Engine;

namespace Game.Tests.Framework;

/// <summary>Collects the log lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public LogCapture() => Log.AddSink(Write);

    /// <summary>
    /// This is a live view of the list: later lines appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public int Count(LogLevel level, string message) => _lines.Count(line => line.Level == level && line.Message == message);

    public bool Contains(LogLevel level, string message) => Count(level, message) > 0;

    public void Clear() => _lines.Clear();

    /// <summary>
    /// Delegates made from the same method and instance compare equal, so this names the sink added
    /// in the constructor.
    /// </summary>
    public void Dispose() => Log.RemoveSink(Write);

    private void Write(LogLevel level, string message) => _lines.Add((level, message));
}
