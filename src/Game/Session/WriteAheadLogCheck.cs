using System.Buffers.Binary;

namespace Game.Session;

/// <summary>
/// Tells, without SQLite, whether the write-ahead log beside the record is the record's own. SQLite applies any
/// log it finds beside a database, whichever database wrote it: a log left by a killed game in another data folder,
/// or one left beside a copy of the record put back from a backup, would replace the record's pages with pages of
/// another file. The record carries a stamp in its file header (the application id): its own random id in the
/// upper half, the number of its latest transaction in the lower. Every transaction of this game writes the next
/// number, so every transaction in its own log holds the first page with the id, numbered one after another, and
/// the file itself holds the number of the transaction before the log's first or of one in it (those copied back
/// into the file already). A log whose committed transactions do not is another's.
/// </summary>
/// <remarks>The formats read are SQLite's documented database header and write-ahead log file format.</remarks>
internal static class WriteAheadLogCheck
{
    // The database header: the page size at 16 (two bytes, 1 for 65536) and the application id at 68.
    private const int DatabaseHeaderBytes = 100;
    private const int PageSizeOffset = 16;
    private const int StampOffset = 68;

    // The log header: magic, format version, page size, checkpoint number, two salts, two checksums.
    private const int LogHeaderBytes = 32;
    private const int FrameHeaderBytes = 24;
    private const uint MagicLittleEndianSums = 0x377f0682;
    private const uint MagicBigEndianSums = 0x377f0683;
    private const uint LogFormatVersion = 3007000;

    /// <summary>How many record ids there are (1 to this less one); the transaction numbers count round as many.</summary>
    public const int Keys = 1 << 16;

    /// <summary>The stamp of a record with <paramref name="key"/> as its id, before its first transaction.</summary>
    public static int NewStamp(int key) => (int)((uint)key << 16);

    /// <summary>The stamp the next transaction of the record writes: the same id, the next number.</summary>
    public static int Next(int stamp) => (int)(((uint)stamp & 0xFFFF0000u) | (((uint)stamp + 1) & 0xFFFFu));

    private static int KeyOf(int stamp) => (int)((uint)stamp >> 16);

    private static int NumberOf(int stamp) => (int)((uint)stamp & 0xFFFFu);

    /// <summary>The page size and the record's stamp in the database file's header, or null when the file holds no header yet.</summary>
    public static (int PageSize, int Stamp)? ReadDatabaseHeader(string databasePath)
    {
        Span<byte> header = stackalloc byte[DatabaseHeaderBytes];
        using (var file = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(header, DatabaseHeaderBytes, throwOnEndOfStream: false) < DatabaseHeaderBytes)
            {
                return null;
            }
        }

        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[PageSizeOffset..]);
        return (pageSize == 1 ? 65536 : pageSize, BinaryPrimitives.ReadInt32BigEndian(header[StampOffset..]));
    }

    /// <summary>
    /// Why the log at <paramref name="logPath"/> is not the log of the record whose file holds the stamp
    /// <paramref name="recordStamp"/> and pages of <paramref name="pageSize"/> bytes; null when it is, or when it
    /// holds no transaction SQLite would apply.
    /// </summary>
    public static string? WhyNotOwn(string logPath, int pageSize, int recordStamp)
    {
        using var file = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        byte[] header = new byte[LogHeaderBytes];
        if (file.ReadAtLeast(header, LogHeaderBytes, throwOnEndOfStream: false) < LogHeaderBytes)
        {
            return null; // SQLite treats a log shorter than its header as empty.
        }

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (MagicLittleEndianSums or MagicBigEndianSums))
        {
            return null; // Not a log header: SQLite ignores the file and starts its log afresh.
        }

        bool bigEndianSums = magic == MagicBigEndianSums;
        (uint sum0, uint sum1) = Checksum(header.AsSpan(0, 24), 0, 0, bigEndianSums);
        if (sum0 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)) || sum1 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28)))
        {
            return null; // A header that does not check out is ignored the same way.
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)) != LogFormatVersion)
        {
            return "it is a log of a format SQLite does not apply";
        }

        int logPageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (logPageSize < 512 || logPageSize > 65536 || (logPageSize & (logPageSize - 1)) != 0)
        {
            return null;
        }

        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(16));
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(20));
        byte[] frame = new byte[FrameHeaderBytes + logPageSize];
        int committed = 0;
        string? foreign = null;
        var numbers = new List<int>();
        int? transactionStamp = null;
        while (file.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            // A frame belongs to the log's current run when it carries the header's salts and its checksum, which
            // goes on from the previous frame's, holds: SQLite applies no frame after the first that does not.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(8)) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(12)) != salt2)
            {
                break;
            }

            (uint next0, uint next1) = Checksum(frame.AsSpan(0, 8), sum0, sum1, bigEndianSums);
            (next0, next1) = Checksum(frame.AsSpan(FrameHeaderBytes), next0, next1, bigEndianSums);
            if (next0 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16)) || next1 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20)))
            {
                break;
            }

            (sum0, sum1) = (next0, next1);
            if (BinaryPrimitives.ReadUInt32BigEndian(frame) == 1)
            {
                transactionStamp = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(FrameHeaderBytes + StampOffset));
            }

            bool commits = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4)) != 0;
            if (!commits)
            {
                continue;
            }

            committed++;
            if (foreign is null && (transactionStamp is not { } stamp || KeyOf(stamp) != KeyOf(recordStamp)))
            {
                foreign = transactionStamp is { } other
                    ? $"it holds changes of another record (id {KeyOf(other)}, this record's is {KeyOf(recordStamp)})"
                    : "it holds changes that do not carry this record's id";
            }
            else if (transactionStamp is { } number)
            {
                numbers.Add(NumberOf(number));
            }

            transactionStamp = null;
        }

        if (committed == 0)
        {
            return null; // Nothing committed: SQLite applies none of it.
        }

        if (logPageSize != pageSize)
        {
            return $"its pages are {logPageSize} bytes and the record's {pageSize}";
        }

        return foreign ?? WhyNotInSequence(numbers, NumberOf(recordStamp));
    }

    /// <summary>
    /// The record's own transactions follow one another, and the file holds the one before the log's first, or one of
    /// the log's (copied back into the file by a checkpoint). Anything else is a log of another state of the record:
    /// a copy of it put back from a backup beside the log of the record it replaced.
    /// </summary>
    private static string? WhyNotInSequence(List<int> numbers, int inFile)
    {
        for (int i = 1; i < numbers.Count; i++)
        {
            if (numbers[i] != ((numbers[i - 1] + 1) & 0xFFFF))
            {
                return $"its changes are not one record's in order (change {numbers[i - 1]} is followed by {numbers[i]})";
            }
        }

        if (numbers.Count > 0 && inFile != ((numbers[0] - 1) & 0xFFFF) && !numbers.Contains(inFile))
        {
            return $"its changes {numbers[0]} to {numbers[^1]} do not follow change {inFile}, which the record's file holds: "
                + "the file is another copy of the record (put back from a backup?)";
        }

        return null;
    }

    /// <summary>The log's running checksum over <paramref name="data"/> (a multiple of 8 bytes), as SQLite computes it.</summary>
    private static (uint Sum0, uint Sum1) Checksum(ReadOnlySpan<byte> data, uint sum0, uint sum1, bool bigEndian)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint first = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint second = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            unchecked
            {
                sum0 += first + sum1;
                sum1 += second + sum0;
            }
        }

        return (sum0, sum1);
    }
}
