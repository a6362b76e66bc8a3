namespace Game.Rules;

/// <summary>A game's pay lines in the form the classifier tests them: value sets as bit masks of the packed counts.</summary>
internal sealed class CompiledLines
{
    public CompiledLines(GameDefinition game)
    {
        WildShift = game.WildValue is { } wild ? (int)wild * HandClassifier.Bits : -1;
        Lines = new CompiledLine[game.Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            PayLine line = game.Lines[i];
            Lines[i] = new CompiledLine(
                line.Type,
                line.Hand,
                MaskOf(line.Ranks),
                MaskOf(line.Kickers),
                line.Natural is null ? -1 : line.Natural.Value ? 1 : 0,
                line.LowestPair is { } lowest ? HandClassifier.ValuesFrom(lowest) : HandClassifier.OnesPerValue);
        }

        Strengths = new int[WinningHandTypeMethods.Count];
        Array.Fill(Strengths, -1);
        Strengths[(int)WinningHandType.None] = 0;
        for (int i = 0; i < Lines.Length; i++)
        {
            Strengths[(int)Lines[i].Type] = Lines.Length - i;
        }
    }

    /// <summary>Where the wild value's count stands in the packed value counts; −1 without wild cards.</summary>
    public int WildShift { get; }

    public CompiledLine[] Lines { get; }

    private int[] Strengths { get; }

    public int StrengthOf(WinningHandType type) => (uint)type < (uint)Strengths.Length ? Strengths[(int)type] : -1;

    /// <summary>Bit 0 of the count of every value of <paramref name="values"/>; every value from Two to Ace when absent.</summary>
    private static ulong MaskOf(CardValue[]? values)
    {
        if (values is null)
        {
            return HandClassifier.OnesPerValue;
        }

        ulong mask = 0;
        foreach (CardValue value in values)
        {
            mask |= 1UL << ((int)value * HandClassifier.Bits);
        }

        return mask;
    }
}
