using System.Collections.Concurrent;
using Engine;

namespace Game.Tests.Session.Online;

/// <summary>The log lines written from any thread while it is alive.</summary>
internal sealed class ConcurrentLog : IDisposable
{
    public ConcurrentLog() => Log.AddSink(Write);

    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Dispose() => Log.RemoveSink(Write);

    private void Write(LogLevel level, string message) => Lines.Enqueue((level, message));
}
