using Engine;
using Game.Session;

namespace Game.Stats;

/// <summary>When this run of the game began: the start of the statistics' "this session". Kept in the runtime's state.</summary>
internal sealed class PlaySessionStart
{
    private PlaySessionStart(DateTimeOffset at) => At = at;

    public DateTimeOffset At { get; }

    /// <summary>Notes the start on the session's clock; a later call keeps the first.</summary>
    public static void Mark(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        For(runtime);
    }

    /// <summary>The start noted for <paramref name="runtime"/>, noted now if it was not.</summary>
    public static PlaySessionStart For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.State.GetOrAdd(() => new PlaySessionStart(SessionSetup.For(runtime).Time.GetUtcNow()));
    }
}
