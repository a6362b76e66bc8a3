namespace Game.Tests.Session.Online;

/// <summary>The tests that share one <see cref="MotoServer"/>.</summary>
[CollectionDefinition(Name)]
public sealed class MotoCollection : ICollectionFixture<MotoServer>
{
    public const string Name = "moto";
}
