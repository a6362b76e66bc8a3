using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Session;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// One extra hand of the multi-hand table: a row of five cards that shows the hand's held cards in their columns,
/// completes its other cards from a deck of its own (which never hands out a held card), scores itself on the
/// table's paytable and pays through the table's win meter.
/// </summary>
internal sealed class ExtraHand : Component
{
    /// <summary>Seconds between the cards the row reveals.</summary>
    public const float RevealInterval = 0.1f;

    private AudioClip? _winClip;
    private AudioClip? _loseClip;
    private AudioClip? _flipClip;
    private Image? _highlight;
    private CardRow _row = new();
    private Meters? _meters;
    private PaytableController? _paytableController;
    private readonly SceneEvent _onFinish = new();
    private readonly Deck _deck = new();
    private readonly List<CardID> _heldIDs = [];

    /// <summary>Played when the row wins.</summary>
    public AudioClip? WinClip
    {
        get => _winClip;
        set => _winClip = value;
    }

    /// <summary>Played when the row wins nothing.</summary>
    public AudioClip? LoseClip
    {
        get => _loseClip;
        set => _loseClip = value;
    }

    /// <summary>Played for every card the row reveals.</summary>
    public AudioClip? FlipClip
    {
        get => _flipClip;
        set => _flipClip = value;
    }

    /// <summary>Its object is shown while the row is marked as a winner.</summary>
    public Image? Highlight
    {
        get => _highlight;
        set => _highlight = value;
    }

    /// <summary>The row's five cards.</summary>
    public CardRow Row
    {
        get => _row;
        set => _row = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The table's meters; every win of the row goes to its win meter.</summary>
    public Meters? Meters
    {
        get => _meters;
        set => _meters = value;
    }

    /// <summary>The table's paytable controller, which scores the row.</summary>
    public PaytableController? PaytableController
    {
        get => _paytableController;
        set => _paytableController = value;
    }

    /// <summary>The table's speed: in turbo the row reveals its cards together.</summary>
    public DealSpeed Speed { get; set; }

    /// <summary>Fired when the row has been completed and scored.</summary>
    public SceneEvent OnFinish => _onFinish;

    /// <summary>The row's own deck.</summary>
    public Deck CardDeck => _deck;

    /// <summary>The identities copied into the row this round; none of them is drawn into it.</summary>
    public IReadOnlyList<CardID> HeldIDs => _heldIDs;

    /// <summary>The row's score in the current round; absent until the row has been completed once.</summary>
    public HandResult? Result { get; private set; }

    /// <summary>
    /// Turns the card of column <paramref name="index"/> over (up when it was down, down when it was up) showing
    /// <paramref name="cardID"/>, which the row will not draw this round. <paramref name="hold"/> is the toggle's
    /// new state; the card turns either way, so pressing a toggle twice shows and hides the copy.
    /// </summary>
    public void HoldCard(int index, bool hold, CardID cardID)
    {
        if (index < 0 || index >= CardRow.HandSize)
        {
            // The fixed message alone: with a parameter name and value the runtime appends both to it.
            throw new ArgumentOutOfRangeException("Index out of range.", innerException: null);
        }

        Card card = CardAt(index);
        card.ID = cardID;
        card.Shown = !card.Shown;
        _heldIDs.Add(cardID);
    }

    /// <summary>
    /// Decides the row: its face-down cards are drawn from its own deck (never a held card) and stay face down, and
    /// the row is scored. The round controller writes the outcome before anything is revealed.
    /// </summary>
    public HandOutcome Decide(int handIndex)
    {
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            Card card = CardAt(column);
            if (card.Shown)
            {
                continue;
            }

            CardID drawn = _deck.DrawCard();
            while (_heldIDs.Contains(drawn))
            {
                drawn = _deck.DrawCard();
            }

            card.ID = drawn;
        }

        PaytableController paytable = _paytableController.Exists() ? _paytableController : throw Missing("paytable controller");
        Result = paytable.Score(new HandInput([_row]));
        return new HandOutcome(handIndex, [_row.CardIDs], Result.WinType, Result.WinAmount);
    }

    /// <summary>Forgets a decision that could not be written: the row's deck is shuffled afresh for the next draw.</summary>
    public void Undecide()
    {
        _deck.Shuffle();
        Result = null;
    }

    /// <summary>Reveals the row's face-down cards as decided, marks the result, counts its pay into the meters and fires <see cref="OnFinish"/>.</summary>
    public void DrawRemainingCards() => StartRoutine(ProcessDrawRemainingCards());

    /// <summary>Dims every card of the row and hides the highlight.</summary>
    public void DimHand()
    {
        foreach (Card? card in _row.cards)
        {
            card!.Highlighted = false;
        }

        ShowHighlight(false);
    }

    /// <summary>Back to an empty round: every card lit and face down, no highlight, a full shuffled deck, nothing held.</summary>
    public void Reset()
    {
        foreach (Card? card in _row.cards)
        {
            card!.Highlighted = true;
            card.Shown = false;
        }

        ShowHighlight(false);
        _deck.Shuffle();
        _heldIDs.Clear();
    }

    private IEnumerator ProcessDrawRemainingCards()
    {
        HandResult result = Result ?? throw new InvalidOperationException("The extra hand is revealed before it was decided.");
        var revealWait = new WaitForSeconds(RevealInterval);
        bool turbo = Speed == DealSpeed.Turbo;
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            Card card = CardAt(column);
            if (card.Shown)
            {
                continue;
            }

            card.Shown = true;
            PlaySound(_flipClip);
            if (!turbo)
            {
                yield return revealWait;
            }
        }

        if (result.WinType != WinningHandType.None)
        {
            PlaySound(_winClip);
            ShowHighlight(true);
        }
        else
        {
            PlaySound(_loseClip);
            DimHand();
        }

        Meters meters = _meters.Exists() ? _meters : throw Missing("meters");
        meters.RollupWin(result.WinAmount);
        _onFinish.Invoke();
    }

    private Card CardAt(int column) => _row.cards[column] ?? throw Missing($"card of column {column}");

    private void ShowHighlight(bool shown)
    {
        if (_highlight.Exists())
        {
            _highlight.SceneObject.SetActive(shown);
        }
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            Services.Get<AudioService>(Runtime)?.PlaySound(clip, false, 1.0f);
        }
    }

    private static InvalidOperationException Missing(string what)
        => new($"Check the Inspector for missing references: the extra hand's {what} is not set.");
}
