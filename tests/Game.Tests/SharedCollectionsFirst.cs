using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Starts the collections that several classes share before the classes of their own. A shared collection runs its
/// classes one after another (the whole-deck analyses, the tests of the one local server), so it is the longest
/// run of the assembly; begun last, it would run on alone after everything else had finished.
/// </summary>
public sealed class SharedCollectionsFirst : ITestCollectionOrderer
{
    /// <summary>The name xUnit gives the collection it makes for a class of its own.</summary>
    private const string OwnCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(collection => collection.DisplayName.StartsWith(OwnCollectionPrefix, StringComparison.Ordinal) ? 1 : 0);
}
