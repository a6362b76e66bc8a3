namespace Engine;

/// <summary>
/// The engine's log: every line goes to the registered sinks (console, file, test capture). A flow of work
/// (a thread and the tasks it starts) may have a scope of its own (<see cref="EnsureScope"/>): a sink added
/// within a scope hears only the lines written within it, so runtimes side by side (tests run in parallel)
/// do not hear each other. Sinks added outside any scope (the log file, the console) hear every line.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<object?> FlowScope = new();
    private static readonly List<(Action<LogLevel, string> Sink, object? Scope)> Sinks = [];
    private static readonly object Gate = new();

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Add((sink, FlowScope.Value));
        }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            int index = Sinks.FindIndex(entry => entry.Sink == sink);
            if (index >= 0)
            {
                Sinks.RemoveAt(index);
            }
        }
    }

    /// <summary>Gives the current flow of work a log scope of its own, unless it has one; a fresh runtime does this.</summary>
    public static void EnsureScope() => FlowScope.Value ??= new object();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        object? scope = FlowScope.Value;
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            sinks = [.. Sinks.Where(entry => entry.Scope is null || entry.Scope == scope).Select(entry => entry.Sink)];
        }

        foreach (var sink in sinks)
        {
            sink(level, message);
        }
    }
}
