using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Rules;

/// <summary>
/// Reads the payload of a <see cref="TableFile"/> front to back; running out of bytes, or bytes left over at the
/// end, is a <see cref="FormatException"/>.
/// </summary>
public sealed class TableReader
{
    private readonly byte[] _file;
    private int _at;

    public TableReader(byte[] file, int start)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, file.Length);
        _at = start;
    }

    public int Int() => MemoryMarshal.Read<int>(Span(sizeof(int)));

    public ReadOnlySpan<byte> Span(int length)
    {
        if (length < 0 || length > _file.Length - _at)
        {
            throw new FormatException("it ends early");
        }

        ReadOnlySpan<byte> span = _file.AsSpan(_at, length);
        _at += length;
        return span;
    }

    public T[] Array<T>(int count)
        where T : unmanaged => MemoryMarshal.Cast<byte, T>(Span(checked(count * Unsafe.SizeOf<T>()))).ToArray();

    /// <summary>Checks that the whole payload was read.</summary>
    public void End()
    {
        if (_at != _file.Length)
        {
            throw new FormatException((_file.Length - _at) + " bytes are left over");
        }
    }

    /// <summary>Writes <paramref name="value"/> as <see cref="Int"/> reads it.</summary>
    public static void Put(Stream payload, int value)
    {
        ArgumentNullException.ThrowIfNull(payload);
        Span<byte> bytes = stackalloc byte[sizeof(int)];
        MemoryMarshal.Write(bytes, value);
        payload.Write(bytes);
    }
}
