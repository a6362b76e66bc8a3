using System.Globalization;
using System.Text;

namespace Game.Stats;

/// <summary>
/// The ledger as CSV (RFC 4180: comma-separated, CRLF line ends, a field quoted when it holds a comma, a quote
/// or a line break, its quotes doubled), one row a hand under a header. The bet and the values of the holds
/// belong to a round, so they are written on its first hand's row only: a column sums to the round totals.
/// </summary>
internal static class LedgerCsv
{
    public const string Header = "time,round,hand,table,paytable,way,hands,bet,dealt,held,final,result,pay,best_hold_value,held_value";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Writes the header and the hands; returns how many hands were written.</summary>
    public static long Write(TextWriter writer, IEnumerable<LedgerHand> hands)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(hands);
        writer.Write(Header);
        writer.Write("\r\n");
        long count = 0;
        foreach (LedgerHand hand in hands)
        {
            bool first = hand.HandIndex == 0;
            string[] fields =
            [
                hand.DealtAt.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", Invariant),
                hand.RoundId.ToString(Invariant),
                (hand.HandIndex + 1).ToString(Invariant),
                hand.Table,
                hand.Paytable,
                hand.Way.ToString(Invariant),
                hand.HandsInPlay.ToString(Invariant),
                first ? hand.Bet.ToString(Invariant) : "",
                hand.Dealt,
                HeldCards(hand.Dealt, hand.HeldMask),
                hand.Final,
                StatsText.HandName(hand.Result),
                hand.Pay.ToString(Invariant),
                first && hand.BestValue is double best ? best.ToString("R", Invariant) : "",
                first && hand.HeldValue is double held ? held.ToString("R", Invariant) : "",
            ];
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0)
                {
                    writer.Write(',');
                }

                writer.Write(Field(fields[i]));
            }

            writer.Write("\r\n");
            count++;
        }

        return count;
    }

    /// <summary>A field as RFC 4180 writes it: quoted, with its quotes doubled, when it holds a comma, a quote or a line break.</summary>
    public static string Field(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0)
        {
            return value;
        }

        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>
    /// Writes the hands of <paramref name="scope"/> to <paramref name="path"/> and returns how many. The file is
    /// written beside its place and moved there when complete, so a failed export leaves any earlier file as it was.
    /// A path that is no CSV file, or the ledger itself, is refused with an error naming it.
    /// </summary>
    public static long Export(PlayStatistics statistics, LedgerScope scope, string path)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        string full = CheckPath(path);
        string temporary = full + ".part";
        try
        {
            long count;
            using (var writer = new StreamWriter(temporary, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
            {
                count = Write(writer, statistics.Hands(scope));
            }

            File.Move(temporary, full, overwrite: true);
            return count;
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Writes the hands of <paramref name="scope"/> in the ledger of <paramref name="dataFolder"/> to
    /// <paramref name="path"/> and returns how many; a folder without a ledger gives a file with the header alone.
    /// </summary>
    public static long ExportFolder(string dataFolder, LedgerScope scope, string path)
    {
        using Microsoft.Data.Sqlite.SqliteConnection? connection = LedgerSource.OpenReadOnly(dataFolder);
        if (connection is null)
        {
            using var writer = new StreamWriter(path);
            return Write(writer, []);
        }

        return Export(new PlayStatistics(connection), scope, path);
    }

    /// <summary>The full path of an export file; throws <see cref="ArgumentException"/> naming what is wrong with it.</summary>
    public static string CheckPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new ArgumentException("The export needs the name of a .csv file.", nameof(path));
        }

        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"The export file \"{path}\" must end in .csv.", nameof(path));
        }

        if (Directory.Exists(full))
        {
            throw new ArgumentException($"The export file \"{path}\" is a folder.", nameof(path));
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            throw new ArgumentException($"The folder of the export file \"{path}\" does not exist.", nameof(path));
        }

        return full;
    }

    /// <summary>The dealt cards whose bit is set in the hold mask, in hand order.</summary>
    private static string HeldCards(string dealt, int mask)
    {
        string[] cards = dealt.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(' ', cards.Where((_, i) => i < 31 && (mask & (1 << i)) != 0));
    }
}
