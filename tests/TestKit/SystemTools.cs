namespace TestKit;

/// <summary>Programs of the machine a test runs (Xvfb, xdotool, kill), found as a shell finds them.</summary>
public static class SystemTools
{
    /// <summary>The full path of the program in the first folder of PATH that has it, or null.</summary>
    public static string? FindOnPath(string program)
    {
        string[] names = OperatingSystem.IsWindows() ? [program, program + ".exe"] : [program];
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in names)
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
