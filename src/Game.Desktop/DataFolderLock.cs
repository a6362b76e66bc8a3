using Engine.Platform;

namespace Game.Desktop;

/// <summary>
/// The lock that keeps a data folder to one game: a file in the folder held open without sharing (on Linux and
/// macOS an advisory flock) for the whole run. The system drops it when the process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock of <paramref name="dataFolder"/>, or returns null when another game holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all.</exception>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            return new DataFolderLock(OwnerOnlyAccess.CreateFile(path, FileMode.OpenOrCreate, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and open elsewhere without sharing: another game has the folder.
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
