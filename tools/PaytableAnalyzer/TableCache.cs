using System.Runtime.InteropServices;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The pays-independent tables kept on disk between runs: one <see cref="TableFile"/> per game (its
/// <see cref="SubsetCounts"/> and <see cref="OfferTable"/>) and one of the <see cref="SuitClasses"/>, so a run spends
/// its time on the pays alone. The files are of one build of the rules and of this tool together (the plain and the
/// ahead-of-time compiled tool are two builds, kept side by side); what is wrong with a file is told to the report
/// in one line, and the tables are built again.
/// </summary>
internal sealed class TableCache
{
    /// <summary>The layout of the payloads below; raised whenever it changes.</summary>
    private const int Format = 2;

    private const string ClassesName = "SuitClasses";

    private static readonly ulong Build = TableFile.BuildKey(typeof(SubsetCounts).Module, typeof(TableCache).Module);

    private readonly TextWriter _report;

    /// <param name="folder">Where the files are kept; made when first written to.</param>
    /// <param name="report">Where a damaged or stale file, or one that cannot be written, is reported, one line each.</param>
    public TableCache(string folder, TextWriter report)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _report = report ?? throw new ArgumentNullException(nameof(report));
    }

    public string Folder { get; }

    /// <summary>The user's cache folder for the analyzer (<see cref="TableFile.UserCacheFolder"/>).</summary>
    public static string DefaultFolder() => TableFile.UserCacheFolder("PaytableAnalyzer");

    /// <summary>The file that keeps the tables of <paramref name="game"/>.</summary>
    public string PathOf(PokerGame game) => TableFile.PathOf(Folder, game.ToString(), Build);

    /// <summary>The file that keeps the suit classes.</summary>
    public string ClassesPath => TableFile.PathOf(Folder, ClassesName, Build);

    /// <summary>
    /// The tables of <paramref name="game"/>: read from its file, or made by <paramref name="build"/> and written
    /// (their offers counted for the writing).
    /// </summary>
    public GameTables TablesOf(PokerGame game, Func<PokerGame, GameTables> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return TableFile.ReadOrMake(PathOf(game), Format, Build, () => build(game), WriteGame, reader => ReadGame(game, reader), _report.WriteLine);
    }

    /// <summary>The suit classes: read from their file, or built and written.</summary>
    public SuitClasses Classes() => TableFile.ReadOrMake(ClassesPath, Format, Build, SuitClasses.Build, WriteClasses, ReadClasses, _report.WriteLine);

    private static void WriteGame(GameTables tables, Stream payload)
    {
        tables.Counts.Write(payload);
        OfferTable offers = tables.Offers;
        TableReader.Put(payload, offers.Count);
        payload.Write(MemoryMarshal.AsBytes(offers.Sets.AsSpan()));
        payload.Write(MemoryMarshal.AsBytes(offers.Deals.AsSpan()));
        payload.Write(MemoryMarshal.AsBytes(offers.AllOutcomes));
    }

    private static GameTables ReadGame(PokerGame game, TableReader reader)
    {
        SubsetCounts counts = SubsetCounts.Read(reader);
        int sets = reader.Int();
        if (sets is < 1 or > 1 << HoldPatterns.PatternCount)
        {
            throw new FormatException(sets + " sets of patterns");
        }

        var offers = new OfferTable(reader.Array<int>(sets), reader.Array<long>(sets), reader.Array<long>(sets * HoldPatterns.PatternCount * SubsetCounts.TypeCount));
        return new GameTables(game, counts, offers);
    }

    private static void WriteClasses(SuitClasses classes, Stream payload)
    {
        TableReader.Put(payload, classes.Count);
        byte[] cards = new byte[classes.Cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = (byte)classes.Cards[i];
        }

        payload.Write(cards);
        payload.Write(classes.Weights);
    }

    private static SuitClasses ReadClasses(TableReader reader)
    {
        int count = reader.Int();
        if (count is < 1 or > 2_598_960)
        {
            throw new FormatException(count + " classes");
        }

        ReadOnlySpan<byte> narrow = reader.Span(count * Binomial.HandSize);
        int[] cards = new int[narrow.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = narrow[i];
        }

        byte[] weights = reader.Array<byte>(count);
        return SuitClasses.FromTables(cards, weights);
    }
}
