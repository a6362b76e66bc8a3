namespace Game.Tests.Session.Online;

/// <summary>
/// The tests that share one <see cref="MotoServer"/>, one at a time, beside the other test classes: their timeouts
/// run on the proxy's clock, or are seconds long where they run on the real one.
/// </summary>
[CollectionDefinition(Name)]
public sealed class MotoCollection : ICollectionFixture<MotoServer>
{
    public const string Name = "moto";
}
