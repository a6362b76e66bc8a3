using Engine;
using Game.Table;
using Game.Variants;

namespace Game.Tests.Table;

public sealed class DealerWiringTests
{
    public DealerWiringTests() => EngineRuntime.Reset();

    public static TheoryData<Func<SceneObject, Dealer>> Tables => new()
    {
        { table => table.AddComponent<CometDealer>() },
        { table => table.AddComponent<OtterDealer>() },
        { table => table.AddComponent<LotusDealer>() },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void ATableWokenWithoutItsReferencesFailsOnceNamingEveryMissingOneAndTheBuilderToFix(Func<SceneObject, Dealer> add)
    {
        using var log = new LogCapture();

        Dealer dealer = add(new SceneObject("Dealer"));

        string error = Assert.Single(log.Errors);
        Assert.Contains(
            $"The {dealer.GetType().Name} has no message box, meters, paytable controller, hand history, dealer tween, game-over object: set them in TableSceneBuilder.Dealer.",
            error,
            StringComparison.Ordinal);
    }
}
