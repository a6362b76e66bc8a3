namespace Game.Online;

/// <summary>
/// How long one request to an online service may take and how often a request that met a passing
/// fault (no answer in time, a refused connection, throttling, a server error) is tried again.
/// The wait before each retry doubles up to <see cref="MaxDelay"/>, with random jitter so that
/// many devices recovering at once do not knock in step.
/// </summary>
public sealed record RetryPolicy
{
    public static RetryPolicy Default { get; } = new();

    /// <summary>Tries of one request in all, the first included.</summary>
    public int MaxAttempts { get; init; } = 4;

    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long one try may wait for its answer.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The wait after failed try number <paramref name="failedAttempt"/> (1 for the first).</summary>
    public TimeSpan DelayAfter(int failedAttempt)
    {
        double full = Math.Min(MaxDelay.TotalMilliseconds, FirstDelay.TotalMilliseconds * Math.Pow(2, failedAttempt - 1));
        return TimeSpan.FromMilliseconds(full * (0.5 + (Random.Shared.NextDouble() / 2)));
    }

    internal void Validate()
    {
        if (MaxAttempts < 1 || FirstDelay < TimeSpan.Zero || MaxDelay < FirstDelay || AttemptTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentException($"The retry policy {this} is not usable.");
        }
    }
}
