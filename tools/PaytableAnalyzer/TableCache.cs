using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The pays-independent tables kept on disk between runs: one file per game (its <see cref="SubsetCounts"/> and
/// <see cref="OfferTable"/>) and one of the <see cref="SuitClasses"/>, so a run spends its time on the pays alone.
/// A file starts with a header: a mark, the format, the builds that made it (the module version ids of the rules
/// and of this tool, which change with any change of their code, so tables another build made are never used),
/// the payload's length and a checksum of it. The builds also name the file, so the tables of a few builds can be
/// kept side by side (the plain and the ahead-of-time compiled tool are two builds); writing a file removes those
/// of all but the two builds written to most recently before. A file that is missing is built and written; one
/// that is truncated, fails its checksum, is of another build or format, or does not parse is reported in one line,
/// built again and written over; its content is never used. A file is written whole to a temporary name and then
/// renamed, so a run that stops half-way, or two runs at once, leave no half-written file under the real name.
/// </summary>
internal sealed class TableCache
{
    /// <summary>"VPTABLES" read as a little-endian number.</summary>
    private const ulong Mark = 0x53454C4241545056;

    /// <summary>The layout of the payloads below; raised whenever it changes.</summary>
    private const int Format = 1;

    /// <summary>Mark, format, two module version ids, payload length, checksum.</summary>
    private const int HeaderSize = 8 + 4 + 16 + 16 + 8 + 8;

    private const string ClassesName = "SuitClasses";

    /// <summary>Files of other builds kept beside the one written.</summary>
    private const int OtherBuildsKept = 2;

    private static readonly Guid RulesBuild = typeof(SubsetCounts).Module.ModuleVersionId;
    private static readonly Guid ToolBuild = typeof(TableCache).Module.ModuleVersionId;
    private const int Types = SubsetCounts.TypeCount;

    /// <summary>The builds in a file's name: a checksum of both ids, in hexadecimal.</summary>
    private static readonly string BuildsName = Checksum([.. RulesBuild.ToByteArray(), .. ToolBuild.ToByteArray()]).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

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

    /// <summary>
    /// The user's cache folder for the analyzer: under $XDG_CACHE_HOME (else ~/.cache) on Linux, ~/Library/Caches on
    /// macOS, the local application data on Windows.
    /// </summary>
    public static string DefaultFolder()
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }

        return Path.Combine(root, "VideoPoker", "PaytableAnalyzer");
    }

    /// <summary>The file that keeps the tables of <paramref name="game"/>.</summary>
    public string PathOf(PokerGame game) => PathOf(game.ToString());

    /// <summary>The file that keeps the suit classes.</summary>
    public string ClassesPath => PathOf(ClassesName);

    /// <summary>
    /// The tables of <paramref name="game"/>: read from its file, or made by <paramref name="build"/> and written
    /// (their offers counted for the writing).
    /// </summary>
    public GameTables TablesOf(PokerGame game, Func<PokerGame, GameTables> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return Get(PathOf(game), () => build(game), WriteGame, payload => ReadGame(game, payload));
    }

    /// <summary>The suit classes: read from their file, or built and written.</summary>
    public SuitClasses Classes() => Get(ClassesPath, SuitClasses.Build, WriteClasses, ReadClasses);

    /// <summary>
    /// A 64-bit checksum of <paramref name="data"/>: four lanes of xxHash64's round over its words, then the tail
    /// and the length. Any change of a bit changes it but by a chance of one in 2^64.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime1 = 0x9E3779B185EBCA87;
        const ulong Prime2 = 0xC2B2AE3D27D4EB4F;
        const ulong Prime3 = 0x165667B19E3779F9;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = unchecked(Prime1 + Prime2), b = Prime2, c = 0, d = unchecked(0 - Prime1);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Round(a, words[i]);
            b = Round(b, words[i + 1]);
            c = Round(c, words[i + 2]);
            d = Round(d, words[i + 3]);
        }

        ulong hash = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++)
        {
            hash = (BitOperations.RotateLeft(hash ^ Round(0, words[i]), 27) * Prime1) + Prime3;
        }

        for (int at = words.Length * sizeof(ulong); at < data.Length; at++)
        {
            hash = BitOperations.RotateLeft(hash ^ (data[at] * Prime3), 11) * Prime1;
        }

        hash ^= (ulong)data.Length;
        hash = (hash ^ (hash >> 33)) * Prime2;
        hash = (hash ^ (hash >> 29)) * Prime3;
        return hash ^ (hash >> 32);

        static ulong Round(ulong lane, ulong word) => BitOperations.RotateLeft(lane + (word * Prime2), 31) * Prime1;
    }

    private string PathOf(string name) => Path.Combine(Folder, name + "-" + BuildsName + ".tables");

    private T Get<T>(string path, Func<T> build, Action<T, MemoryStream> write, Func<byte[], T> read)
    {
        string? problem = TryRead(path, read, out T? value);
        if (problem is null)
        {
            return value!;
        }

        if (problem.Length > 0)
        {
            _report.WriteLine("Table cache " + path + " " + problem + "; building it again.");
        }

        T built = build();
        try
        {
            var payload = new MemoryStream();
            write(built, payload);
            Save(path, payload.GetBuffer().AsSpan(0, (int)payload.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report.WriteLine("Table cache " + path + " could not be written (" + e.Message + "); the tables will be built again next time.");
        }

        return built;
    }

    /// <summary>Null when the file was read; "" when there is none; else what is wrong with it.</summary>
    private static string? TryRead<T>(string path, Func<byte[], T> read, out T? value)
    {
        value = default;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }

        if (file.Length < HeaderSize)
        {
            return "is truncated (" + file.Length + " bytes, shorter than its header)";
        }

        ReadOnlySpan<byte> header = file.AsSpan(0, HeaderSize);
        if (MemoryMarshal.Read<ulong>(header) != Mark)
        {
            return "is not a table cache file";
        }

        int format = MemoryMarshal.Read<int>(header[8..]);
        if (format != Format)
        {
            return "has format " + format + ", not " + Format;
        }

        if (new Guid(header.Slice(12, 16)) != RulesBuild || new Guid(header.Slice(28, 16)) != ToolBuild)
        {
            return "was made by another build of the rules or the analyzer";
        }

        long length = MemoryMarshal.Read<long>(header[44..]);
        if (length != file.Length - HeaderSize)
        {
            return length > file.Length - HeaderSize
                ? "is truncated (" + (file.Length - HeaderSize) + " of " + length + " bytes of tables)"
                : "has " + (file.Length - HeaderSize - length) + " bytes more than its tables";
        }

        if (MemoryMarshal.Read<ulong>(header[52..]) != Checksum(file.AsSpan(HeaderSize)))
        {
            return "fails its checksum (damaged)";
        }

        try
        {
            value = read(file);
            return null;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            return "does not hold the tables it should (" + e.Message + ")";
        }
    }

    private static void Save(string path, ReadOnlySpan<byte> payload)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        MemoryMarshal.Write(header, Mark);
        MemoryMarshal.Write(header[8..], Format);
        RulesBuild.TryWriteBytes(header.Slice(12, 16));
        ToolBuild.TryWriteBytes(header.Slice(28, 16));
        MemoryMarshal.Write(header[44..], (long)payload.Length);
        MemoryMarshal.Write(header[52..], Checksum(payload));

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(payload);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }

        string name = Path.GetFileName(path);
        string table = name[..name.LastIndexOf('-')];
        foreach (FileInfo old in new DirectoryInfo(Path.GetDirectoryName(path)!).EnumerateFiles(table + "-*.tables")
            .Where(f => f.Name != name && f.Name.LastIndexOf('-') == table.Length)
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .Skip(OtherBuildsKept))
        {
            old.Delete();
        }
    }

    private static void WriteGame(GameTables tables, MemoryStream payload)
    {
        SubsetCounts counts = tables.Counts;
        Put(payload, Types);
        payload.Write(counts.HandTypes);

        payload.Write(counts.CountsOfFour);
        for (int size = 0; size < 4; size++)
        {
            payload.Write(MemoryMarshal.AsBytes(counts.CountsOfSize(size)));
        }

        OfferTable offers = tables.Offers;
        Put(payload, offers.Count);
        payload.Write(MemoryMarshal.AsBytes(offers.Sets.AsSpan()));
        payload.Write(MemoryMarshal.AsBytes(offers.Deals.AsSpan()));
        payload.Write(MemoryMarshal.AsBytes(offers.AllOutcomes));
    }

    private static GameTables ReadGame(PokerGame game, byte[] file)
    {
        var reader = new Reader(file, HeaderSize);
        if (reader.Int() != Types)
        {
            throw new FormatException("another number of hand types");
        }

        byte[] handTypes = reader.Array<byte>(Binomial.Choose(Binomial.DeckSize, Binomial.HandSize));
        byte[] countsOfFour = reader.Array<byte>(Binomial.Choose(Binomial.DeckSize, 4) * Types);
        var counts = new int[4][];
        for (int size = 0; size < 4; size++)
        {
            counts[size] = reader.Array<int>(Binomial.Choose(Binomial.DeckSize, size) * Types);
        }

        int sets = reader.Int();
        if (sets is < 1 or > 1 << HoldPatterns.PatternCount)
        {
            throw new FormatException(sets + " sets of patterns");
        }

        var offers = new OfferTable(reader.Array<int>(sets), reader.Array<long>(sets), reader.Array<long>(sets * HoldPatterns.PatternCount * Types));
        reader.End();
        return new GameTables(game, SubsetCounts.FromTables(handTypes, counts, countsOfFour), offers);
    }

    private static void WriteClasses(SuitClasses classes, MemoryStream payload)
    {
        Put(payload, classes.Count);
        byte[] cards = new byte[classes.Cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = (byte)classes.Cards[i];
        }

        payload.Write(cards);
        payload.Write(classes.Weights);
    }

    private static SuitClasses ReadClasses(byte[] file)
    {
        var reader = new Reader(file, HeaderSize);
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
        reader.End();
        return SuitClasses.FromTables(cards, weights);
    }

    private static void Put(MemoryStream payload, int value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        MemoryMarshal.Write(bytes, value);
        payload.Write(bytes);
    }

    /// <summary>Reads a payload front to back; running out of bytes, or bytes left over, is a <see cref="FormatException"/>.</summary>
    private ref struct Reader(byte[] file, int start)
    {
        private int _at = start;

        public int Int() => MemoryMarshal.Read<int>(Span(sizeof(int)));

        public ReadOnlySpan<byte> Span(int length)
        {
            if (length < 0 || length > file.Length - _at)
            {
                throw new FormatException("it ends early");
            }

            ReadOnlySpan<byte> span = file.AsSpan(_at, length);
            _at += length;
            return span;
        }

        public T[] Array<T>(int count)
            where T : unmanaged => MemoryMarshal.Cast<byte, T>(Span(checked(count * Unsafe.SizeOf<T>()))).ToArray();

        public readonly void End()
        {
            if (_at != file.Length)
            {
                throw new FormatException((file.Length - _at) + " bytes are left over");
            }
        }
    }
}
