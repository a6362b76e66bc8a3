namespace Engine.Tests;

/// <summary>What the probes of one test did, in order. Tests run one at a time, so one journal serves them all.</summary>
internal static class Journal
{
    private static readonly List<string> _entries = [];

    public static IReadOnlyList<string> Entries => _entries;

    public static void Write(string entry) => _entries.Add(entry);

    public static void Clear() => _entries.Clear();

    /// <summary>The entries written since the journal was last cleared, then clears it.</summary>
    public static string[] Take()
    {
        string[] taken = [.. _entries];
        _entries.Clear();
        return taken;
    }
}
