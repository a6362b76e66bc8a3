using Engine;

namespace Game.Content;

/// <summary>The paytable configuration shipped under "Assets/App/Config/", read as text through the resource store.</summary>
internal static class PaytableConfig
{
    /// <summary>The resource path of the paytables, relative to the asset folder.</summary>
    public const string Path = "App/Config/Paytables";

    /// <summary>The file the resource store reads that text from, under <paramref name="assetRoot"/>.</summary>
    public static string FileUnder(string assetRoot) => System.IO.Path.Combine(assetRoot, Path + ".json");

    /// <summary>The configuration's text from <paramref name="runtime"/>'s resources.</summary>
    public static string Text(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Resources.Load<string>(Path)
            ?? throw new InvalidOperationException($"The paytable configuration '{Path}.json' is missing from the assets.");
    }
}
