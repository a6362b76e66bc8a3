namespace Engine.Platform;

/// <summary>
/// The access the game gives what it keeps on Linux and macOS: the player's record holds the identity the online
/// service trusts for a guest, so its folder and files are for the user who runs the game alone. Windows keeps
/// per-user folders private by their own access lists, so nothing is changed there.
/// </summary>
public static class OwnerOnlyAccess
{
    public const UnixFileMode Files = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode Folders = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The bits that let the group or other users in.</summary>
    public const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Opens a new file for writing that only its owner may read and write.</summary>
    public static FileStream CreateFile(string path, FileMode mode, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = Files;
        }

        return new FileStream(path, options);
    }

    /// <summary>Creates a folder (and the folders above it that are missing) that only its owner may enter.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, Folders);
        }
    }

    /// <summary>
    /// Takes the group's and other users' access away from an existing file or folder; returns the mode it had
    /// when it changed, else null (also on Windows and for a path that does not exist).
    /// </summary>
    public static UnixFileMode? Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || !Path.Exists(path))
        {
            return null;
        }

        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & OthersBits) == 0)
        {
            return null;
        }

        File.SetUnixFileMode(path, mode & ~OthersBits);
        return mode;
    }
}
