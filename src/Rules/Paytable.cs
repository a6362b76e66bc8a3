namespace Game.Rules;

/// <summary>A named paytable with one way per number of ways a table can reach.</summary>
public class Paytable
{
    public string id = "";

    /// <summary>The return of the paytable under best play, in percent.</summary>
    public float payback;

    public Way[] ways = [];
}
