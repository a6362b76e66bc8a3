using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Rules;

/// <summary>
/// Files of tables that do not depend on anything a player chooses (every hand classified, the counts of every set
/// of cards), worked out once and kept on disk between runs so a run need not work them out again.
/// <para>
/// A file starts with a header: a mark, the format of its payload, the build that made it (a key of the module
/// version ids of the code that made and reads the tables, which change with any change of that code, so tables
/// another build made are never used), the payload's length and a checksum of it. The build key also names the
/// file, so the tables of a few builds can be kept side by side; writing a file removes those of all but the
/// <see cref="OtherBuildsKept"/> builds written most recently before. A file that is missing is made and written;
/// one that is truncated, fails its checksum, is of another build or format, or does not parse is reported in one
/// line, made again and written over; its content is never used. A file is written whole to a temporary name and
/// then renamed, so a run that stops half-way, or two runs at once, leave no half-written file under the real name.
/// </para>
/// </summary>
public static class TableFile
{
    /// <summary>Mark, format, build key, payload length, checksum.</summary>
    public const int HeaderSize = 8 + 4 + 8 + 8 + 8;

    /// <summary>Files of other builds kept beside the one written.</summary>
    public const int OtherBuildsKept = 2;

    /// <summary>"VPTABLES" read as a little-endian number.</summary>
    private const ulong Mark = 0x53454C4241545056;

    /// <summary>The key of the builds of <paramref name="modules"/>: a checksum of their module version ids.</summary>
    public static ulong BuildKey(params ReadOnlySpan<System.Reflection.Module> modules)
    {
        byte[] ids = new byte[modules.Length * 16];
        for (int i = 0; i < modules.Length; i++)
        {
            modules[i].ModuleVersionId.TryWriteBytes(ids.AsSpan(i * 16, 16));
        }

        return Checksum(ids);
    }

    /// <summary>The file in <paramref name="folder"/> that keeps the tables named <paramref name="name"/> of the build <paramref name="build"/>.</summary>
    public static string PathOf(string folder, string name, ulong build) =>
        Path.Combine(folder, name + "-" + build.ToString("x16", CultureInfo.InvariantCulture) + ".tables");

    /// <summary>
    /// The user's cache folder of the game, with <paramref name="part"/> under it: under $XDG_CACHE_HOME (else
    /// ~/.cache) on Linux, ~/Library/Caches on macOS, the local application data on Windows.
    /// </summary>
    public static string UserCacheFolder(string part)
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

        return Path.Combine(root, "VideoPoker", part);
    }

    /// <summary>
    /// The tables kept at <paramref name="path"/>: read by <paramref name="read"/> when the file is sound and of
    /// <paramref name="format"/> and <paramref name="build"/>, else made by <paramref name="make"/> and written by
    /// <paramref name="write"/>. A damaged or stale file, and one that cannot be written, is told to
    /// <paramref name="report"/> in one line; the tables come either way.
    /// </summary>
    public static T ReadOrMake<T>(string path, int format, ulong build, Func<T> make, Action<T, Stream> write, Func<TableReader, T> read, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(report);
        string? problem = TryRead(path, format, build, read, out T? value);
        if (problem is null)
        {
            return value!;
        }

        if (problem.Length > 0)
        {
            report("Table cache " + path + " " + problem + "; building it again.");
        }

        T made = make();
        try
        {
            var payload = new MemoryStream();
            write(made, payload);
            Save(path, format, build, payload.GetBuffer().AsSpan(0, (int)payload.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report("Table cache " + path + " could not be written (" + e.Message + "); the tables will be built again next time.");
        }

        return made;
    }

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

    /// <summary>Null when the file was read; "" when there is none; else what is wrong with it.</summary>
    private static string? TryRead<T>(string path, int format, ulong build, Func<TableReader, T> read, out T? value)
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

        int fileFormat = MemoryMarshal.Read<int>(header[8..]);
        if (fileFormat != format)
        {
            return "has format " + fileFormat + ", not " + format;
        }

        if (MemoryMarshal.Read<ulong>(header[12..]) != build)
        {
            return "was made by another build";
        }

        long length = MemoryMarshal.Read<long>(header[20..]);
        if (length != file.Length - HeaderSize)
        {
            return length > file.Length - HeaderSize
                ? "is truncated (" + (file.Length - HeaderSize) + " of " + length + " bytes of tables)"
                : "has " + (file.Length - HeaderSize - length) + " bytes more than its tables";
        }

        if (MemoryMarshal.Read<ulong>(header[28..]) != Checksum(file.AsSpan(HeaderSize)))
        {
            return "fails its checksum (damaged)";
        }

        try
        {
            var reader = new TableReader(file, HeaderSize);
            value = read(reader);
            reader.End();
            return null;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            return "does not hold the tables it should (" + e.Message + ")";
        }
    }

    private static void Save(string path, int format, ulong build, ReadOnlySpan<byte> payload)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        MemoryMarshal.Write(header, Mark);
        MemoryMarshal.Write(header[8..], format);
        MemoryMarshal.Write(header[12..], build);
        MemoryMarshal.Write(header[20..], (long)payload.Length);
        MemoryMarshal.Write(header[28..], Checksum(payload));

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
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
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run removing the same file at once; what is left is removed by the next write.
            }
        }
    }
}
