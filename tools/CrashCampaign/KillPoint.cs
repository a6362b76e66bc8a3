namespace CrashCampaign;

/// <summary>
/// When one run of the game is killed: a moment of play named by the log line the game prints there (a deal, an
/// evaluation, the count-up that follows it), its n-th occurrence and a delay after it; or, with no line, a plain
/// delay after the start.
/// </summary>
internal sealed record KillPoint(string Table, string Moment, string? Line, int Occurrence, int DelayMilliseconds)
{
    // The game prints "Credit Subtract Amount" once a deal is written and "Credit Add Amount" once a pay is;
    // the win is then shown and counted in on the meters over the next second or two of game time, which a
    // headless game plays in tens to hundreds of milliseconds.
    private static readonly (string Moment, string? Line, int MinDelay, int MaxDelay)[] Moments =
    [
        ("deal", "Credit Subtract Amount: ", 0, 60),
        ("evaluation", "Credit Add Amount: ", 0, 20),
        ("count-up", "Credit Add Amount: ", 20, 400),
        ("any time", null, 200, 4000),
    ];

    public static KillPoint Pick(Random random, IReadOnlyList<string> tables)
    {
        (string moment, string? line, int minDelay, int maxDelay) = Moments[random.Next(Moments.Length)];
        string table = tables[random.Next(tables.Count)];
        return new KillPoint(table, moment, line, line is null ? 0 : random.Next(1, 16), random.Next(minDelay, maxDelay));
    }

    /// <summary>
    /// Set for a kill between a lost hand and its refill: the point is the first outcome saved in the run that leaves
    /// the balance below this (the table's smallest bet), after a deal of the run.
    /// </summary>
    public int? SavedBelow { get; init; }

    public override string ToString() => SavedBelow is int below
        ? $"{Table}, {DelayMilliseconds} ms after a lost hand left less than {below}"
        : Line is null
            ? $"{Table}, {DelayMilliseconds} ms after the start"
            : $"{Table}, {DelayMilliseconds} ms after {Moment} {Occurrence}";
}
