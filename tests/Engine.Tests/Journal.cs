namespace Engine.Tests;

/// <summary>
/// What the probes of one test did, in order. Each test's flow of work has a journal of its own, so tests
/// running side by side do not write into each other's.
/// </summary>
internal static class Journal
{
    private static readonly AsyncLocal<List<string>?> InFlow = new();

    private static List<string> Written => InFlow.Value ??= [];

    public static IReadOnlyList<string> Entries => Written;

    public static void Write(string entry) => Written.Add(entry);

    public static void Clear() => InFlow.Value = [];

    /// <summary>The entries written since the journal was last cleared, then clears it.</summary>
    public static string[] Take()
    {
        string[] taken = [.. Written];
        Written.Clear();
        return taken;
    }
}
