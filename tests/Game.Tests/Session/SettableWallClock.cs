using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

/// <summary>
/// A fake clock whose wall time the player (or the system) can set while the monotonic clock runs on: time passes for
/// both with <see cref="FakeTimeProvider.Advance"/>, and <see cref="SetWallBy"/> moves the wall clock alone.
/// </summary>
internal sealed class SettableWallClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    private TimeSpan _wallShift;

    /// <summary>Puts the wall clock forward (or back, when negative) without any time passing.</summary>
    public void SetWallBy(TimeSpan change) => _wallShift += change;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + _wallShift;

    // The monotonic clock counts the time passed, never the wall clock's changes.
    public override long GetTimestamp() => base.GetUtcNow().UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
}
