namespace Game.Tests.Rules;

/// <summary>
/// The classes that go through every deal or sample hundreds of thousands of hands, each spreading its work over
/// every core: one at a time, beside the other test classes. Run side by side, they would only share the cores
/// and hold each other's caches back.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WholeDeckCollection
{
    public const string Name = "Whole-deck analyses";
}
