namespace Game.Rules;

/// <summary>
/// Keeps each game's <see cref="SubsetCounts"/> in a <see cref="TableFile"/> of a folder, so a run reads them in a
/// few hundredths of a second instead of classifying every hand again (about half a second of processor time,
/// spread over every core). The tables are of this build of the rules alone.
/// </summary>
public sealed class SubsetCountsCache
{
    /// <summary>The layout of the payload (<see cref="SubsetCounts.Write"/>); raised whenever it changes.</summary>
    private const int Format = 2;

    private static readonly ulong Build = TableFile.BuildKey(typeof(SubsetCounts).Module);

    private readonly Action<string> _report;

    /// <param name="folder">Where the files are kept; made when first written to.</param>
    /// <param name="report">Told in one line of a damaged or stale file, or one that cannot be written.</param>
    public SubsetCountsCache(string folder, Action<string> report)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _report = report ?? throw new ArgumentNullException(nameof(report));
    }

    public string Folder { get; }

    /// <summary>The user's cache folder for the hold advisor's tables (<see cref="TableFile.UserCacheFolder"/>).</summary>
    public static string DefaultFolder() => TableFile.UserCacheFolder("HoldAdvisor");

    /// <summary>The file that keeps the counts of <paramref name="game"/>.</summary>
    public string PathOf(PokerGame game) => TableFile.PathOf(Folder, game.ToString(), Build);

    /// <summary>The counts of <paramref name="game"/>: read from their file, or built and written.</summary>
    public SubsetCounts CountsOf(PokerGame game) =>
        TableFile.ReadOrMake(PathOf(game), Format, Build, () => SubsetCounts.Build(game), (counts, payload) => counts.Write(payload), SubsetCounts.Read, _report);
}
