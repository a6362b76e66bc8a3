using Engine;
using Engine.UI;
using Game.Content;
using Game.Rules;
using Game.Tests.Variants;

namespace Game.Tests.Table;

/// <summary>
/// The paytable panel shows every paytable at one size: up to five lines a column in two columns, and a longer list
/// (Double Double Bonus, thirteen lines) in three, so no list closes its lines up below the template's height.
/// </summary>
public sealed class PaytableColumnsTests
{
    [Theory]
    [InlineData("Jacks or Better 9/6", 2)]
    [InlineData("Double Bonus 10/7", 3)]
    [InlineData("Double Double Bonus 9/6", 3)]
    [InlineData("Deuces Wild Full Pay", 2)]
    public void EveryPaytableReadsAtTheLineTemplatesSize(string paytable, int columns)
    {
        using var table = new CometTable(paytableJson: OtterDealerTests.ShippedPaytables);
        Game.Table.PaytableController controller = table.Dealer.PaytableController!;
        int index = Array.FindIndex(controller.Paytables!, candidate => candidate.Id == paytable);
        Assert.True(index >= 0, $"The shipped paytables have no \"{paytable}\".");
        controller.SelectPaytable(index);
        table.Step();

        GridContainer[] used = [.. controller.RewardContainers!.Where(column => column.SceneObject.ActiveInHierarchy)];
        Assert.Equal(columns, used.Length);
        Assert.All(used, column => Assert.InRange(column.Transform.Children.Count, 1, Game.Table.PaytableController.LinesPerColumn));
        Assert.Equal(controller.SelectedWay!.Payouts.NumAvailableHands, used.Sum(column => column.Transform.Children.Count));

        // Every line at the template's height and type size, and every line inside the panel.
        Assert.All(controller.RewardItems.Values, item =>
        {
            Assert.Equal(Game.Table.PaytableController.RewardLineHeight, ((RectTransform)item.Transform).SizeDelta.Y);
            Assert.Equal(28f, item.NameLabel!.FontSize);
        });
        float right = used.Max(column => ((RectTransform)column.Transform).AnchoredPosition.X + (((RectTransform)column.Transform).SizeDelta.X / 2f));
        float left = used.Min(column => ((RectTransform)column.Transform).AnchoredPosition.X - (((RectTransform)column.Transform).SizeDelta.X / 2f));
        Assert.InRange(left, 30f, 686f);
        Assert.InRange(right, 686f, 1372f - 30f);
    }
}
