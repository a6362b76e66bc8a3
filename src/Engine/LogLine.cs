namespace Engine;

/// <summary>One line written to the log, with its level.</summary>
internal readonly record struct LogLine(LogLevel Level, string Message)
{
    public override string ToString() => $"{Level}: {Message}";
}
