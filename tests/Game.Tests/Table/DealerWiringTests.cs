/*
 * Checks what a table component reports when it is added to a bare object without the references
 * it needs: a single error that names what is missing and the builder that has to set it. The
 * cases pass functions that add a component, and the test calls them once it has begun capturing
 * the log. A last test reads the limits declared on the dealer's two intervals by reflection, with
 * no table at all.
 */
using System.Reflection;
using Engine;
using Foundation.Framework;
using Game.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Table;

public sealed class DealerWiringTests
{
    public DealerWiringTests() => EngineRuntime.Reset();

    /// <summary>
    /// Functions rather than finished components, because the error is logged on adding and would
    /// otherwise come before the capture starts.
    /// </summary>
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

        // Exactly one error is accepted, so the missing references have to be gathered into one
        // message instead of being logged one by one.
        string error = Assert.Single(log.Errors);
        Assert.Contains(
            $"The {dealer.GetType().Name} has no message box, meters, paytable controller, hand history, dealer tween, game-over object: set them in TableSceneBuilder.Dealer.",
            error,
            StringComparison.Ordinal);
    }

    public static TheoryData<Func<SceneObject, Component>, string> TableTools => new()
    {
        { table => table.AddComponent<PaytableChooser>(), "The paytable chooser has no paytable controller: set it in TableSceneBuilder." },
        { table => table.AddComponent<HoldCoach>(), "The hold coach has no round controller: set it in TrainerControls." },
        { table => table.AddComponent<ExtraHand>(), "The extra hand has no meters: set it in LotusPokerScene." },
    };

    [Theory]
    [MemberData(nameof(TableTools))]
    public void ATableToolWokenWithoutItsReferenceFailsOnceNamingTheBuilderToFix(Func<SceneObject, Component> add, string message)
    {
        using var log = new LogCapture();

        add(new SceneObject("Dealer"));

        Assert.Contains(message, Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(nameof(Dealer.DealerInterval))]
    [InlineData(nameof(Dealer.DiscardInterval))]
    public void TheDealAndDiscardIntervalsCarryTheirConfigurationMinimumAndNoMaximum(string interval)
    {
        PropertyInfo property = typeof(Dealer).GetProperty(interval)!;

        // Changing the declared minimum on either property breaks this, as does adding a maximum.
        Assert.Equal(0.2f, property.GetCustomAttribute<MinAttribute>()!.Minimum);
        Assert.Null(property.GetCustomAttribute<MaxAttribute>());
    }
}
