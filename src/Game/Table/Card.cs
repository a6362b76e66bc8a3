using Game.Rules;

namespace Game.Table;

/// <summary>
/// One card on the table. For now it carries only what the rules read: the identity and the
/// play flags of one card position.
/// </summary>
public class Card : Engine.Component
{
    private CardID _id;
    private bool _betting;
    private bool _held;

    /// <summary>The card's identity.</summary>
    public CardID ID
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>Whether the position is part of the bet.</summary>
    public bool Betting
    {
        get => _betting;
        set => _betting = value;
    }

    /// <summary>Whether the card is kept at the draw.</summary>
    public bool Held
    {
        get => _held;
        set => _held = value;
    }

    /// <summary>Whether the card has been taken out of this hand (an extra card nobody bet on).</summary>
    public bool Discarded { get; private set; }

    /// <summary>Takes the card out of this hand.</summary>
    public void Discard() => Discarded = true;
}
