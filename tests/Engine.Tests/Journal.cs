namespace Engine.Tests;

/// <summary>What the probes of one test did, in order. Tests run one at a time, so one journal serves them all.</summary>
internal static class Journal
{
    private static readonly List<string> Written = [];

    public static IReadOnlyList<string> Entries => Written;

    public static void Write(string entry) => Written.Add(entry);

    public static void Clear() => Written.Clear();

    /// <summary>The entries written since the journal was last cleared, then clears it.</summary>
    public static string[] Take()
    {
        string[] taken = [.. Written];
        Written.Clear();
        return taken;
    }
}
