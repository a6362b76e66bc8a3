using System.Buffers.Binary;
using AssetGenerator.Imaging;
using SkiaSharp;

namespace AssetGenerator.Art;

/// <summary>
/// The game's icon: the emblem, drawn afresh at each size a desktop asks for rather than scaled from one picture,
/// as a PNG (the window and the Linux menu entry), a Windows icon file and a macOS icon file of PNG entries.
/// </summary>
internal static class IconArt
{
    public const string PngPath = "Icon/VideoPoker.png";
    public const string WindowsPath = "Icon/VideoPoker.ico";
    public const string MacPath = "Icon/VideoPoker.icns";
    public const int PngSize = 256;

    /// <summary>The sizes of the Windows icon: the shell's list, details, tile and jumbo views.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS entries by their four-letter types: 16, 32 and 64 pixels, then 128 to 1024.</summary>
    public static readonly (string Type, int Size)[] MacEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void Write(AssetSink sink)
    {
        sink.SaveFile(PngPath, Png(sink, PngSize));
        sink.SaveFile(WindowsPath, WindowsIcon([.. WindowsSizes.Select(size => Png(sink, size))], WindowsSizes));
        sink.SaveFile(MacPath, MacIcon([.. MacEntries.Select(entry => (entry.Type, Png(sink, entry.Size)))]));
    }

    private static byte[] Png(AssetSink sink, int size)
    {
        using SKBitmap bitmap = Raster.Draw(size, size, canvas =>
        {
            canvas.Scale(size / (float)LogoArt.EmblemSize);
            LogoArt.PaintEmblem(canvas);
        });
        return sink.EncodePng(bitmap);
    }

    /// <summary>An .ico file: a directory of entries, each a PNG (read by Windows since Vista at every size).</summary>
    private static byte[] WindowsIcon(byte[][] pictures, int[] sizes)
    {
        const int HeaderBytes = 6;
        const int EntryBytes = 16;
        int offset = HeaderBytes + (EntryBytes * pictures.Length);
        var file = new byte[offset + pictures.Sum(picture => picture.Length)];
        Span<byte> span = file;
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Length);
        for (int i = 0; i < pictures.Length; i++)
        {
            Span<byte> entry = span.Slice(HeaderBytes + (EntryBytes * i), EntryBytes);

            // A side of 256 is written as 0: the field is one byte.
            entry[0] = (byte)(sizes[i] % 256);
            entry[1] = (byte)(sizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pictures[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            pictures[i].CopyTo(span[offset..]);
            offset += pictures[i].Length;
        }

        return file;
    }

    /// <summary>An .icns file: "icns" and the file's length, then each entry's type, its length and its PNG.</summary>
    private static byte[] MacIcon((string Type, byte[] Picture)[] entries)
    {
        const int HeaderBytes = 8;
        var file = new byte[HeaderBytes + entries.Sum(entry => HeaderBytes + entry.Picture.Length)];
        Span<byte> span = file;
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int offset = HeaderBytes;
        foreach ((string type, byte[] picture) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type, span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(HeaderBytes + picture.Length));
            picture.CopyTo(span[(offset + HeaderBytes)..]);
            offset += HeaderBytes + picture.Length;
        }

        return file;
    }
}
