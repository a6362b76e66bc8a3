/*
 * Turns hold rules into one-line text and back. Writing starts with the head, the part before the
 * first comma, then adds the details in a fixed order. Reading splits a line at the commas, lets
 * the head build a rule, then folds each detail into a copy of it, and checks the deuces once all
 * details are known. Both directions share the name tables and the qualifier table, so a changed
 * word changes what is written and what is accepted together. Text that cannot be read ends in a
 * FormatException, to which the reader of whole strategies adds the line number.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Game.Rules.Strategy;

/// <summary>
/// The plain text of rules and strategies: one rule a line, the shape first and its figures, qualifiers and
/// tie-break after commas ("3 TO A STRAIGHT FLUSH, 1 GAP, 1 HIGH CARD, NO FLUSH PENALTY"). Blank lines and text
/// after a '#' are comments. Reading is the inverse of <see cref="Format"/>, case and spacing aside.
/// </summary>
public static partial class StrategyText
{
    /// <summary>
    /// The index is the card value, 11 for the jack to 14 for the ace. The two unused slots at the
    /// front keep it so, and lookups treat an index below 2 as not found.
    /// </summary>
    private static readonly string[] ValueNames = ["", "", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K", "A"];
    private static readonly string[] PluralNames = ["", "", "2S", "3S", "4S", "5S", "6S", "7S", "8S", "9S", "10S", "JACKS", "QUEENS", "KINGS", "ACES"];
    /// <summary>
    /// Names for a card held alone. They differ from the short names from the ten up, and the
    /// reader of card sets accepts either form.
    /// </summary>
    private static readonly string[] SingleNames = ["", "", "2", "3", "4", "5", "6", "7", "8", "9", "TEN", "JACK", "QUEEN", "KING", "ACE"];
    /// <summary>
    /// The index is the number of cards of the kind, so "THREE" is found at 3 when reading and
    /// written from 3 when formatting.
    /// </summary>
    private static readonly string[] KindWords = ["", "", "PAIR", "THREE", "FOUR"];

    /// <summary>The text of <paramref name="rule"/>.</summary>
    public static string Format(HoldRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        var parts = new List<string> { Head(rule) };
        // The type pattern covers both kinds of draw before the gap test applies, so a flush draw
        // writes no gaps whatever its figure.
        if (rule.Kind is PatternKind.StraightDraw or PatternKind.StraightFlushDraw && rule.Gaps != HoldRule.AnyNumber)
        {
            // Deuces are among the cards of a draw, so 4 cards with 1 deuce are 3 naturals and one
            // gap reads "1 GAP", not "INSIDE". A rule for any number of deuces has no fixed count
            // of naturals and passes 0, which also gives "1 GAP".
            parts.Add(GapsText(rule.Gaps, rule.Deuces == HoldRule.AnyNumber ? 0 : rule.Cards - rule.Deuces));
        }

        // An empty mask means the rule asks nothing of a kicker. KickerText needs at least one
        // bit, because its search for the lowest value throws when there is none.
        if (rule.Kickers != 0)
        {
            parts.Add(KickerText(rule.Kickers));
        }

        if (rule.HighCards != HoldRule.AnyNumber)
        {
            parts.Add(rule.HighCards == 0 ? "NO HIGH CARD" : rule.HighCards + (rule.HighCards == 1 ? " HIGH CARD" : " HIGH CARDS"));
        }

        // A rule that holds deuces alone already has their count in its head, so both branches
        // leave it out. A count of zero writes nothing.
        if (rule.Deuces == HoldRule.AnyNumber && rule.Kind != PatternKind.DeucesOnly)
        {
            parts.Add(AllDeuces);
        }
        else if (rule.Deuces > 0 && rule.Kind != PatternKind.DeucesOnly)
        {
            parts.Add(DeucesText(rule.Deuces));
        }

        // Qualifiers come out in the order of the table, whatever order they were read in, so
        // equal rules give equal text.
        foreach ((RuleQualifiers flag, string text) in QualifierTexts)
        {
            if (rule.Qualifiers.HasFlag(flag))
            {
                parts.Add(text);
            }
        }

        if (rule.TieBreak != TieBreak.None)
        {
            parts.Add(rule.TieBreak == TieBreak.Highest ? "HIGHEST" : "LOWEST");
        }

        return string.Join(", ", parts);
    }

    /// <summary>The text of a whole strategy, a rule a line.</summary>
    public static string Format(IEnumerable<HoldRule> rules) => string.Concat((rules ?? throw new ArgumentNullException(nameof(rules))).Select(r => Format(r) + "\n"));

    /// <summary>
    /// Read by Format and by ParseDetail, so an entry added here is both written and understood.
    /// Reading compares the whole detail, so "FLUSH PENALTY" is not found inside "NO FLUSH
    /// PENALTY".
    /// </summary>
    private static readonly (RuleQualifiers Flag, string Text)[] QualifierTexts =
    [
        (RuleQualifiers.NoFlushPenalty, "NO FLUSH PENALTY"),
        (RuleQualifiers.FlushPenalty, "FLUSH PENALTY"),
        (RuleQualifiers.NoStraightPenalty, "NO STRAIGHT PENALTY"),
        (RuleQualifiers.StraightPenalty, "STRAIGHT PENALTY"),
        (RuleQualifiers.WithTen, "WITH A TEN"),
        (RuleQualifiers.NoTen, "NO TEN"),
    ];

    /// <summary>The detail of a rule that holds every deuce dealt, counting them among its cards.</summary>
    private const string AllDeuces = "ALL DEUCES";

    /// <summary>"2-4 KICKER", "A-4 KICKER" (the ace low), "7 KICKER": the values a kicker may have, in a row.</summary>
    private static string KickerText(int kickers)
    {
        // An ace in a row that starts at the 2 counts low.
        int low = Enumerable.Range(2, 13).First(v => (kickers & (1 << v)) != 0);
        int high = Enumerable.Range(2, 13).Last(v => (kickers & (1 << v)) != 0);
        // An ace together with a 2 is a low ace unless the whole row from 2 to ace is set. Bits 2,
        // 3, 4 and 14 give low 2 and high 14; the search is then repeated without the ace, finds 4
        // and writes "A-4 KICKER". The full row stays "2-A KICKER".
        if ((kickers & (1 << 14)) != 0 && low == 2 && high == 14 && kickers != KickerRow(2, 14))
        {
            high = Enumerable.Range(2, 12).Last(v => (kickers & (1 << v)) != 0);
            return "A-" + ValueNames[high] + " KICKER";
        }

        // Just the two ends are written, so the mask must be an unbroken row for the text to read
        // back as the same mask.
        return (low == high ? ValueNames[low] : ValueNames[low] + "-" + ValueNames[high]) + " KICKER";
    }

    /// <summary>
    /// Bits low to high inclusive: for 2 and 4, 31 without its two lowest bits leaves 28, which is
    /// bits 2, 3 and 4.
    /// </summary>
    private static int KickerRow(int low, int high) => ((1 << (high + 1)) - 1) & ~((1 << low) - 1);

    private static string DeucesText(int deuces) => deuces + (deuces == 1 ? " DEUCE" : " DEUCES");

    /// <summary>
    /// "INSIDE" is the word for one gap among four natural cards; with fewer naturals the same
    /// figure is "1 GAP". Both read back as one gap.
    /// </summary>
    private static string GapsText(int gaps, int naturals) => (gaps, naturals) switch
    {
        (0, _) => "OPEN",
        (1, 4) => "INSIDE",
        (1, _) => "1 GAP",
        _ => gaps + " GAPS",
    };

    /// <summary>
    /// Also used by ParseDetail to name the rule in its error, so it must work on a rule whose
    /// details are not all read yet. A made hand's name must hold no comma, since reading cuts the
    /// line there.
    /// </summary>
    private static string Head(HoldRule rule) => rule.Kind switch
    {
        PatternKind.Made => "PAT " + rule.Made.GetString().ToUpperInvariant() + (rule.OrBetter ? " OR BETTER" : ""),
        PatternKind.Kind => KindHead(rule),
        PatternKind.TwoPair => "TWO PAIR",
        PatternKind.RoyalDraw => rule.Cards + " TO A ROYAL FLUSH",
        PatternKind.StraightFlushDraw => rule.Cards + " TO A STRAIGHT FLUSH",
        PatternKind.FlushDraw => rule.Cards + " TO A FLUSH",
        PatternKind.StraightDraw => rule.Cards + " TO A STRAIGHT",
        PatternKind.CardSet => CardSetHead(rule),
        PatternKind.HighCards => rule.Cards + SuitWord(rule.Suits, " ") + (rule.Cards == 1 ? "HIGH CARD" : "HIGH CARDS"),
        PatternKind.DeucesOnly => rule.Deuces switch { 0 => "DISCARD EVERYTHING", HoldRule.AnyNumber => "DEUCES ONLY", _ => DeucesText(rule.Deuces) + " ONLY" },
        PatternKind.BestHold => "BEST HOLD",
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule.Kind, "Not a pattern."),
    };

    private static string SuitWord(SuitRule suits, string before) => suits switch
    {
        SuitRule.Suited => before + "SUITED ",
        SuitRule.Unsuited => before + "UNSUITED ",
        _ => " ",
    };

    private static string KindHead(HoldRule rule)
    {
        int low = (int)rule.LowValue, high = (int)rule.HighValue;
        string band = low == high ? PluralNames[low] : PluralNames[low] + "-" + PluralNames[high];
        bool any = low == 2 && high == 14;
        if (rule.Cards == 2)
        {
            // The three common bands have their own words, which ParseHead maps back to the same
            // limits. Another band is spelled out: 12 to 13 gives "PAIR OF QUEENS-KINGS".
            return (low, high) switch
            {
                (2, 14) => "PAIR",
                (11, 14) => "HIGH PAIR",
                (2, 10) => "LOW PAIR",
                _ => "PAIR OF " + band,
            };
        }

        // Pairs have returned above, so the count must be 3 or 4 here; a larger one is outside the
        // word table.
        return KindWords[rule.Cards] + " " + (any ? "OF A KIND" : band);
    }

    private static string CardSetHead(HoldRule rule)
    {
        // Highest value first, so a set has one spelling: bits 12 and 13 are written "K Q", while
        // "Q K" is read as the same set.
        var values = Enumerable.Range(2, 13).Reverse().Where(v => (rule.Values & (1 << v)) != 0).ToList();
        if (values.Count == 1 && rule.Suits == SuitRule.Any)
        {
            return SingleNames[values[0]];
        }

        string prefix = rule.Suits switch
        {
            SuitRule.Suited => "SUITED ",
            SuitRule.Unsuited => "UNSUITED ",
            _ => "",
        };
        return prefix + string.Join(' ', values.Select(v => ValueNames[v]));
    }

    /// <summary>Reads one rule; a line it cannot read is a <see cref="FormatException"/> naming what was wrong.</summary>
    public static HoldRule ParseRule(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        // Trimming, folding runs of white space into one space and upper-casing happen here once,
        // so all later comparisons and patterns can be exact. An empty detail, as after a trailing
        // comma, is kept and rejected by ParseDetail.
        string[] parts = [.. line.Split(',').Select(p => Spaces().Replace(p.Trim(), " ").ToUpperInvariant())];
        if (parts.Length == 0 || parts[0].Length == 0)
        {
            throw new FormatException("An empty rule.");
        }

        // The head must come first, because whether a detail is allowed depends on the kind it
        // sets. Qualifiers add up, while a figure given twice keeps its last value.
        HoldRule rule = ParseHead(parts[0]);
        foreach (string part in parts.Skip(1))
        {
            rule = ParseDetail(rule, part);
        }

        // Checked after the loop, as the deuces arrive as a detail. Kinds and draws count deuces
        // among their cards and need a natural one: "3 TO A STRAIGHT" takes 2 deuces, not 3. A
        // card set counts them on top of its values: "K Q" with 3 deuces fills the five cards,
        // with 4 it is refused.
        bool needsNatural = rule.Kind is PatternKind.Kind or PatternKind.RoyalDraw or PatternKind.StraightDraw or PatternKind.StraightFlushDraw or PatternKind.FlushDraw;
        if (rule.Deuces > 4 || (needsNatural && rule.Deuces >= rule.Cards) || (rule.Kind == PatternKind.CardSet && rule.Deuces + rule.Cards > Binomial.HandSize))
        {
            throw new FormatException("\"" + line.Trim() + "\" holds more deuces than its cards allow.");
        }

        return rule;
    }

    /// <summary>Reads a strategy's rules, one a line; the error names the line.</summary>
    public static IReadOnlyList<HoldRule> ParseRules(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rules = new List<HoldRule>();
        string[] lines = text.Split('\n');
        // Blank and comment lines are skipped but still counted, so the number in an error is the
        // line's place in the text, from 1. A carriage return left by the split is trimmed as
        // white space. The first bad line ends the reading, and text without rules gives an empty
        // list.
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0)
            {
                line = line[..comment];
            }

            if (line.Trim().Length == 0)
            {
                continue;
            }

            try
            {
                rules.Add(ParseRule(line));
            }
            catch (FormatException e)
            {
                throw new FormatException("Line " + (i + 1) + ": " + e.Message, e);
            }
        }

        return rules;
    }

    /// <summary>
    /// Tries fixed phrases, then made hands, then the patterns, and hands what is left to the card
    /// sets. That reader must stay last, because it takes any words and raises the general error
    /// for those it does not know.
    /// </summary>
    private static HoldRule ParseHead(string head)
    {
        switch (head)
        {
            case "DISCARD EVERYTHING":
                return HoldRule.DiscardEverything;
            case "BEST HOLD":
                return HoldRule.BestHold;
            case "TWO PAIR":
                return new HoldRule { Kind = PatternKind.TwoPair, Cards = 4 };
            case "PAIR":
                return Kind(2, 2, 14);
            case "HIGH PAIR":
                return Kind(2, 11, 14);
            case "LOW PAIR":
                return Kind(2, 2, 10);
            case "DEUCES ONLY":
                return new HoldRule { Kind = PatternKind.DeucesOnly, Deuces = HoldRule.AnyNumber };
        }

        if (head.StartsWith("PAT ", StringComparison.Ordinal))
        {
            string name = head[4..];
            bool orBetter = name.EndsWith(" OR BETTER", StringComparison.Ordinal);
            if (orBetter)
            {
                name = name[..^10];
            }

            foreach (WinningHandType type in Enum.GetValues<WinningHandType>())
            {
                // Compared with the same upper-cased name that Head writes, so the two stay in
                // step. None is passed over and cannot be asked for as a hand.
                if (type != WinningHandType.None && type.GetString().ToUpperInvariant() == name)
                {
                    return new HoldRule { Kind = PatternKind.Made, Cards = Binomial.HandSize, Made = type, OrBetter = orBetter };
                }
            }

            throw new FormatException("\"" + name + "\" is not a hand.");
        }

        Match m = DeucesOnly().Match(head);
        if (m.Success)
        {
            return new HoldRule { Kind = PatternKind.DeucesOnly, Deuces = Number(m.Groups[1].Value), Cards = Number(m.Groups[1].Value) };
        }

        m = Draw().Match(head);
        if (m.Success)
        {
            int cards = Number(m.Groups[1].Value);
            PatternKind kind = m.Groups[2].Value switch
            {
                "ROYAL FLUSH" => PatternKind.RoyalDraw,
                "STRAIGHT FLUSH" => PatternKind.StraightFlushDraw,
                "FLUSH" => PatternKind.FlushDraw,
                _ => PatternKind.StraightDraw,
            };
            // The pattern lets any digit through so that "5 TO A FLUSH" gets this message and not
            // the general one of the card sets.
            if (cards is < 1 or > 4)
            {
                throw new FormatException("A draw holds 1 to 4 cards, not " + cards + ".");
            }

            return new HoldRule { Kind = kind, Cards = cards };
        }

        m = HighCardsHead().Match(head);
        if (m.Success)
        {
            int cards = Number(m.Groups[1].Value);
            // The group carries its leading space, hence the trim. When the word is absent the
            // group is empty and the suits are free.
            SuitRule suits = m.Groups[2].Value.Trim() switch { "SUITED" => SuitRule.Suited, "UNSUITED" => SuitRule.Unsuited, _ => SuitRule.Any };
            if (cards is < 1 or > 4)
            {
                throw new FormatException("High cards are 1 to 4, not " + cards + ".");
            }

            return new HoldRule { Kind = PatternKind.HighCards, Cards = cards, Suits = suits };
        }

        m = KindHeadPattern().Match(head);
        if (m.Success)
        {
            // The position of the word is the number of cards, and the pattern admits no word
            // missing from the table.
            int cards = Array.IndexOf(KindWords, m.Groups[1].Value);
            string band = m.Groups[2].Value;
            if (band == "OF A KIND")
            {
                return Kind(cards, 2, 14);
            }

            (int low, int high) = Band(band);
            return Kind(cards, low, high);
        }

        return ParseCardSet(head);
    }

    private static HoldRule ParseCardSet(string head)
    {
        SuitRule suits = SuitRule.Any;
        string rest = head;
        if (rest.StartsWith("SUITED ", StringComparison.Ordinal))
        {
            suits = SuitRule.Suited;
            rest = rest[7..];
        }
        else if (rest.StartsWith("UNSUITED ", StringComparison.Ordinal))
        {
            suits = SuitRule.Unsuited;
            rest = rest[9..];
        }

        int values = 0;
        foreach (string word in rest.Split(' '))
        {
            int v = Array.IndexOf(ValueNames, word);
            // A word not among the short names is looked up among the full ones, so "K" and "KING"
            // are the same card, as are "10" and "TEN".
            if (v < 2)
            {
                v = Array.IndexOf(SingleNames, word);
            }

            // A repeated value is refused because the mask has one bit per value: "K K" would
            // otherwise shrink to a single king.
            if (v < 2 || (values & (1 << v)) != 0)
            {
                throw new FormatException("\"" + head + "\" is not a rule: expected a hand, a draw, a kind or card values such as \"SUITED K Q\".");
            }

            values |= 1 << v;
        }

        if (suits != SuitRule.Any && BitOperations.PopCount((uint)values) < 2)
        {
            throw new FormatException("\"" + head + "\": one card is neither suited nor unsuited.");
        }

        // The number of cards is taken from the mask, which matches the words read since repeats
        // are refused: "K Q J" sets three bits and holds 3 cards.
        return new HoldRule { Kind = PatternKind.CardSet, Cards = BitOperations.PopCount((uint)values), Values = values, Suits = suits };
    }

    /// <summary>
    /// Returns a changed copy and leaves the rule passed in as it was. Qualifiers and tie-breaks
    /// fit any kind; the other details are guarded by kind, and one whose guard fails drops through
    /// to the error at the end.
    /// </summary>
    private static HoldRule ParseDetail(HoldRule rule, string part)
    {
        foreach ((RuleQualifiers flag, string text) in QualifierTexts)
        {
            if (part == text)
            {
                return rule with { Qualifiers = rule.Qualifiers | flag };
            }
        }

        bool straight = rule.Kind is PatternKind.StraightDraw or PatternKind.StraightFlushDraw;
        // A royal draw is in neither group, so it takes no gaps and no count of high cards.
        bool draw = straight || rule.Kind == PatternKind.FlushDraw;
        switch (part)
        {
            case "HIGHEST":
                return rule with { TieBreak = TieBreak.Highest };
            case "LOWEST":
                return rule with { TieBreak = TieBreak.Lowest };
            case "OPEN" when straight:
                return rule with { Gaps = 0 };
            case "INSIDE" when straight:
                return rule with { Gaps = 1 };
            case "NO HIGH CARD" when draw:
                return rule with { HighCards = 0 };
            case AllDeuces when rule.Kind is not (PatternKind.DeucesOnly or PatternKind.BestHold or PatternKind.TwoPair):
                return rule with { Deuces = HoldRule.AnyNumber };
        }

        Match kicker = Kicker().Match(part);
        if (kicker.Success && rule.Kind == PatternKind.Kind && rule.Cards <= 3)
        {
            // The ace is low, as 1, just when it starts a row: "A-4" runs from 1 to 4, while "A
            // KICKER" alone is the value 14. A row written downwards, such as "5-3", is refused
            // below.
            int low = kicker.Groups[1].Value == "A" && kicker.Groups[2].Success ? 1 : Array.IndexOf(ValueNames, kicker.Groups[1].Value);
            int high = kicker.Groups[2].Success ? Array.IndexOf(ValueNames, kicker.Groups[2].Value) : low;
            if (low < 1 || high < Math.Max(low, 2) && !(low == high && low >= 2))
            {
                throw new FormatException("\"" + part + "\" is not a row of values such as \"2-4 KICKER\" or \"A-4 KICKER\".");
            }

            // The ace below the 2 stands for the ace.
            int values = low == 1 ? KickerRow(2, high) | (1 << 14) : KickerRow(low, high);
            return rule with { Kickers = values };
        }

        Match m = Counted().Match(part);
        if (m.Success)
        {
            // Zero is accepted, so "0 GAPS" reads as "OPEN" does, and "0 HIGH CARDS" as "NO HIGH
            // CARD".
            int n = Number(m.Groups[1].Value);
            switch (m.Groups[2].Value)
            {
                case "GAP" or "GAPS" when straight:
                    return rule with { Gaps = n };
                case "HIGH CARD" or "HIGH CARDS" when draw:
                    return rule with { HighCards = n };
                case "DEUCE" or "DEUCES" when rule.Kind is not (PatternKind.DeucesOnly or PatternKind.BestHold or PatternKind.TwoPair):
                    return rule with { Deuces = n };
            }
        }

        throw new FormatException("\"" + part + "\" does not qualify \"" + Head(rule) + "\".");
    }

    private static HoldRule Kind(int cards, int low, int high) =>
        new() { Kind = PatternKind.Kind, Cards = cards, LowValue = (CardValue)low, HighValue = (CardValue)high };

    /// <summary>
    /// Both ends are looked up among the plurals: "2S-4S" gives 2 and 4, and "ACES" gives 14 twice.
    /// An unknown name, a third end or a descending band is an error.
    /// </summary>
    private static (int Low, int High) Band(string band)
    {
        string[] ends = band.Split('-');
        int low = Array.IndexOf(PluralNames, ends[0]);
        int high = ends.Length == 2 ? Array.IndexOf(PluralNames, ends[1]) : low;
        if (ends.Length > 2 || low < 2 || high < low)
        {
            throw new FormatException("\"" + band + "\" is not a band of values such as \"ACES\" or \"2S-4S\".");
        }

        return (low, high);
    }

    /// <summary>
    /// Callers pass the single digit their pattern captured, so parsing cannot overflow or meet a
    /// sign.
    /// </summary>
    private static int Number(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    /// <summary>
    /// Starts at 1 because holding no deuce has its own phrase, "DISCARD EVERYTHING". Singular and
    /// plural are both read, whatever the count.
    /// </summary>
    [GeneratedRegex(@"^([1-4]) DEUCES? ONLY$")]
    private static partial Regex DeucesOnly();

    /// <summary>
    /// The end anchor makes the whole hand name match, so "STRAIGHT FLUSH" cannot be taken for
    /// "STRAIGHT".
    /// </summary>
    [GeneratedRegex(@"^([0-9]) TO AN? (ROYAL FLUSH|STRAIGHT FLUSH|FLUSH|STRAIGHT)$")]
    private static partial Regex Draw();

    [GeneratedRegex(@"^([1-4])( SUITED| UNSUITED)? HIGH CARDS?$")]
    private static partial Regex HighCardsHead();

    /// <summary>
    /// The optional "OF " is given back when the rest does not fit: in "THREE OF A KIND" the match
    /// retries without it and captures "OF A KIND", while "PAIR OF ACES" captures "ACES".
    /// </summary>
    [GeneratedRegex(@"^(PAIR|THREE|FOUR) (?:OF )?(OF A KIND|[0-9A-Z]+(?:-[0-9A-Z]+)?)$")]
    private static partial Regex KindHeadPattern();

    /// <summary>
    /// The second value is optional, and its absence is what tells a single kicker from a row.
    /// </summary>
    [GeneratedRegex(@"^(A|[2-9]|10|J|Q|K)(?:-([2-9]|10|J|Q|K|A))? KICKER$")]
    private static partial Regex Kicker();

    [GeneratedRegex(@"^([0-9]) (GAPS?|HIGH CARDS?|DEUCES?)$")]
    private static partial Regex Counted();
}
