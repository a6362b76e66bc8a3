namespace Engine;

/// <summary>
/// Records every log line written in its flow of work while it is open, for tests that assert on what was logged:
/// <c>using var log = new LogCapture();</c>. Disposing it stops the recording.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> _lines = [];
    private readonly object _gate = new();
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        // Only this flow's lines, even when made before its runtime.
        Log.EnsureScope();
        _sink = (level, message) =>
        {
            lock (_gate)
            {
                _lines.Add(new LogLine(level, message));
            }
        };
        Log.AddSink(_sink);
    }

    /// <summary>The lines recorded so far, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The messages recorded at one level, oldest first.</summary>
    public IReadOnlyList<string> At(LogLevel level) => [.. Lines.Where(line => line.Level == level).Select(line => line.Message)];

    public IReadOnlyList<string> Warnings => At(LogLevel.Warning);

    public IReadOnlyList<string> Errors => At(LogLevel.Error);

    /// <summary>How many times exactly this message was logged at this level.</summary>
    public int Count(LogLevel level, string message) => Lines.Count(line => line.Level == level && line.Message == message);

    public bool Contains(LogLevel level, string message) => Count(level, message) > 0;

    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }

    public void Dispose() => Log.RemoveSink(_sink);
}
