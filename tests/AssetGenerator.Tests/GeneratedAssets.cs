namespace AssetGenerator.Tests;

/// <summary>One full generation into a temporary folder, shared by the tests that inspect its output.</summary>
public sealed class GeneratedAssets : IDisposable
{
    public GeneratedAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "asset-generator-tests-" + Guid.NewGuid().ToString("N"));
        // The tests read the pictures back, not their compression, which at its smallest is most of the time.
        Written = Generator.GenerateAll(Root, smallestFiles: false);
    }

    public string Root { get; }

    public IReadOnlyList<string> Written { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
