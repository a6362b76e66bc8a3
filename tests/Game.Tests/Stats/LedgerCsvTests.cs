/*
 * Checks the text LedgerCsv makes of ledger hands, from the quoting of one field to a finished
 * file. Rounds are written through Ledger's writer, read back with Statistics.Hands for a scope,
 * and compared character by character with the expected export. The last test goes through Export
 * and CheckPath, which work on real paths in a temporary folder.
 */
using Game.Stats;
using static Game.Rules.WinningHandType;

namespace Game.Tests.Stats;

/// <summary>The export: RFC 4180 fields, a header, one row a hand, the round's figures on its first hand only.</summary>
public sealed class LedgerCsvTests
{
    /// <summary>
    /// A comma, a quote, a line feed or a carriage return each forces quotes, and inner quotes are
    /// doubled; an empty value stays bare.
    /// </summary>
    [Theory]
    [InlineData("CometPoker", "CometPoker")]
    [InlineData("Jacks, 9/6", "\"Jacks, 9/6\"")]
    [InlineData("the \"big\" one", "\"the \"\"big\"\" one\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("return\r", "\"return\r\"")]
    [InlineData("", "")]
    public void AFieldIsQuotedOnlyWhenItMustBe(string value, string field) => Assert.Equal(field, LedgerCsv.Field(value));

    [Fact]
    public void EachHandIsARowUnderTheHeaderWithItsRoundsBetAndValuesOnItsFirstHandOnly()
    {
        using var ledger = new Ledger();
        // The lowest bit of held is the first card: 0b01111 keeps the first four, KH KD 2C 2S, and
        // 1 in the next round keeps JH alone.
        ledger.Writer.Round(Ledger.At(0), "CometPoker", 5, [new(TwoPair, 10, "KH KD 2C 2S 9H")], paytable: "Deuces, \"Wild\"", best: 6.5, taken: 5.25, dealt: "KH KD 2C 2S 9H", held: 0b01111);
        ledger.Writer.Round(Ledger.At(1), "LotusPoker", 10, [new(None, 0, "2H 5D 9C JS 4H"), new(JacksOrBetter, 5, "JH JD 9C 3S 4H")], dealt: "JH 5D 9C 3S 4H", held: 1);

        var text = new StringWriter();
        long rows = LedgerCsv.Write(text, ledger.Statistics.Hands(LedgerScope.AllTime));

        // One hand and two hands make three; the header is not counted.
        Assert.Equal(3, rows);
        // The time is that of the deal, not of the result a second later, and hands count from 1.
        // The second round has no trainer values, so those fields are empty on both its rows,
        // while its bet of 10 is missing only from the second.
        Assert.Equal(
            LedgerCsv.Header + "\r\n"
            + "2030-03-01T00:00:00.000Z,1,1,CometPoker,\"Deuces, \"\"Wild\"\"\",1,1,5,KH KD 2C 2S 9H,KH KD 2C 2S,KH KD 2C 2S 9H,TWO PAIR,10,6.5,5.25\r\n"
            + "2030-03-01T00:01:00.000Z,2,1,LotusPoker,Jacks or Better 9/6,1,2,10,JH 5D 9C 3S 4H,JH,2H 5D 9C JS 4H,NONE,0,,\r\n"
            + "2030-03-01T00:01:00.000Z,2,2,LotusPoker,Jacks or Better 9/6,1,2,,JH 5D 9C 3S 4H,JH,JH JD 9C 3S 4H,JACKS OR BETTER,5,,\r\n",
            text.ToString());
    }

    [Fact]
    public void AnEmptyScopeWritesTheHeaderAlone()
    {
        using var ledger = new Ledger();
        // A hand at another table, so the empty result comes from the scope and not from an empty
        // ledger.
        ledger.Writer.Single(Ledger.At(0), "CometPoker", 5, None, 0);
        var text = new StringWriter();

        Assert.Equal(0, LedgerCsv.Write(text, ledger.Statistics.Hands(new LedgerScope(Table: "OtterPoker"))));
        Assert.Equal(LedgerCsv.Header + "\r\n", text.ToString());
    }

    [Fact]
    public void TheExportWritesTheFileWholeAndRefusesPathsItCannotUse()
    {
        using var folder = new Session.TempFolder();
        using var ledger = new Ledger();
        ledger.Writer.Single(Ledger.At(0), "CometPoker", 5, Flush, 30);
        string path = Path.Combine(folder.Path, "hands.csv");

        Assert.Equal(1, LedgerCsv.Export(ledger.Statistics, LedgerScope.AllTime, path));
        // The header and the one hand.
        Assert.Equal(2, File.ReadAllLines(path).Length);
        Assert.False(File.Exists(path + ".part"));

        Assert.Contains(".csv", Assert.Throws<ArgumentException>(() => LedgerCsv.CheckPath(Path.Combine(folder.Path, "hands.txt"))).Message, StringComparison.Ordinal);
        Assert.Contains("does not exist", Assert.Throws<ArgumentException>(() => LedgerCsv.CheckPath(Path.Combine(folder.Path, "missing", "hands.csv"))).Message, StringComparison.Ordinal);
        // The folder's name ends in .csv, so it passes the extension check and is refused for
        // being a folder.
        Directory.CreateDirectory(Path.Combine(folder.Path, "a.csv"));
        Assert.Contains("folder", Assert.Throws<ArgumentException>(() => LedgerCsv.CheckPath(Path.Combine(folder.Path, "a.csv"))).Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => LedgerCsv.CheckPath(" "));
    }
}
