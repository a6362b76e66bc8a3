using System.Buffers.Binary;

namespace Game.Session;

/// <summary>
/// Tells, without SQLite, whether the write-ahead log beside the record is the record's own. SQLite applies any
/// log it finds beside a database, whichever database wrote it: a log left by a killed game in another data folder,
/// or a backup restored without its log, would replace the record's pages with another's. The record carries a
/// random id in its file header (the application id), and every transaction of this game writes it again, so
/// every transaction in its own log holds the first page with that id. A log whose committed transactions do not is
/// another database's.
/// </summary>
/// <remarks>The formats read are SQLite's documented database header and write-ahead log file format.</remarks>
internal static class WriteAheadLogCheck
{
    // The database header: the page size at 16 (two bytes, 1 for 65536) and the application id at 68.
    private const int DatabaseHeaderBytes = 100;
    private const int PageSizeOffset = 16;
    private const int RecordIdOffset = 68;

    // The log header: magic, format version, page size, checkpoint number, two salts, two checksums.
    private const int LogHeaderBytes = 32;
    private const int FrameHeaderBytes = 24;
    private const uint MagicLittleEndianSums = 0x377f0682;
    private const uint MagicBigEndianSums = 0x377f0683;
    private const uint LogFormatVersion = 3007000;

    /// <summary>The page size and the record id in the database file's header, or null when the file holds no header yet.</summary>
    public static (int PageSize, int RecordId)? ReadDatabaseHeader(string databasePath)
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
        return (pageSize == 1 ? 65536 : pageSize, BinaryPrimitives.ReadInt32BigEndian(header[RecordIdOffset..]));
    }

    /// <summary>
    /// Why the log at <paramref name="logPath"/> is not the log of the record with id <paramref name="recordId"/> and
    /// pages of <paramref name="pageSize"/> bytes; null when it is, or when it holds no transaction SQLite would apply.
    /// </summary>
    public static string? WhyNotOwn(string logPath, int pageSize, int recordId)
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
        int? transactionRecordId = null;
        bool transactionWritesFirstPage = false;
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
                transactionWritesFirstPage = true;
                transactionRecordId = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(FrameHeaderBytes + RecordIdOffset));
            }

            bool commits = BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4)) != 0;
            if (!commits)
            {
                continue;
            }

            committed++;
            if (foreign is null && transactionRecordId != recordId)
            {
                foreign = transactionWritesFirstPage
                    ? $"it holds changes of another record (id {transactionRecordId}, this record's is {recordId})"
                    : "it holds changes that do not carry this record's id";
            }

            transactionRecordId = null;
            transactionWritesFirstPage = false;
        }

        if (committed == 0)
        {
            return null; // Nothing committed: SQLite applies none of it.
        }

        if (logPageSize != pageSize)
        {
            return $"its pages are {logPageSize} bytes and the record's {pageSize}";
        }

        return foreign;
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
