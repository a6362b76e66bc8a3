/*
 * Pins the bytes WavWriter.Encode returns: the 44-byte header field by field, the conversion of
 * float samples to 16 bits, and the refusal of a sample rate of 0.
 */
using System.Buffers.Binary;
using System.Text;
using AssetGenerator.Audio;

namespace AssetGenerator.Tests;

public class WavWriterTests
{
    [Fact]
    public void HeaderDescribes16BitMonoPcmAndSizesMatchTheData()
    {
        var bytes = WavWriter.Encode([0f, 0.5f, -0.5f], 44100);

        // Three samples of 2 bytes each follow the 44-byte header.
        Assert.Equal(44 + 6, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 50 - 8 = 42.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 44100 samples of 2 bytes.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
    }

    /// <summary>
    /// The scale is 32767 in both directions, so -1 gives -32767 and not -32768. 0.5 gives 16383.5
    /// and is expected as 16384, so truncating would fail. Inputs of 3 and -3 must stop at the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, short.MaxValue)]
    [InlineData(-3f, -short.MaxValue)]
    public void SamplesAreScaledAndClampedInsteadOfWrapping(float sample, short expected)
    {
        var bytes = WavWriter.Encode([sample], 44100);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void ASampleRateThatIsNotPositiveIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WavWriter.Encode([0f], 0));
    }
}
