namespace Game.Tests.Session.Online;

/// <summary>
/// The tests that share one <see cref="MotoServer"/>. They run on their own, after the others: their requests
/// time out in real seconds against a real server, which a machine busy with every other test class can miss.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MotoCollection : ICollectionFixture<MotoServer>
{
    public const string Name = "moto";
}
