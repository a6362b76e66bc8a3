namespace TestKit;

/// <summary>
/// Makes the real game's audio silent without taking the sound path away: an empty libasound found first
/// makes raylib's audio fall back to its null device, so the game plays its sounds into nothing on a machine
/// with or without a sound card, and no test makes a noise.
/// </summary>
public static class SilentAudio
{
    public const string LibraryPathVariable = "LD_LIBRARY_PATH";

    /// <summary>
    /// Writes the empty library into <paramref name="folder"/> and puts the folder in front of the library path
    /// in <paramref name="environment"/>: the path already set there, else this process's, stays behind it.
    /// </summary>
    public static void AddTo(IDictionary<string, string?> environment, string folder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string full = Directory.CreateDirectory(folder).FullName;
        File.WriteAllBytes(Path.Combine(full, "libasound.so.2"), []);
        string? behind = environment.TryGetValue(LibraryPathVariable, out string? set) ? set : Environment.GetEnvironmentVariable(LibraryPathVariable);
        environment[LibraryPathVariable] = string.IsNullOrEmpty(behind) ? full : full + Path.PathSeparator + behind;
    }
}
