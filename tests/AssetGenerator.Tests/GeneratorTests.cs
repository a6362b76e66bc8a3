/*
 * Checks what one full asset generation produced: which files it reported as written, the pixel
 * sizes of pictures, the format and level of the sounds, and the inner structure of the two icon
 * containers. xUnit builds the GeneratedAssets fixture once for the class and passes it to a new
 * instance for each test case, so the tests share one output folder and must only read it.
 * Presence tests look up relative paths with forward slashes in the Written list, while the others
 * open the files themselves through PngSize and ReadWav. Those helpers assert the file format
 * before they return anything, so a wrong format also fails the test that called them.
 */
using System.Buffers.Binary;
using SkiaSharp;

namespace AssetGenerator.Tests;

public class GeneratorTests : IClassFixture<GeneratedAssets>
{
    /// <summary>
    /// The name arrays are joined into expected paths such as "Cards/Classic/Clubs_Two.png", so
    /// they must match the generated file names exactly, case included.
    /// </summary>
    private static readonly string[] SkinNames = ["Classic", "RoyalBlue", "MidnightNeon"];
    private static readonly string[] SuitNames = ["Clubs", "Hearts", "Diamonds", "Spades"];
    private static readonly string[] ValueNames = ["Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Jack", "Queen", "King", "Ace"];

    private readonly GeneratedAssets _assets;

    public GeneratorTests(GeneratedAssets assets)
    {
        _assets = assets;
    }

    public static TheoryData<string> Skins => new(SkinNames);

    [Theory]
    [MemberData(nameof(Skins))]
    public void EverySkinHas52FacesTheJokerABackAndItsSuitIconsAtCardSize(string skin)
    {
        // 4 suits times 13 values give 52 faces; with Joker, Back and Front that makes 55 pictures
        // to check per skin.
        var cards = SuitNames.SelectMany(s => ValueNames.Select(v => $"Cards/{skin}/{s}_{v}.png"))
            .Append($"Cards/{skin}/Joker.png").Append($"Cards/{skin}/Back.png").Append($"Cards/{skin}/Front.png");
        foreach (var card in cards)
        {
            Assert.Contains(card, _assets.Written);
            var (width, height) = PngSize(card);
            Assert.Equal((300, 420), (width, height));
        }

        foreach (var suit in SuitNames)
        {
            // Suit icons are only looked up in the list; their pixel size is not compared.
            Assert.Contains($"Cards/{skin}/Suits/{suit}.png", _assets.Written);
        }
    }

    [Theory]
    [InlineData("Backgrounds/Table_Green.png", 1920, 1080)]
    [InlineData("Backgrounds/Table_Blue.png", 1920, 1080)]
    [InlineData("Backgrounds/Table_Purple.png", 1920, 1080)]
    [InlineData("Backgrounds/Lobby.png", 1920, 1080)]
    [InlineData("Lobby/Table_ExtraBet.png", 480, 640)]
    [InlineData("Lobby/Table_RowSelect.png", 480, 640)]
    [InlineData("Lobby/Table_MultiHand.png", 480, 640)]
    [InlineData("Lobby/Table_Locked.png", 480, 640)]
    [InlineData("Ui/Transition/LeftTop.png", 960, 540)]
    [InlineData("Ui/Transition/RightBottom.png", 960, 540)]
    [InlineData("Cards/Overlays/Held.png", 200, 72)]
    [InlineData("Logo/Title.png", 1400, 720)]
    public void FixedSizePicturesHaveTheSizeTheScenesLayOut(string path, int width, int height)
    {
        Assert.Equal((width, height), PngSize(path));
    }

    [Fact]
    public void EveryControlExistsInEveryLook()
    {
        var controls = new[] { "Deal", "MaxBet", "BetMinus", "BetPlus", "Back", "Login" };
        foreach (var control in controls)
        {
            foreach (var state in new[] { "Normal", "Pressed", "Disabled" })
            {
                Assert.Contains($"Ui/Buttons/{control}_{state}.png", _assets.Written);
            }
        }

        foreach (var toggle in new[] { "FastDeal", "AutoHold", "Skin", "Sound", "Music", "Help" })
        {
            foreach (var state in new[] { "Off", "On", "Pressed", "Disabled" })
            {
                Assert.Contains($"Ui/Toggles/{toggle}_{state}.png", _assets.Written);
            }
        }
    }

    [Fact]
    public void BetClipsCoverTheLargestWagerAndHighlightsEveryColumn()
    {
        // Clip numbers start at 1, so the loop looks for Bet1 to Bet25 and ignores any further
        // clips.
        for (var i = 1; i <= 25; i++)
        {
            Assert.Contains($"Audio/Bet{i}.wav", _assets.Written);
        }

        for (var i = 1; i <= 5; i++)
        {
            Assert.Contains($"Audio/Highlight{i}.wav", _assets.Written);
        }
    }

    [Fact]
    public void EverySoundIs16BitMono44100AndNeverReachesFullScale()
    {
        var sounds = _assets.Written.Where(p => p.EndsWith(".wav", StringComparison.Ordinal)).ToList();
        // Without this check an empty list would skip the loop and the test would pass without
        // having looked at a single sound.
        Assert.NotEmpty(sounds);
        foreach (var sound in sounds)
        {
            var samples = ReadWav(sound);
            Assert.NotEmpty(samples);
            // The cast to int comes first because Math.Abs on a short throws for -32768; as an int
            // it gives 32768, which the clipping check below then rejects.
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 0, $"{sound} is silent");
            // The loudest peak that passes is 32766: both 32767 and -32767 count as full scale.
            Assert.True(peak < short.MaxValue, $"{sound} clips");
        }
    }

    [Theory]
    [InlineData("Audio/Music.wav")]
    [InlineData("Audio/CoinLoop.wav")]
    public void LoopsJoinWithoutAJumpAtTheSeam(string path)
    {
        var samples = ReadWav(path);
        // The average absolute difference between neighbouring samples, used as the measure of how
        // much this sound normally moves from one sample to the next.
        var meanStep = Enumerable.Range(1, samples.Length - 1).Average(i => Math.Abs(samples[i] - samples[i - 1]));
        // When the loop restarts, the last sample is followed by the first, so their difference is
        // the step heard at the seam.
        var seam = Math.Abs(samples[0] - samples[^1]);

        // The limit scales with the sound: a mean step of 100 allows a seam of 802. The added 2
        // leaves a little room when the sound is so quiet that the mean step is near 0.
        Assert.True(seam <= 8 * meanStep + 2, $"{path}: seam step {seam}, mean step {meanStep:0.0}");
    }

    [Fact]
    public void MusicLoopIsBetween20And40Seconds()
    {
        // ReadWav has already asserted mono at 44100 Hz, so one sample is 1/44100 of a second; the
        // accepted range is 882,000 to 1,764,000 samples, both ends included.
        var seconds = ReadWav("Audio/Music.wav").Length / 44100.0;

        Assert.InRange(seconds, 20, 40);
    }

    [Fact]
    public void TheIconFilesHoldAPictureOfEverySizeTheyList()
    {
        Assert.Equal((256, 256), PngSize("Icon/VideoPoker.png"));

        // The Windows icon: a directory of entries (a side of 256 written as 0), each pointing at a PNG of its size.
        var ico = File.ReadAllBytes(_assets.PathOf("Icon/VideoPoker.ico"));
        // In an ICO header the 16-bit type at byte 2 is 1 for icons, and the number of entries
        // follows at byte 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var windowsSizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 0 starts at byte 6 and entry
            // 1 at byte 22.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            var side = entry[0] == 0 ? 256 : entry[0];
            // Bytes 8 to 11 of an entry hold the picture's length and bytes 12 to 15 its offset
            // from the start of the file.
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal((side, side), EmbeddedPngSize(ico.AsSpan(offset, length)));
            windowsSizes.Add(side);
        }

        // Compares the whole sequence, so a missing, extra or reordered size fails.
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], windowsSizes);

        // The macOS icon: "icns", its length, then typed entries that fill the file exactly.
        var icns = File.ReadAllBytes(_assets.PathOf("Icon/VideoPoker.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var macEntries = new List<(string, int)>();
        // The step is at the end of the body, because each entry's own length decides where the
        // next one starts.
        for (var at = 8; at < icns.Length;)
        {
            // The stored length includes the entry's 8 bytes of type and length, hence the picture
            // is 8 bytes shorter. A length below 8 makes the slice throw, so a bad file cannot
            // keep the loop in place.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var (width, height) = EmbeddedPngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(width, height);
            macEntries.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), width));
            at += length;
        }

        Assert.Equal([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], macEntries);
    }

    /// <summary>
    /// Copies the bytes into an SKData for the codec to read. The using declarations dispose in
    /// reverse order, the codec before the data it reads from.
    /// </summary>
    private static (int Width, int Height) EmbeddedPngSize(ReadOnlySpan<byte> png)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        return (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>
    /// Opens a generated picture by its relative path and takes the size from the codec's info,
    /// without decoding pixels. A file the codec cannot open fails at the null check.
    /// </summary>
    private (int Width, int Height) PngSize(string relative)
    {
        using var codec = SKCodec.Create(_assets.PathOf(relative));
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        return (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>
    /// Reads the header at fixed offsets instead of searching for chunks, so it relies on the
    /// sample data starting at byte 44. Format 1 (PCM), one channel, 44100 Hz and 16 bits are
    /// asserted before any sample is read.
    /// </summary>
    private short[] ReadWav(string relative)
    {
        var bytes = File.ReadAllBytes(_assets.PathOf(relative));
        var span = bytes.AsSpan();
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        var dataSize = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        // The data must fill the rest of the file exactly, which rules out trailing chunks and
        // keeps the loop below inside the array.
        Assert.Equal(bytes.Length - 44, dataSize);
        var samples = new short[dataSize / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Two bytes per sample: sample 3 is read from byte 50.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + i * 2)..]);
        }

        return samples;
    }
}
