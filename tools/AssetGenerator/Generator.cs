using AssetGenerator.Art;

namespace AssetGenerator;

/// <summary>Produces every picture and sound of the game under one folder.</summary>
internal static class Generator
{
    /// <summary>The sections, each independent of the others, so they run side by side.</summary>
    private static readonly Action<AssetSink>[] Sections =
    [
        CardArt.Write,
        TableArt.Write,
        UiArt.Write,
        LobbyArt.Write,
        LogoArt.Write,
        IconArt.Write,
        DecorArt.Write,
        SoundArt.Write,
    ];

    /// <summary>Writes everything under <paramref name="outputRoot"/>; the pictures as small as they go unless <paramref name="smallestFiles"/> is false.</summary>
    public static IReadOnlyList<string> GenerateAll(string outputRoot, bool smallestFiles = true)
    {
        var sink = new AssetSink(outputRoot, smallestFiles);
        Parallel.ForEach(Sections, section => section(sink));
        return [.. sink.Written.Order(StringComparer.Ordinal)];
    }

    /// <summary>The game's asset folder, found from the working directory upwards by the solution file.</summary>
    public static string DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VideoPoker.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Game", "Assets");
            }
        }

        throw new InvalidOperationException("Run from inside the repository, or pass the output folder as the first argument.");
    }
}
