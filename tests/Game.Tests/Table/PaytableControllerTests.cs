/*
 * Checks the paytable panel's controller without a table around it: what a hand pays, which lines
 * are shown in which column, and how the wager, way and paytable selections behave. Each test gets
 * a reset engine runtime and two empty columns from the constructor. The Controller helper then
 * builds a controller over those columns from paytables turned into JSON. Tests read the result
 * through the controller's RewardItems or through the columns themselves, using Names and Amounts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

public sealed class PaytableControllerTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the runtime is reset before content
    /// is registered on it and the columns are created.
    /// </summary>
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly GridContainer[] _columns;

    public PaytableControllerTests()
    {
        GameContent.Register(_runtime);
        _columns = [Column("Left"), Column("Right")];
    }

    /// <summary>
    /// The pay is 9 times wager times multiplier for wagers up to 5: 9 × 3 × 1 = 27. Wagers of 7
    /// and 10 are not cut down to 5 but pay as a wager of one, so 10 with multiplier 2 gives 9 × 1
    /// × 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 27)]
    [InlineData(5, 1, 45)]
    [InlineData(1, 3, 27)]
    [InlineData(10, 2, 18)]
    [InlineData(7, 1, 9)]
    public void AFullHousePaysWhatItsLineShows(int wager, int multiplier, int expected)
    {
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter(), multiplier));
        paytable.Wager = wager;

        HandResult result = paytable.CheckForWin(new HandInput(TestCards.Ids("4C 4S 4H 2D 2C")));

        Assert.Equal(WinningHandType.FullHouse, result.WinType);
        Assert.Equal(expected, result.WinAmount);
        // The line's amount is compared with the same number as the win, so the panel and the
        // payment cannot drift apart.
        Assert.Equal(expected, paytable.RewardItems[WinningHandType.FullHouse].Amount);
    }

    [Fact]
    public void LinesFillTheFirstColumnFromTheRoyalFlushDownThenTheSecond()
    {
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter()));

        // Nine paying hands split five and four, with the extra line in the first column.
        Assert.Equal(["ROYAL FLUSH", "STRAIGHT FLUSH", "FOUR OF A KIND", "FULL HOUSE", "FLUSH"], Names(_columns[0]));
        Assert.Equal(["STRAIGHT", "THREE OF A KIND", "TWO PAIR", "JACKS OR BETTER"], Names(_columns[1]));
        Assert.Equal(["250", "50", "25", "9", "6"], Amounts(_columns[0]));

        CultureInfo culture = CultureInfo.CurrentCulture;
        // The thousands separator follows the current culture, so it is pinned for the "1,250"
        // check and put back in the finally block for whatever runs next.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            paytable.Wager = 5;
            Assert.Equal("1,250", Amounts(_columns[0])[0]);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void SevenPayingHandsSplitFourAndThree()
    {
        // Zeroing two of the nine pays leaves seven lines. Hands without a pay take no place, so
        // the second column starts at the straight.
        Payouts pays = TestPaytables.JacksOrBetter();
        pays.StraightFlush = 0;
        pays.JacksOrBetter = 0;
        Controller(TestPaytables.Table(pays));

        Assert.Equal(4, Names(_columns[0]).Length);
        Assert.Equal(["STRAIGHT", "THREE OF A KIND", "TWO PAIR"], Names(_columns[1]));
    }

    [Fact]
    public void AHandWhosePayIsZeroIsALossWithoutALine()
    {
        Payouts pays = TestPaytables.JacksOrBetter();
        pays.TwoPair = 0;
        PaytableController paytable = Controller(TestPaytables.Table(pays));

        HandResult result = paytable.CheckForWin(new HandInput(TestCards.Ids("2C 2S 5H 5D KC")));

        // Two pair is in the hand, but a pay of zero must turn the result into None, not a win of
        // 0 credits.
        Assert.Equal(WinningHandType.None, result.WinType);
        Assert.Equal(0, result.WinAmount);
        Assert.False(paytable.RewardItems.ContainsKey(WinningHandType.TwoPair));
    }

    [Fact]
    public void OnlyAChangedWagerRebuildsTheLines()
    {
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter()));
        RewardItem before = paytable.RewardItems[WinningHandType.Flush];

        // The wager is already 1, so setting it again must keep the same line objects. At 4 the
        // lines are new, and the flush shows 6 × 4 = 24.
        paytable.Wager = 1;
        Assert.Same(before, paytable.RewardItems[WinningHandType.Flush]);

        paytable.Wager = 4;
        Assert.NotSame(before, paytable.RewardItems[WinningHandType.Flush]);
        Assert.Equal(24, paytable.RewardItems[WinningHandType.Flush].Amount);
    }

    [Fact]
    public void AWayThatDoesNotExistFailsAndKeepsTheDisplay()
    {
        // The last two arguments are the ways, 1 and 2, after the multiplier of 1.
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 2));
        paytable.SelectWay(2);
        Way shown = paytable.SelectedWay!;

        var error = Assert.Throws<InvalidOperationException>(() => paytable.SelectWay(4));

        // The failed lookup must leave the state untouched: way 2 stays selected and its nine
        // lines remain.
        Assert.Equal("Unable to find way for matching value: 4", error.Message);
        Assert.Same(shown, paytable.SelectedWay);
        Assert.Equal(9, paytable.RewardItems.Count);
    }

    [Theory]
    [InlineData(-3, "First")]
    [InlineData(1, "Second")]
    [InlineData(99, "Third")]
    public void SelectingAPaytableClampsTheIndex(int index, string expected)
    {
        // The three tables differ only in their Id, which is how the test tells that -3 lands on
        // index 0 and 99 on index 2.
        Paytable[] tables = [.. new[] { "First", "Second", "Third" }.Select(id =>
        {
            Paytable table = TestPaytables.Table(TestPaytables.JacksOrBetter());
            table.Id = id;
            return table;
        })];
        PaytableController paytable = Controller(tables);

        paytable.SelectPaytable(index);

        Assert.Equal(expected, paytable.SelectedPaytable.Id);
    }

    [Fact]
    public void AWinPulsesItsLineAndFadesTheOthers()
    {
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter()));

        paytable.CheckForWin(new HandInput(TestCards.Ids("2C 2S 5H 5D KC")));

        foreach ((WinningHandType type, RewardItem item) in paytable.RewardItems)
        {
            bool paid = type == WinningHandType.TwoPair;
            // Both tweens are checked on each line, so the paid line must not fade and the unpaid
            // ones must not pulse.
            Assert.Equal(paid, item.ScaleTween.State == TweenPlaybackState.Playing);
            Assert.Equal(!paid, item.AlphaTween.State == TweenPlaybackState.Playing);
        }
    }

    [Fact]
    public void ALineShowsTheNameInCapitalsOverItsOwnSpelling()
    {
        PaytableController paytable = Controller(TestPaytables.Table(TestPaytables.JacksOrBetter()));
        RewardItem item = paytable.RewardItems[WinningHandType.JacksOrBetter];
        var shadow = new SceneObject("Shadow", rectTransform: true).AddComponent<Label>();
        // The shadow is attached before the name is set, because setting Name is what writes its
        // text, in the spelling given.
        item.NameShadowLabel = shadow;

        item.Name = "Jacks Or Better";

        Assert.Equal("JACKS OR BETTER", item.Name);
        Assert.Equal("Jacks Or Better", shadow.Text);
    }

    [Fact]
    public void TextWithoutPaytablesIsRefused()
    {
        var controller = new PaytableController();

        // An empty array is valid JSON, so the refusal here comes from finding no paytables and
        // not from a parse error.
        var error = Assert.Throws<InvalidOperationException>(() => controller.ImportJSON("[]"));

        Assert.Equal("No valid paytables found in imported JSON.", error.Message);
    }

    /// <summary>
    /// The paytables travel through JSON, so the controller holds its own objects: change a
    /// Paytable before this call, as a later change does not reach the controller.
    /// </summary>
    private PaytableController Controller(params Paytable[] paytables)
    {
        // Configured before it wakes, as a scene builder does.
        PaytableController? controller = null;
        // The builder runs inside Instantiate and fills the captured variable, which is why the
        // return can rely on it being set.
        var template = new ObjectTemplate("Paytable", () =>
        {
            var holder = new SceneObject("Paytable", rectTransform: true);
            controller = holder.AddComponent<PaytableController>();
            controller.RewardItemPrefab = RewardLineTemplate.Create();
            controller.RewardContainers = _columns;
            controller.ImportJSON(TestPaytables.Json(paytables));
            return holder;
        });
        template.Instantiate();
        return controller!;
    }

    private static GridContainer Column(string name)
    {
        var column = new SceneObject(name, rectTransform: true);
        column.RectTransform!.SizeDelta = new Vector2(600f, 240f);
        return column.AddComponent<GridContainer>();
    }

    private static string[] Names(GridContainer column) => [.. Items(column).Select(item => item.Name)];

    private static string[] Amounts(GridContainer column) => [.. Items(column).Select(item => item.AmountLabel!.Text)];

    /// <summary>
    /// Rebuilding replaces the lines, and a destroyed one can still be among the column's children,
    /// so those are skipped. Without that, Names and Amounts could report old lines after a wager
    /// change.
    /// </summary>
    private static IEnumerable<RewardItem> Items(GridContainer column)
        => column.Transform.Children.Where(child => !child.SceneObject.IsDestroyed).Select(child => child.SceneObject.GetComponent<RewardItem>()!);
}
