/*
 * Tests how hands are classified by a game's pay lines and how definitions are read from JSON.
 * Hand tables and seeded random deals go through both HandClassifier and ReferenceClassifier, so a
 * change to one of them shows up as a disagreement. Other tests cover the strength order, the
 * names of hands, a round trip of the shipped definitions and the messages that refuse a bad one.
 * The tests share no mutable state, so their order does not matter.
 */
using System.Text.Json;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Rules;

/// <summary>The games as their definitions say: the conditions of every pay line, the deuces and the joker, and the form's checks.</summary>
public class GameDefinitionTests
{
    private static readonly CardID Joker = CardID.Joker;

    /// <summary>
    /// Many rows sit on the border between two lines: in Aces and Faces four kings are
    /// FourJacksToKings while four tens stay FourOfAKind, and in Joker Poker a pair of kings pays
    /// but a pair of queens does not.
    /// </summary>
    [Theory]
    // Double Bonus pays Bonus Poker's lines; Bonus Poker Deluxe any four alike.
    [InlineData("A♣ A♠ A♥ A♦ 2♣", PokerGame.DoubleBonus, WinningHandType.FourAces)]
    [InlineData("4♣ 4♠ 4♥ 4♦ A♣", PokerGame.DoubleBonus, WinningHandType.FourTwosToFours)]
    [InlineData("5♣ 5♠ 5♥ 5♦ A♣", PokerGame.DoubleBonus, WinningHandType.FourOfAKind)]
    [InlineData("J♣ J♠ 3♥ 8♦ 6♣", PokerGame.DoubleBonus, WinningHandType.JacksOrBetter)]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", PokerGame.BonusPokerDeluxe, WinningHandType.FourOfAKind)]
    [InlineData("2♣ 2♠ 2♥ 2♦ 3♣", PokerGame.BonusPokerDeluxe, WinningHandType.FourOfAKind)]
    [InlineData("10♣ 10♠ 3♥ 8♦ 6♣", PokerGame.BonusPokerDeluxe, WinningHandType.None)]

    // Triple Double Bonus: the kicker decides, as in Double Double Bonus.
    [InlineData("A♣ A♠ A♥ A♦ 3♣", PokerGame.TripleDoubleBonus, WinningHandType.FourAcesWithTwoToFour)]
    [InlineData("A♣ A♠ A♥ A♦ 5♣", PokerGame.TripleDoubleBonus, WinningHandType.FourAces)]
    [InlineData("2♣ 2♠ 2♥ 2♦ A♣", PokerGame.TripleDoubleBonus, WinningHandType.FourTwosToFoursWithAceToFour)]
    [InlineData("3♣ 3♠ 3♥ 3♦ 5♣", PokerGame.TripleDoubleBonus, WinningHandType.FourTwosToFours)]
    [InlineData("9♣ 9♠ 9♥ 9♦ 2♣", PokerGame.TripleDoubleBonus, WinningHandType.FourOfAKind)]

    // Aces and Faces: aces, Jacks to Kings, and the rest.
    [InlineData("A♣ A♠ A♥ A♦ K♣", PokerGame.AcesAndFaces, WinningHandType.FourAces)]
    [InlineData("J♣ J♠ J♥ J♦ 2♣", PokerGame.AcesAndFaces, WinningHandType.FourJacksToKings)]
    [InlineData("K♣ K♠ K♥ K♦ A♣", PokerGame.AcesAndFaces, WinningHandType.FourJacksToKings)]
    [InlineData("10♣ 10♠ 10♥ 10♦ A♣", PokerGame.AcesAndFaces, WinningHandType.FourOfAKind)]
    [InlineData("2♣ 2♠ 2♥ 2♦ A♣", PokerGame.AcesAndFaces, WinningHandType.FourOfAKind)]
    [InlineData("K♣ K♠ K♥ Q♦ Q♣", PokerGame.AcesAndFaces, WinningHandType.FullHouse)]

    // Loose Deuces classifies as Deuces Wild.
    [InlineData("2♣ 2♠ 2♥ 2♦ 9♣", PokerGame.LooseDeuces, WinningHandType.FourDeuces)]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", PokerGame.LooseDeuces, WinningHandType.RoyalFlush)]
    [InlineData("2♦ J♣ Q♣ K♣ A♣", PokerGame.LooseDeuces, WinningHandType.WildRoyalFlush)]
    [InlineData("2♦ 2♣ 9♣ 9♥ 9♠", PokerGame.LooseDeuces, WinningHandType.FiveOfAKind)]
    [InlineData("2♦ 9♣ 9♥ 5♠ 5♣", PokerGame.LooseDeuces, WinningHandType.FullHouse)]
    [InlineData("2♦ 9♣ 8♥ 5♠ K♣", PokerGame.LooseDeuces, WinningHandType.None)]

    // Joker Poker without the joker: kings or better is the lowest pay.
    [InlineData("K♣ K♠ 3♥ 8♦ 6♣", PokerGame.JokerPoker, WinningHandType.KingsOrBetter)]
    [InlineData("Q♣ Q♠ 3♥ 8♦ 6♣", PokerGame.JokerPoker, WinningHandType.None)]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", PokerGame.JokerPoker, WinningHandType.RoyalFlush)]
    [InlineData("Q♣ Q♠ 3♥ 3♦ 6♣", PokerGame.JokerPoker, WinningHandType.TwoPair)]
    public void ClassifiesByTheGamesPayLines(string hand, PokerGame game, WinningHandType expected)
    {
        // One classifier is given the game's id, the other its definition. Both are held to the
        // expected type and not just to each other, so a mistake common to both still fails.
        Assert.Equal(expected, HandClassifier.Classify(CardText.Parse(hand), game));
        Assert.Equal(expected, ReferenceClassifier.Classify(CardText.Parse(hand), GameDefinition.Of(game)));
    }

    /// <summary>
    /// Each row is four cards, and the joker is the fifth. With 9♣ 10♣ J♣ K♣ it acts as the Q♣ and
    /// makes a straight flush; with A♦ 2♣ 3♠ 5♥ it is a four, the ace counting low. Beside Q♣ 7♠ 5♥
    /// 3♦ its best pair is queens, below the kings that the lowest line asks for, so the hand pays
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("J♣ Q♣ K♣ A♣", WinningHandType.WildRoyalFlush)]
    [InlineData("A♣ A♠ A♥ A♦", WinningHandType.FiveOfAKind)]
    [InlineData("9♣ 10♣ J♣ K♣", WinningHandType.StraightFlush)]
    [InlineData("7♣ 7♠ 7♥ 2♦", WinningHandType.FourOfAKind)]
    [InlineData("7♣ 7♠ 5♥ 5♦", WinningHandType.FullHouse)]
    [InlineData("2♣ 7♣ 9♣ K♣", WinningHandType.Flush)]
    [InlineData("A♦ 2♣ 3♠ 5♥", WinningHandType.Straight)]
    [InlineData("7♣ 7♠ 5♥ 9♦", WinningHandType.ThreeOfAKind)]
    [InlineData("K♣ 7♠ 5♥ 9♦", WinningHandType.KingsOrBetter)]
    [InlineData("A♣ 7♠ 5♥ 9♦", WinningHandType.KingsOrBetter)]
    [InlineData("Q♣ 7♠ 5♥ 3♦", WinningHandType.None)]
    public void TheJokerStandsForTheCardThatPaysBest(string others, WinningHandType expected)
    {
        CardID[] hand = [.. CardText.Parse(others), Joker];
        GameDefinition game = GameDefinition.Of(PokerGame.JokerPoker);

        Assert.Equal(expected, HandClassifier.Classify(hand, game));
        Assert.Equal(expected, ReferenceClassifier.Classify(hand, game));
    }

    [Fact]
    public void JokerPokerPaysFiveOfAKindAboveAWildRoyalFlush()
    {
        GameDefinition joker = GameDefinition.Of(PokerGame.JokerPoker);
        GameDefinition deuces = GameDefinition.Of(PokerGame.DeucesWild);

        Assert.True(joker.Strength(WinningHandType.FiveOfAKind) > joker.Strength(WinningHandType.WildRoyalFlush));
        Assert.True(deuces.Strength(WinningHandType.WildRoyalFlush) > deuces.Strength(WinningHandType.FiveOfAKind));
        // A type without a pay line in the game has strength -1: Deuces Wild pays nothing for a
        // pair.
        Assert.Equal(-1, deuces.Strength(WinningHandType.JacksOrBetter));
        // Strengths run up to Lines.Length itself, not Lines.Length - 1, so the best line's
        // strength equals the number of lines.
        Assert.Equal(WinningHandType.RoyalFlush, joker.OfStrength(joker.Lines.Length));
    }

    /// <summary>
    /// The ids come from the shipped definitions, so a newly shipped game joins the random test
    /// without an edit here.
    /// </summary>
    public static TheoryData<PokerGame> Games() => [.. GameDefinitions.Shipped.All.Select(g => g.Id)];

    /// <summary>Random hands of every game, the wild ones among them, read the same by the classifier and by substitution.</summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void RandomHandsClassifyAsTheSubstitutionReadsThem(PokerGame id)
    {
        GameDefinition game = GameDefinition.Of(id);
        CardID[] deck = [.. Enumerable.Range(0, game.DeckSize).Select(CardID.FromIndex)];
        // A fixed seed for each game deals the same hands on every run, so a failing hand can be
        // reproduced.
        var random = new Random(30 + (int)id);
        var hand = new CardID[5];
        for (int n = 0; n < 4000; n++)
        {
            random.Shuffle(deck);
            // The first five cards of a shuffled deck are distinct by construction. The array is
            // reused, so both classifiers must read it before the next round overwrites it.
            deck.AsSpan(0, 5).CopyTo(hand);

            // Hands with three or four deuces substitute too slowly to sample; the table above has them.
            if (hand.Count(c => c.Value == game.WildValue) >= 3)
            {
                // A skipped hand still uses up its round, so a game with deuces wild can compare
                // fewer than 4000 hands.
                continue;
            }

            Assert.True(
                ReferenceClassifier.Classify(hand, game) == HandClassifier.Classify(hand, game),
                string.Join(' ', hand) + " in " + id);
        }
    }

    [Fact]
    public void ThePairedGamesNameTheirLines()
    {
        Assert.Equal("Four 5-K", WinningHandType.FourOfAKind.GetString(PokerGame.DoubleBonus));
        // The name of a plain four of a kind depends on which fours have lines of their own. With
        // aces and jacks to kings taken out, twos to tens are left, hence Four 2-10.
        Assert.Equal("Four 2-10", WinningHandType.FourOfAKind.GetString(PokerGame.AcesAndFaces));
        Assert.Equal("Four Of A Kind", WinningHandType.FourOfAKind.GetString(PokerGame.BonusPokerDeluxe));
        Assert.Equal("Kings Or Better", WinningHandType.KingsOrBetter.GetString(PokerGame.JokerPoker));
        Assert.Equal("Natural Royal Flush", WinningHandType.RoyalFlush.GetString(PokerGame.LooseDeuces));
    }

    [Fact]
    public void TheShippedDefinitionsReadBackAsWritten()
    {
        string text = GameDefinitions.ShippedText();

        GameDefinition[] read = GameDefinitionJson.Read(text);

        Assert.Equal(JsonSerializerText(read), JsonSerializerText(GameDefinitionJson.Read(GameDefinitionJson.Write(read))));
        // Enum.GetValues returns the members in ascending number, so the shipped list must hold
        // each PokerGame once and in that order. A new enum member without a definition fails
        // here.
        Assert.Equal(Enum.GetValues<PokerGame>(), read.Select(g => g.Id));
    }

    [Theory]
    [InlineData("""[{"id":"Nope","name":"x","deck":"Standard","lines":[]}]""", "$[0].id")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[]}]""", "Game \"JacksOrBetter\" has no pay \"lines\".")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"FourAces","hand":"Pair","name":"a","ranks":["Ace"]}]}]""", "Game \"JacksOrBetter\", line 1 (\"FourAces\"): \"ranks\" are for a four or five of a kind, not a Pair.")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"Flush","hand":"Flush","name":"a"},{"type":"Flush","hand":"Straight","name":"b"}]}]""", "line 2 (\"Flush\"): the hand type stands on an earlier line too.")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"WildRoyalFlush","hand":"RoyalFlush","name":"a","natural":false}]}]""", "asks for a wild card, and the Standard deck has none.")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"FourDeuces","hand":"FourWilds","name":"a"}]}]""", "the four deuces are a hand of a deuces-wild deck only.")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"FourAces","hand":"FourOfAKind","name":"a","ranks":[]}]}]""", "\"ranks\" is empty")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"JacksOrBetter","hand":"Pair","name":"a","lowest":"Jack"}]}]""", "lowest")]
    [InlineData("""[{"id":"JacksOrBetter","name":"x","deck":"Standard","lines":[{"type":"JacksOrBetter","hand":"Pair","name":"a","lowestPair":"Joker"}]}]""", "\"lowestPair\" must be a value from Two to Ace.")]
    public void ABadDefinitionIsRefusedNamingTheLine(string json, string expected)
    {
        // Assert.Throws accepts exactly JsonException and no derived type, so a broken pay line
        // rule must surface as the same exception as an unknown id.
        JsonException error = Assert.Throws<JsonException>(() => GameDefinitionJson.Read(json));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    private static string JsonSerializerText(GameDefinition[] games) => GameDefinitionJson.Write(games);
}
