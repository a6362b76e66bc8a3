namespace Engine.Routines;

/// <summary>
/// Yielded by a routine: resume in the first later frame after the work has ended, however it ended (its outcome is
/// the routine's to read). The frame loop never blocks on the work; a host that steps the clock by itself (a
/// headless run) sees <see cref="EngineRuntime.IsAwaitingWork"/> and can hold its clock meanwhile.
/// </summary>
public sealed class WaitForWork(Task work)
{
    public Task Work { get; } = work ?? throw new ArgumentNullException(nameof(work));
}
