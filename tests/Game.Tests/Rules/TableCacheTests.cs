/*
 * Checks the two caches that keep computed tables on disk, TableCache for the analyzer and
 * SubsetCountsCache for the advisor. Most tests follow one pattern: a first cache builds and
 * writes into a temporary folder, and a second one on the same folder has to read the file, or
 * report a problem and build again. The second is a new object, so nothing held in memory by the
 * first can stand in for the file. Problems never surface as exceptions, only as lines in the
 * report each cache is given. Damage and Flip make the broken files.
 */
using Game.Rules;
using Game.Tests.Session;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

public class TableCacheTests
{
    [Fact]
    public void TheTablesOfAGameComeBackAsTheyWereWritten()
    {
        using var folder = new TempFolder();
        var report = new StringWriter();
        GameTables made = new TableCache(folder.Path, report).TablesOf(PokerGame.JacksOrBetter, Analyzer.TablesOf);

        // The builder throws, so this call succeeds only if the tables really come from the file.
        GameTables read = new TableCache(folder.Path, report).TablesOf(PokerGame.JacksOrBetter, _ => throw new InvalidOperationException("The written tables were built again."));

        Assert.Equal("", report.ToString());
        Assert.NotSame(made.Counts, read.Counts);
        Assert.Equal(PokerGame.JacksOrBetter, read.Game);
        Assert.Equal(made.Counts.HandTypes, read.Counts.HandTypes);
        // The counts are compared with SequenceEqual and only the outcome is asserted, so a
        // failure names the set size at most, not the entry that differs.
        Assert.True(made.Counts.CountsOfFour.SequenceEqual(read.Counts.CountsOfFour));
        Assert.All(Enumerable.Range(0, 4), size => Assert.True(made.Counts.CountsOfSize(size).SequenceEqual(read.Counts.CountsOfSize(size)), "sets of " + size));
        Assert.Equal(made.Offers.Sets, read.Offers.Sets);
        Assert.Equal(made.Offers.Deals, read.Offers.Deals);
        Assert.True(made.Offers.AllOutcomes.SequenceEqual(read.Offers.AllOutcomes));

        // The last proof is in use: an analysis on the tables read back must give exactly the
        // results of one on the analyzer's own tables.
        PaytableAnalysis fromRead = Analyzer.Analyze([PaytableTests.FullPay()], read, Analyzer.Classes)[0];
        PaytableAnalysis fromMade = Analyzer.Analyze(PaytableTests.FullPay());
        Assert.Equal(fromMade.OptimalReturn, fromRead.OptimalReturn);
        Assert.Equal(fromMade.AutoHoldReturn, fromRead.AutoHoldReturn);
        Assert.Equal(fromMade.FinalHands, fromRead.FinalHands);
    }

    /// <summary>
    /// Each case pairs a kind of damage, made by Damage, with a part of the message it must cause.
    /// The flips keep the length, so they get past the size checks and must be caught by the mark,
    /// format, build or checksum.
    /// </summary>
    [Theory]
    [InlineData("empty", "is truncated")]
    [InlineData("cut inside its header", "is truncated")]
    [InlineData("cut to half", "is truncated")]
    [InlineData("one byte short", "is truncated")]
    [InlineData("a byte more", "1 bytes more than its tables")]
    [InlineData("a bit of the tables flipped", "fails its checksum")]
    [InlineData("a bit of the checksum flipped", "fails its checksum")]
    [InlineData("another mark", "is not a table cache file")]
    [InlineData("another format", "has format 1, not 2")]
    [InlineData("another build", "another build")]
    public void ADamagedOrStaleFileIsReportedInOneLineAndBuiltAgain(string damage, string problem)
    {
        using var folder = new TempFolder();
        SuitClasses written = new TableCache(folder.Path, TextWriter.Null).Classes();
        // A different cache object gives the same path, since the path depends on the folder and
        // the build and not on the instance.
        string path = new TableCache(folder.Path, TextWriter.Null).ClassesPath;
        File.WriteAllBytes(path, Damage(File.ReadAllBytes(path), damage));

        var report = new StringWriter();
        SuitClasses read = new TableCache(folder.Path, report).Classes();

        string[] lines = report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line: damage that set off several checks in turn would be reported more than
        // once and fail here.
        string line = Assert.Single(lines);
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
        Assert.EndsWith("building it again.", line);
        AssertSameClasses(written, read);

        // What was built in its place reads cleanly.
        var after = new StringWriter();
        AssertSameClasses(written, new TableCache(folder.Path, after).Classes());
        Assert.Equal("", after.ToString());
    }

    [Fact]
    public void ADamagedGameFileIsNeverUsed()
    {
        using var folder = new TempFolder();
        new TableCache(folder.Path, TextWriter.Null).TablesOf(PokerGame.JacksOrBetter, Analyzer.TablesOf);
        string path = new TableCache(folder.Path, TextWriter.Null).PathOf(PokerGame.JacksOrBetter);

        // A count of a set of four cards, deep in the file, made wrong.
        byte[] file = File.ReadAllBytes(path);
        file[file.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, file);
        var report = new StringWriter();
        int builds = 0;
        // The builder is counted because the result alone would not show whether the file was
        // refused or its tables were built more than once.
        GameTables read = new TableCache(folder.Path, report).TablesOf(PokerGame.JacksOrBetter, game =>
        {
            builds++;
            return Analyzer.TablesOf(game);
        });

        Assert.Equal(1, builds);
        // The very object the analyzer holds, so nothing read from the damaged file has reached
        // the result.
        Assert.Same(Analyzer.CountsOf(PokerGame.JacksOrBetter), read.Counts);
        Assert.Contains("fails its checksum", Assert.Single(report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void TheAdvisorsCountsComeBackAsTheyWereWrittenAndADamagedFileIsNeverUsed()
    {
        using var folder = new TempFolder();
        // This cache reports through a callback, one call for each message. All the caches here
        // share the list, so it has to be empty before the damage for the single entry at the end
        // to come from the last read.
        var report = new List<string>();
        var cache = new SubsetCountsCache(folder.Path, report.Add);
        SubsetCounts made = cache.CountsOf(PokerGame.DeucesWild);
        SubsetCounts read = new SubsetCountsCache(folder.Path, report.Add).CountsOf(PokerGame.DeucesWild);

        Assert.Empty(report);
        Assert.NotSame(made, read);
        Assert.Equal(made.HandTypes, read.HandTypes);
        Assert.True(made.CountsOfFour.SequenceEqual(read.CountsOfFour));
        Assert.All(Enumerable.Range(0, 4), size => Assert.True(made.CountsOfSize(size).SequenceEqual(read.CountsOfSize(size)), "sets of " + size));
        Assert.Equal(Analyzer.CountsOf(PokerGame.DeucesWild).HandTypes, read.HandTypes);

        // Each game has a file of its own, and a count made wrong deep in one is caught and built again.
        string path = cache.PathOf(PokerGame.DeucesWild);
        Assert.NotEqual(path, cache.PathOf(PokerGame.JacksOrBetter));
        byte[] file = File.ReadAllBytes(path);
        file[file.Length / 3] ^= 0x04;
        File.WriteAllBytes(path, file);
        SubsetCounts again = new SubsetCountsCache(folder.Path, report.Add).CountsOf(PokerGame.DeucesWild);

        Assert.Contains("fails its checksum", Assert.Single(report));
        Assert.True(made.CountsOfFour.SequenceEqual(again.CountsOfFour));
        Assert.Equal(made.HandTypes, again.HandTypes);
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsReportedAndTheTablesStillCome()
    {
        using var folder = new TempFolder();
        // A file already has the name the cache wants for its folder, so the folder cannot be
        // created. The cache must then report that it could not write and still return the classes
        // it built.
        string blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "a file where the cache folder should be");
        var report = new StringWriter();

        SuitClasses classes = new TableCache(blocked, report).Classes();

        AssertSameClasses(Analyzer.Classes, classes);
        string line = Assert.Single(report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("could not be written", line);
    }

    /// <summary>
    /// Three files of other builds are set a day apart, the one ending in "a" being the oldest.
    /// Writing the current build's file must delete that one and keep the two later ones.
    /// </summary>
    [Fact]
    public void WritingKeepsTheFilesOfTheTwoBuildsWrittenLatestBeforeAndNoOthers()
    {
        using var folder = new TempFolder();
        string[] others = ["SuitClasses-000000000000000a.tables", "SuitClasses-000000000000000b.tables", "SuitClasses-000000000000000c.tables"];
        for (int i = 0; i < others.Length; i++)
        {
            string other = Path.Combine(folder.Path, others[i]);
            File.WriteAllText(other, "the classes of another build");
            File.SetLastWriteTimeUtc(other, new DateTime(2024, 1, 1 + i, 0, 0, 0, DateTimeKind.Utc));
        }

        // Older than all the others, yet it must survive: old files are counted separately for
        // each kind of table, and only classes are written here.
        string game = Path.Combine(folder.Path, "JacksOrBetter-000000000000000a.tables");
        File.WriteAllText(game, "the tables of a game, not of the classes");
        File.SetLastWriteTimeUtc(game, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var cache = new TableCache(folder.Path, TextWriter.Null);

        cache.Classes();

        // The name of the current file depends on the build, so it is sorted as empty text to come
        // first. The others follow in ordinal order, which puts the game file before the classes.
        Assert.Equal(
            [Path.GetFileName(cache.ClassesPath), Path.GetFileName(game), others[1], others[2]],
            Directory.EnumerateFiles(folder.Path).Select(Path.GetFileName).OrderBy(n => n == Path.GetFileName(cache.ClassesPath) ? "" : n, StringComparer.Ordinal));
    }

    [Fact]
    public void TheChecksumSeesEveryByteAndTheLength()
    {
        // The length is 25 × 8 + 3, so the bytes do not divide evenly into groups of eight and the
        // last three are tested too. The values wrap around at 256: entry 37 is 259, stored as 3.
        byte[] data = [.. Enumerable.Range(0, 203).Select(i => (byte)(i * 7))];
        ulong whole = TableFile.Checksum(data);

        Assert.All(Enumerable.Range(0, data.Length), at =>
        {
            byte[] changed = (byte[])data.Clone();
            changed[at] ^= 1;
            Assert.NotEqual(whole, TableFile.Checksum(changed));
        });
        Assert.NotEqual(whole, TableFile.Checksum(data.AsSpan(0, 202)));
        // Both arrays hold nothing but zeros, so only their length can tell them apart.
        Assert.NotEqual(TableFile.Checksum(new byte[8]), TableFile.Checksum(new byte[16]));
    }

    /// <summary>
    /// The offsets follow the file's header: the mark starts at 0, the format is at 8, the build at
    /// 12, and byte 28 lies in the checksum. If that layout changes, these must change with it.
    /// Flipping the two lowest bits at 8 turns format 2 into 1, as the expected message says. An
    /// unknown name throws, so a misspelt case cannot pass as undamaged.
    /// </summary>
    private static byte[] Damage(byte[] file, string damage) => damage switch
    {
        "empty" => [],
        "cut inside its header" => file[..20],
        "cut to half" => file[..(file.Length / 2)],
        "one byte short" => file[..^1],
        "a byte more" => [.. file, 0],
        "a bit of the tables flipped" => Flip(file, file.Length - 100),
        "a bit of the checksum flipped" => Flip(file, 28),
        "another mark" => Flip(file, 0),
        "another format" => Flip(file, 8, 0b11),
        "another build" => Flip(file, 12),
        _ => throw new ArgumentException("No damage " + damage + ".", nameof(damage)),
    };

    /// <summary>
    /// Works on a copy and leaves the given bytes alone. Unless told otherwise it flips the lowest
    /// bit, the smallest change a byte can have.
    /// </summary>
    private static byte[] Flip(byte[] file, int at, byte bits = 1)
    {
        byte[] damaged = (byte[])file.Clone();
        damaged[at] ^= bits;
        return damaged;
    }

    /// <summary>
    /// Compares the contents, since classes read from a file are a different object from those that
    /// were built.
    /// </summary>
    private static void AssertSameClasses(SuitClasses expected, SuitClasses actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.Cards, actual.Cards);
        Assert.True(expected.Weights.SequenceEqual(actual.Weights));
    }
}
