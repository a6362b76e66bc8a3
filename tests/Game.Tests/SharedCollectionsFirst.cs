using Xunit.Sdk;
using Xunit.v3;

namespace Game.Tests;

/// <summary>
/// Starts the collections that several classes share before the classes of their own. A shared collection runs its
/// classes one after another (the whole-deck analyses), so it is the longest run of the assembly; begun last, it
/// would run on alone after everything else had finished.
/// </summary>
public sealed class SharedCollectionsFirst : ITestCollectionOrderer
{
    /// <summary>The name xUnit gives the collection it makes for a class of its own.</summary>
    private const string OwnCollectionPrefix = "Test collection for ";

    public IReadOnlyCollection<TTestCollection> OrderTestCollections<TTestCollection>(IReadOnlyCollection<TTestCollection> testCollections)
        where TTestCollection : ITestCollection =>
        [.. testCollections.OrderBy(collection => collection.TestCollectionDisplayName.StartsWith(OwnCollectionPrefix, StringComparison.Ordinal) ? 1 : 0)];
}
