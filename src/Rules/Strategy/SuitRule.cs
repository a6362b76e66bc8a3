namespace Game.Rules.Strategy;

/// <summary>Whether a rule's cards must be of one suit, must not be, or may be either.</summary>
public enum SuitRule
{
    Any,
    Suited,
    Unsuited,
}
