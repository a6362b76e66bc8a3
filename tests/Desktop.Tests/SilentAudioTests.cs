/*
 * Checks that SilentAudio.AddTo puts a folder holding a zero-length libasound.so.2 at the front of
 * the library path in a child process's environment, whether the rest of the path comes from the
 * dictionary itself or from this process.
 */
using TestKit;

namespace Desktop.Tests;

public sealed class SilentAudioTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-alsa-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("/opt/gl")]
    [InlineData("/opt/gl:/opt/more")]
    public void TheEmptyLibraryGoesInFrontOfALibraryPathAlreadySetAndKeepsIt(string set)
    {
        var environment = new Dictionary<string, string?> { [SilentAudio.LibraryPathVariable] = set };
        string folder = Path.Combine(_folder.FullName, "alsa");

        SilentAudio.AddTo(environment, folder);

        // For "/opt/gl:/opt/more" the expected value is the folder, one separator, then both
        // entries in their old order.
        Assert.Equal($"{folder}{Path.PathSeparator}{set}", environment[SilentAudio.LibraryPathVariable]);
        Assert.Equal(0, new FileInfo(Path.Combine(folder, "libasound.so.2")).Length);
    }

    [Fact]
    public void WithoutAPathOfItsOwnTheEnvironmentGetsThisProcessSBehindTheEmptyLibrary()
    {
        var environment = new Dictionary<string, string?>();
        string folder = Path.Combine(_folder.FullName, "alsa");
        string? inherited = Environment.GetEnvironmentVariable(SilentAudio.LibraryPathVariable);

        SilentAudio.AddTo(environment, folder);

        // With nothing inherited the value must be the folder alone, with no separator behind it.
        Assert.Equal(string.IsNullOrEmpty(inherited) ? folder : $"{folder}{Path.PathSeparator}{inherited}", environment[SilentAudio.LibraryPathVariable]);
    }
}
