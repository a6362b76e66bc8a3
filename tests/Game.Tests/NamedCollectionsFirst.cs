using Xunit.Sdk;
using Xunit.v3;

namespace Game.Tests;

/// <summary>
/// Starts the named collections before the collections xUnit makes for a class of its own. The names mark the
/// longest runs of the assembly: the whole-deck analyses, whose classes go one after another, and the online
/// classes, whose tests wait on a local server in turn. Begun last, they would run on alone after everything else
/// had finished.
/// </summary>
public sealed class NamedCollectionsFirst : ITestCollectionOrderer
{
    /// <summary>The name xUnit gives the collection it makes for a class of its own.</summary>
    private const string OwnCollectionPrefix = "Test collection for ";

    public IReadOnlyCollection<TTestCollection> OrderTestCollections<TTestCollection>(IReadOnlyCollection<TTestCollection> testCollections)
        where TTestCollection : ITestCollection =>
        [.. testCollections.OrderBy(collection => collection.TestCollectionDisplayName.StartsWith(OwnCollectionPrefix, StringComparison.Ordinal) ? 1 : 0)];
}
