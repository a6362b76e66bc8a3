/*
 * Exercises saving and loading of the player's paytables against a real file in a temporary folder
 * that lasts for one test. Good paytables go through Save and come back through Load, which
 * answers with a list and a problem text that is null when nothing is wrong. Bad text is written
 * straight to the store's path, so Load meets it as a hand-edited file; bad objects go to Save,
 * which throws instead. Shipped names are passed to Load because an own paytable may not reuse
 * one.
 */
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

/// <summary>The player's own paytables: saved, read back, and refused with the line that is wrong.</summary>
public sealed class PlayerPaytableStoreTests : IDisposable
{
    /// <summary>
    /// The first name is also the id in one of the bad files, which is refused for clashing with
    /// it.
    /// </summary>
    private static readonly string[] Shipped = ["Jacks or Better 9/6", "Double Bonus 10/7"];

    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so no case sees
    /// another's file.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("paytables-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Builds a new object with its own Payouts on every call, so a test can change one paytable
    /// without touching another made here.
    /// </summary>
    private static PlayerPaytable Mine(string id = "My bar's 9/6") => new()
    {
        Id = id,
        Game = PokerGame.JacksOrBetter,
        BasedOn = "Jacks or Better 9/6",
        Payouts = new Payouts { RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6, Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1 },
        Payback = 99.5439,
    };

    [Fact]
    public void APaytableSavedReadsBackAsSaved()
    {
        var store = new PlayerPaytableStore(_folder.FullName);
        PlayerPaytable mine = Mine();
        // Full house and meter are moved off the values Mine gives, so a reader that fell back to
        // defaults would be caught. The meter 12,345 is a multiple of the 5-credit maximum bet and
        // lies above 800 × 5 = 4,000, as the store demands.
        mine.Payouts.FullHouse = 10;
        mine.ProgressiveRoyal = 12_345;

        store.Save([mine, Mine("Another")]);
        (IReadOnlyList<PlayerPaytable> read, string? problem) = store.Load(Shipped);

        Assert.Null(problem);
        Assert.Equal(["My bar's 9/6", "Another"], read.Select(p => p.Id));
        Assert.Equal(10, read[0].Payouts.FullHouse);
        Assert.Equal(99.5439, read[0].Payback);
        Assert.Equal(12_345, read[0].ProgressiveRoyal);
        Assert.Equal(12_345, read[0].ToPaytable().ProgressiveRoyal);
        // The second paytable sets no meter, and 0 stands for none.
        Assert.Equal(0, read[1].ProgressiveRoyal);
        Assert.Equal(PlayerPaytableJson.Write([mine, Mine("Another")]), File.ReadAllText(store.FilePath));
        // Counts the hand types down from 9 to 1, strongest first, so the royal's 800 leads and
        // jacks or better's 1 ends the list. The 10 in fourth place is the changed full house, now
        // seen through the converted paytable. Renumbering WinningHandType would break this line.
        Assert.Equal([800, 50, 25, 10, 6, 4, 3, 2, 1], Enumerable.Range(1, 9).Reverse().Select(t => read[0].ToPaytable().Ways.Single().GetValue((WinningHandType)t)));
    }

    [Fact]
    public void NoFileIsNoPaytables()
    {
        (IReadOnlyList<PlayerPaytable> read, string? problem) = new PlayerPaytableStore(_folder.FullName).Load(Shipped);

        Assert.Empty(read);
        Assert.Null(problem);
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"flush":-6,"royalFlush":800},"payback":0}]""", "Your paytable \"Mine\", line \"Flush\": the pay is -6; it must be from 0 to 1,000,000." },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800,"fourAces":80},"payback":0}]""", "Your paytable \"Mine\" pays 80 for Four Aces, a hand Jacks or Better has no line for." },
        { """[{"id":"Mine","game":"DeucesWild","basedOn":"x","payouts":{"jacksOrBetter":1},"payback":0}]""", "Your paytable \"Mine\" pays 1 for Jacks Or Better, a hand Deuces Wild has no line for." },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{},"payback":0}]""", "Your paytable \"Mine\" pays nothing on any line." },
        { """[{"id":"Jacks or Better 9/6","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0}]""", "has the name of a shipped paytable." },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0},{"id":"mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0}]""", "Your paytable \"mine\" is there twice (paytable 2)." },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800,"flsh":6},"payback":0}]""", "Your paytables cannot be read at line 1" },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0,"progressiveRoyal":4003}]""", "Your paytable \"Mine\", line \"Progressive royal\": the meter is 4,003 credits; it must be a whole number of maximum bets of 5 credits." },
        { """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800},"payback":0,"progressiveRoyal":1000}]""", "Your paytable \"Mine\", line \"Progressive royal\": the meter is 1,000 credits; it must be from the royal's own 4,000 to 5,000,000, or 0 for none." },
        { "[\n  {\"id\": \"Mine\",\n   \"payouts\": {\"royalFlush\": 8OO}}\n]", "Your paytables cannot be read at line 3" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedSayingWhereAndKeptAside(string text, string expected)
    {
        var store = new PlayerPaytableStore(_folder.FullName);
        File.WriteAllText(store.FilePath, text);

        (IReadOnlyList<PlayerPaytable> read, string? problem) = store.Load(Shipped);

        // One bad paytable empties the whole answer; in the row with the repeated name, the first
        // "Mine" is not returned either.
        Assert.Empty(read);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        Assert.EndsWith("The file was kept as " + PlayerPaytableStore.SetAsideName + ".", problem, StringComparison.Ordinal);
        // The text is moved, not copied: it is found unchanged under the set-aside name and the
        // store's own path is free again.
        Assert.Equal(text, File.ReadAllText(Path.Combine(_folder.FullName, PlayerPaytableStore.SetAsideName)));
        Assert.False(File.Exists(store.FilePath));
    }

    [Fact]
    public void ABadPaytableIsNotSaved()
    {
        var store = new PlayerPaytableStore(_folder.FullName);
        // A good file is written first, so that the refused save has something it could damage.
        store.Save([Mine()]);
        PlayerPaytable bad = Mine();
        bad.Payouts.Flush = -1;

        ArgumentException error = Assert.Throws<ArgumentException>(() => store.Save([bad]));

        Assert.StartsWith("Your paytable \"My bar's 9/6\", line \"Flush\": the pay is -1", error.Message, StringComparison.Ordinal);
        // Still 6, not -1: the check comes before the file is overwritten, so a refused save
        // leaves the earlier one readable.
        Assert.Equal(6, store.Load(Shipped).Paytables.Single().Payouts.Flush);
    }
}
