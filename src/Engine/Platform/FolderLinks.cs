namespace Engine.Platform;

/// <summary>
/// Symbolic links in a folder the game keeps its files in: a file there that is a link to somewhere else would
/// have the game write, create files beside, or change the mode of, something outside the folder.
/// </summary>
public static class FolderLinks
{
    /// <summary>
    /// Where <paramref name="path"/> finally leads when it is a symbolic link to a place outside
    /// <paramref name="folder"/>; null when it is no link, or a link that stays inside the folder.
    /// </summary>
    /// <exception cref="IOException">The links loop or go too deep to follow.</exception>
    public static string? TargetOutside(string folder, string path)
    {
        if (new FileInfo(path).LinkTarget is null || File.ResolveLinkTarget(path, returnFinalTarget: true) is not { } target)
        {
            return null;
        }

        string full = Path.GetFullPath(target.FullName);
        string given = Path.GetFullPath(folder);
        string real = Directory.Exists(given) && Directory.ResolveLinkTarget(given, returnFinalTarget: true) is { } resolved
            ? Path.GetFullPath(resolved.FullName)
            : given;
        return IsInside(full, given) || IsInside(full, real) ? null : full;
    }

    private static bool IsInside(string path, string folder)
    {
        string prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
