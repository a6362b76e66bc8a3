namespace Game.Session;

/// <summary>What a settled round did to the balance: the credits added, and the part of the pay the largest balance cut off.</summary>
public readonly record struct Settlement(long Credited, long CutOff)
{
    public bool ReachedLimit => CutOff > 0;
}
