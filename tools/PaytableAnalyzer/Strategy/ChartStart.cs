namespace PaytableAnalyzer.Strategy;

/// <summary>Where the search for a tier's chart starts; each start can end in a different chart, and the cheapest is kept.</summary>
internal enum ChartStart
{
    /// <summary>From "DISCARD EVERYTHING" alone, grown rule by rule.</summary>
    Empty,

    /// <summary>From every made hand held whole, the strongest first.</summary>
    MadeHands,

    /// <summary>From every rule ranked by the average value of what it holds, cut down to the tier's length rule by rule.</summary>
    Values,
}
