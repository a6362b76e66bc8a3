using Game.Rules;

namespace Game.Stats;

/// <summary>
/// How many hands of one paytable ended as one hand type. <see cref="Single"/> hands are those the
/// single-hand frequencies of the paytable apply to: hands of way 1 and each hand of the multi-hand table.
/// </summary>
internal readonly record struct HandTally(string Paytable, bool Single, WinningHandType Result, long Count);
