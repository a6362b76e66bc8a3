namespace Game.Stats;

/// <summary>A round the trainer valued: its dealt cards as the ledger writes them, the hold taken, and the best hold's value in credits for the round's whole bet.</summary>
internal readonly record struct ValuedHold(string Dealt, int Held, double BestValue);
