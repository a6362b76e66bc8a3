/*
 * Holds WAV bytes with a name and a length worked out once, at creation. FromSamples writes a
 * 44-byte header and the samples into a new array, while FromWav walks the chunks of existing
 * bytes and keeps that same array. Silence and FromWavFile feed these two, which call the private
 * constructor.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>A sound: 16-bit PCM WAV data with its length in seconds.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] wav, float length)
    {
        Name = name;
        Wav = wav;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The whole RIFF file.</summary>
    public byte[] Wav { get; }

    public float Length { get; }

    /// <summary>The backend's own handle, set when it first plays the clip.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Makes a clip from 16-bit mono samples, for sounds made in code.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        byte[] wav = new byte[44 + dataBytes];
        Span<byte> header = wav.AsSpan(0, 44);
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes, so the 44-byte header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second for one channel of 2-byte samples: 8000 Hz gives 16000. FromWav divides
        // by this field to get the length.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (i * 2)), samples[i]);
        }

        return new AudioClip(name, wav, samples.Length / (float)sampleRate);
    }

    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 8000)
        => FromSamples(name, new short[(int)(seconds * sampleRate)], sampleRate);

    public static AudioClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads the format and data chunks to learn the length; fails with the clip's name on a malformed file.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        ReadOnlySpan<byte> data = wav;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Sound '{name}' is not a RIFF WAVE file.");
        }

        int byteRate = 0;
        // -1 means no data chunk was seen, so an empty chunk (0 bytes) still passes the check
        // below and gives length 0.
        int dataBytes = -1;
        int offset = 12;
        while (offset + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(offset, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset + 4, 4));
            if (id.SequenceEqual("fmt "u8) && size >= 16 && offset + 8 + 16 <= data.Length)
            {
                // The byte rate sits 8 bytes into the chunk body, which itself starts 8 bytes
                // after the chunk's id.
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset + 16, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A declared size that runs past the array is cut to the bytes present. The walk
                // ends here, so the format chunk has to come before the data.
                dataBytes = Math.Min(size, data.Length - offset - 8);
                break;
            }

            // Chunks are padded to an even size: a size of 5 moves the offset by 8 + 5 + 1 = 14.
            offset += 8 + size + (size & 1);
        }

        if (byteRate <= 0 || dataBytes < 0)
        {
            throw new InvalidDataException($"Sound '{name}' has no format or data chunk.");
        }

        return new AudioClip(name, wav, dataBytes / (float)byteRate);
    }

    public override string ToString() => Name;
}
