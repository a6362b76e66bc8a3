namespace Game.Rules;

/// <param name="Type">The hand type of the line.</param>
/// <param name="Hand">What the line asks for.</param>
/// <param name="Ranks">Bit 0 of the count of each value the four or five may be of.</param>
/// <param name="Kickers">Bit 0 of the count of each value the kicker may have.</param>
/// <param name="Natural">1: no wild card; 0: a wild card at least; −1: either.</param>
/// <param name="Pairs">Bit 0 of the count of each value a paying pair may be of.</param>
internal readonly record struct CompiledLine(WinningHandType Type, HandCategory Hand, ulong Ranks, ulong Kickers, int Natural, ulong Pairs);
