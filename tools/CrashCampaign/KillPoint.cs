namespace CrashCampaign;

/// <summary>
/// When one run of the game is killed: a moment of play named by the log line the game prints there (a deal, an
/// evaluation, a win popup whose count-up follows), its n-th occurrence and a delay after it; or, with no line, a
/// plain delay after the start.
/// </summary>
internal sealed record KillPoint(string Table, string Moment, string? Line, int Occurrence, int DelayMilliseconds)
{
    private static readonly (string Moment, string? Line)[] Moments =
    [
        ("deal", "Credit Subtract Amount: "),
        ("evaluation", "Credit Add Amount: "),
        // The win popups of the single-hand and the multi-hand tables ("Popup_Win", "Popup_LotusWin").
        ("count-up", "Win' opened."),
        ("any time", null),
    ];

    public static KillPoint Pick(Random random, IReadOnlyList<string> tables)
    {
        (string moment, string? line) = Moments[random.Next(Moments.Length)];
        string table = tables[random.Next(tables.Count)];
        return line is null
            ? new KillPoint(table, moment, null, 0, random.Next(200, 4000))
            : new KillPoint(table, moment, line, random.Next(1, 16), random.Next(0, 60));
    }

    public override string ToString() => Line is null
        ? $"{Table}, {DelayMilliseconds} ms after the start"
        : $"{Table}, {DelayMilliseconds} ms after {Moment} {Occurrence}";
}
